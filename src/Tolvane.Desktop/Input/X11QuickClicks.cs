using System.Runtime.InteropServices;

namespace Tolvane.Desktop;

/// <summary>
/// Sees the left clicks that the window layer misses. Raylib keeps the mouse buttons as a state read once a
/// frame, so a click pressed and released between two frames (a touchpad tap, a tool's click) leaves no trace
/// there. The X server's raw button events, read on a connection of our own, tell every press and release; a
/// click whose press and release both came while the window layer never saw the button down is reported once,
/// after its release. Raw events come from anywhere on the screen, so the caller counts a click only with the
/// pointer over the window. Only on X11 with the input extension 2.2; elsewhere <see cref="TryOpen"/> gives null.
/// </summary>
public sealed unsafe class X11QuickClicks : IDisposable
{
    const string LibX11 = "libX11.so.6", LibXi = "libXi.so.6";
    const int GenericEvent = 35, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;
    const int LeftButton = 1;
    // Offsets in the 64-bit layouts of XGenericEventCookie (extension, evtype, data) and XIRawEvent (detail).
    const int CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDetail = 56;

    [DllImport(LibX11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(LibX11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(LibX11)] static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(LibX11)] static extern int XQueryExtension(IntPtr display, byte* name, int* opcode, int* firstEvent, int* firstError);
    [DllImport(LibX11)] static extern int XPending(IntPtr display);
    [DllImport(LibX11)] static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(LibX11)] static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport(LibX11)] static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport(LibX11)] static extern int XFlush(IntPtr display);
    [DllImport(LibXi)] static extern int XIQueryVersion(IntPtr display, int* major, int* minor);
    [DllImport(LibXi)] static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    IntPtr _display;
    readonly int _opcode;
    bool _rawDown, _layerSawDown;

    X11QuickClicks(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A watcher on the display the window is on, or null (with the reason) where there is none.</summary>
    internal static X11QuickClicks? TryOpen(out string? why)
    {
        why = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { why = "no X display"; return null; }
        IntPtr d = IntPtr.Zero;
        try
        {
            d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) { why = "the X display could not be opened"; return null; }
            int opcode, ev, err, major = 2, minor = 2;
            fixed (byte* name = "XInputExtension\0"u8)
                if (XQueryExtension(d, name, &opcode, &ev, &err) == 0) { why = "the X server has no input extension"; XCloseDisplay(d); return null; }
            if (XIQueryVersion(d, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 2))
            {
                why = $"the X input extension is {major}.{minor}, 2.2 is needed";
                XCloseDisplay(d);
                return null;
            }
            byte* bits = stackalloc byte[4];
            for (int i = 0; i < 4; i++) bits[i] = 0;
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            return new X11QuickClicks(d, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = e.Message;
            if (d != IntPtr.Zero) XCloseDisplay(d);
            return null;
        }
    }

    /// <summary>
    /// Reads the raw events that came since the last call; true when a left click finished among them that the
    /// window layer never saw down. <paramref name="layerDownNow"/> is the window layer's button state this frame.
    /// </summary>
    internal bool Poll(bool layerDownNow)
    {
        if (_display == IntPtr.Zero) return false;
        if (_rawDown && layerDownNow) _layerSawDown = true;
        bool clicked = false;
        byte* ev = stackalloc byte[192];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != _opcode) continue;
            if (XGetEventData(_display, ev) == 0) continue;
            int type = *(int*)(ev + CookieEvType);
            byte* data = *(byte**)(ev + CookieData);
            if (data != null && *(int*)(data + RawDetail) == LeftButton)
            {
                if (type == XI_RawButtonPress)
                {
                    _rawDown = true;
                    _layerSawDown = layerDownNow;
                }
                else if (type == XI_RawButtonRelease && _rawDown)
                {
                    _rawDown = false;
                    if (!_layerSawDown && !layerDownNow) clicked = true;
                }
            }
            XFreeEventData(_display, ev);
        }
        return clicked;
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}
