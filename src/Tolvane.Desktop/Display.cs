using System.Runtime.InteropServices;

namespace Tolvane.Desktop;

/// <summary>Whether a window can be opened at all.</summary>
public static partial class Display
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

    /// <summary>
    /// Why the X display named by DISPLAY cannot be opened, or null when it can (or there is no display at
    /// all, which <see cref="IsAvailable"/> tells). The window layer crashes the process on a display that
    /// does not answer (a wrong or stale DISPLAY, an X server gone, a Wayland display without DISPLAY), so a
    /// connection is opened and closed here first.
    /// </summary>
    public static string? WhyNotOpen(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var name = environment("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            // The window layer this game ships with speaks X11 only: a Wayland session needs its X server (XWayland).
            var wayland = environment("WAYLAND_DISPLAY");
            return string.IsNullOrEmpty(wayland) ? null
                : $"cannot open a window on the Wayland display {wayland}: the window layer needs an X display (XWayland), and DISPLAY is not set";
        }
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero) return $"cannot open the display {name}: no X server answers there";
            XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"cannot open the display {name}: the X11 library (libX11.so.6) is missing";
        }
    }

    [LibraryImport(DisplayLoss.LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(DisplayLoss.LibX11)]
    private static partial int XCloseDisplay(IntPtr display);
}
