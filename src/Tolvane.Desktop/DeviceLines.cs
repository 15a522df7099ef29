using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// Log lines about the machine rather than the game (window, font, shaders, sound device, data
/// folder, recording): a replay's log is the recorded session's apart from these.
/// </summary>
public static class DeviceLines
{
    static readonly string[] Starts =
    [
        "Text font:", "No TTF font", "The font ", "Sound is off", "Sound played:", "Warning: no audio device",
        "Warning: the sound device", "The game scene's first frame was drawn", "Recording", "Replay", "Bug report", "Warning: Recording", "Warning: Bug report",
        "Warning: the window's size and place", "Quick clicks",
    ];

    static readonly string[] Contains = ["window.json", " shader", "saving and quitting with status"];

    public static bool Is(string line)
    {
        var plain = Log.StripTags(line);
        foreach (var s in Starts)
            if (plain.StartsWith(s, StringComparison.Ordinal)) return true;
        foreach (var s in Contains)
            if (plain.Contains(s, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Where two logs part, device lines apart: null when they are the same.</summary>
    public static string? FirstDifference(IReadOnlyList<string> expected, IReadOnlyList<string> actual)
    {
        var a = expected.Select(Log.StripTags).Where(l => !Is(l)).ToList();
        var b = actual.Select(Log.StripTags).Where(l => !Is(l)).ToList();
        for (int i = 0; i < Math.Max(a.Count, b.Count); i++)
        {
            string? x = i < a.Count ? a[i] : null, y = i < b.Count ? b[i] : null;
            if (x == y) continue;
            return $"game line {i + 1}: expected {(x == null ? "the end of the log" : $"\"{x}\"")}, the replay has {(y == null ? "the end of its log" : $"\"{y}\"")}";
        }
        return null;
    }
}
