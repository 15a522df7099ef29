namespace Tolvane.Desktop;

/// <summary>Whether a window can be opened at all.</summary>
public static class Display
{
    /// <summary>
    /// On Linux a window needs an X or Wayland display; without one the native window layer crashes
    /// the process instead of failing, so this is checked first.
    /// </summary>
    public static bool IsAvailable(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }
}
