namespace Tolvane.Engine;

/// <summary>The systems whose convention for a user's data folder the game follows.</summary>
public enum DataFolderSystem { Linux, Windows, MacOS }

/// <summary>
/// Where a player's data lives by default, as each system's own programs keep it: the XDG data folder on
/// Linux (and other Unix systems), the roaming application data on Windows, Application Support on macOS.
/// </summary>
public static class DataFolders
{
    public static DataFolderSystem Current =>
        OperatingSystem.IsWindows() ? DataFolderSystem.Windows
        : OperatingSystem.IsMacOS() ? DataFolderSystem.MacOS
        : DataFolderSystem.Linux;

    /// <summary>The default folder on this machine.</summary>
    public static string Default() =>
        For(Current, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The rule itself: the folder on <paramref name="system"/> for a user whose home is <paramref name="home"/>.</summary>
    public static string For(DataFolderSystem system, Func<string, string?> environment, string home)
    {
        switch (system)
        {
            case DataFolderSystem.Windows:
            {
                var appData = environment("APPDATA");
                return Path.Combine(!string.IsNullOrWhiteSpace(appData) ? appData : Path.Combine(home, "AppData", "Roaming"), "Tolvane");
            }
            case DataFolderSystem.MacOS:
                return Path.Combine(home, "Library", "Application Support", "Tolvane");
            default:
            {
                // The XDG rule: a relative path in the variable is not valid and is ignored.
                var xdg = environment("XDG_DATA_HOME");
                return Path.Combine(xdg != null && xdg.StartsWith('/') ? xdg : Path.Combine(home, ".local", "share"), "tolvane");
            }
        }
    }
}
