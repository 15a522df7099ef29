namespace Tolvane.Engine;

/// <summary>Writes to the running host's log from anywhere.</summary>
public static class Debug
{
    public static void Log(string line) => Runtime.Current?.Log.Write(line);
    public static void Log(object? value) => Runtime.Current?.Log.Write(value?.ToString() ?? "Null");
    public static void LogWarning(string line) => Runtime.Current?.Log.Warning(line);
}
