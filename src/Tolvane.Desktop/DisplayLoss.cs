using System.Runtime.InteropServices;

namespace Tolvane.Desktop;

/// <summary>
/// Keeps the X11 connection's failures from ending the process behind the game's back. Xlib's default
/// handlers print and exit(1) on any protocol error (our window destroyed by another program, after which
/// every draw fails) and on a broken connection (the display server gone). Here a protocol error marks the
/// window lost, and the frame loop ends through the quit path; a broken connection, after which Xlib ends
/// the process whatever its handler does, runs the quit path from inside the handler and exits with
/// <see cref="ExitStatus"/>. Both handlers are process-wide in Xlib and are called on the thread that
/// made the failing call, the frame loop's.
/// </summary>
internal static unsafe class DisplayLoss
{
    /// <summary>The program's exit status when the window or its display went away under the game.</summary>
    public const int ExitStatus = 4;

    internal const string LibX11 = "libX11.so.6";

    [DllImport(LibX11)]
    static extern IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, XErrorEvent*, int> handler);

    [DllImport(LibX11)]
    static extern IntPtr XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);

    [StructLayout(LayoutKind.Sequential)]
    struct XErrorEvent
    {
        public int Type;
        public IntPtr Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    static volatile bool _lost;
    static bool _installed, _connectionLost;
    static int _status = ExitStatus;
    static Action<string>? _onLost;
    static Func<string, int>? _onConnectionLost;

    /// <summary>True once an X error said the window can no longer be drawn to.</summary>
    public static bool WindowLost => _lost;

    /// <summary>
    /// Installs the handlers, where the window layer talks X11 (call once the window is open).
    /// <paramref name="onLost"/> hears the first protocol error, as a sentence for the log;
    /// <paramref name="onConnectionLost"/> must write what the player has, for the process ends right after it,
    /// with the status it returns.
    /// </summary>
    public static bool Watch(Action<string> onLost, Func<string, int> onConnectionLost)
    {
        _onLost = onLost;
        _onConnectionLost = onConnectionLost;
        if (_installed) return true;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        try
        {
            XSetErrorHandler(&OnError);
            XSetIOErrorHandler(&OnConnectionLost);
            _installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return _installed;
    }

    [UnmanagedCallersOnly]
    static int OnError(IntPtr display, XErrorEvent* e)
    {
        if (_lost) return 0;
        _lost = true;
        string name = e->ErrorCode switch { 3 => "BadWindow", 9 => "BadDrawable", 8 => "BadMatch", _ => "error " + e->ErrorCode };
        try { _onLost?.Invoke($"the window was lost (X {name} on request {e->RequestCode}.{e->MinorCode}, resource 0x{(ulong)e->ResourceId:x})"); }
        catch { /* nothing may escape into Xlib */ }
        return 0;
    }

    [UnmanagedCallersOnly]
    static int OnConnectionLost(IntPtr display)
    {
        _lost = true;
        // The quit path itself may touch the display again and land here a second time: just leave.
        if (!_connectionLost)
        {
            _connectionLost = true;
            try { _status = _onConnectionLost?.Invoke("the connection to the display was lost (the display server went away or dropped the game)") ?? ExitStatus; }
            catch { /* nothing may escape into Xlib */ }
        }
        Environment.Exit(_status);
        return 0;
    }
}
