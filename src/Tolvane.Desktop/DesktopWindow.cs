using System.Diagnostics;
using Raylib_cs;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// The game's window: opening and closing it, drawing a frame of a scene (world, then interface),
/// the frame-rate target, focus changes, fullscreen (F11) and screenshots. Needs a display.
/// The window paces frames itself rather than in the window layer's end of frame, which swaps, waits
/// and reads input in one call: apart, the swap and the wait can be measured on their own, and input is
/// still read after the wait, just before the game's step uses it. (That end of frame also took F12 for
/// screenshots into the working folder; it no longer does.)
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    public const int DefaultFrameRate = 60;

    readonly Log _log;
    readonly UiDrawer _ui = new();
    int _targetFps;
    bool _everFocused, _paused, _uiFailureLogged;
    long _frameStart, _slot, _frames;
    long _bytesAtFrameStart;
    int _collectionsAtFrameStart;
    float _frameTime;
    FrameCosts _last;
    // The windowed size and place, kept while fullscreen so that leaving it (or the next start) restores them.
    (int w, int h, int x, int y) _windowed;

    DesktopWindow(WindowSettings settings, Log log)
    {
        _log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (settings.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        // The icon is drawn on a worker while the window opens and the shaders compile.
        var icon = AppIcon.StartDrawing();
        Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (no OpenGL 3.3 on this display?)");
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        if (settings.Placement != null) PutBack(settings.Placement);
        // Escape belongs to the game, not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Renderer = new SceneRenderer(log) { ReusePictures = !settings.Msaa };
        Renderer.Prime(Width, Height);
        Font = UiFont.Load(log);
        AppIcon.SetOnWindow(icon);
        Uncapped = settings.Uncapped;
        _targetFps = Uncapped ? 0 : DefaultFrameRate;
        StartFrames();
    }

    public static DesktopWindow Open(WindowSettings settings, Log log) => new(settings, log);

    public bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    void PutBack(WindowPlacement p)
    {
        var monitors = new List<MonitorArea>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        var (w, h, position) = p.FitTo(monitors);
        Raylib.SetWindowSize(w, h);
        if (position is var (x, y)) Raylib.SetWindowPosition(x, y);
        if (p.Fullscreen) ToggleFullscreen();
    }

    /// <summary>
    /// Fullscreen as a borderless window over the whole monitor (no change of video mode, so switching is
    /// instant and other windows keep their places); again goes back to the window as it was.
    /// </summary>
    public void ToggleFullscreen()
    {
        if (!Fullscreen)
        {
            var at = Raylib.GetWindowPosition();
            _windowed = (Width, Height, (int)at.X, (int)at.Y);
        }
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>The window's size and place as the next start should open it; null while it is minimised (its place then is no place).</summary>
    public WindowPlacement? Placement
    {
        get
        {
            if (Raylib.IsWindowMinimized()) return null;
            if (Fullscreen) return new WindowPlacement(_windowed.w, _windowed.h, _windowed.x, _windowed.y, true);
            var at = Raylib.GetWindowPosition();
            return new WindowPlacement(Width, Height, (int)at.X, (int)at.Y, false);
        }
    }

    public SceneRenderer Renderer { get; }
    public UiFont Font { get; }
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    /// <summary>Real seconds the last frame took, its wait included.</summary>
    public float FrameTime => _frameTime;
    /// <summary>What the last drawn frame cost.</summary>
    public ref readonly FrameCosts LastFrame => ref _last;
    /// <summary>The F3 panel of frame figures.</summary>
    public StatsOverlay Stats { get; } = new();
    /// <summary>The player closed the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();
    /// <summary>The window went away under the game (destroyed by another program): it can no longer be drawn to.</summary>
    public bool Lost => DisplayLoss.WindowLost;

    /// <summary>Draws as fast as it can instead of at the frame-rate target (benchmarks).</summary>
    public bool Uncapped { get; set; }

    /// <summary>60 frames a second unless the game asks for another target.</summary>
    public void FollowFrameRate(Clock clock)
    {
        int want = Uncapped ? 0 : clock.TargetFrameRate > 0 ? clock.TargetFrameRate : DefaultFrameRate;
        _targetFps = want;
    }

    /// <summary>Draws a frame, shows it, waits for the next frame's slot and reads the input for it.</summary>
    public void DrawFrame(Scene? scene)
    {
        long drawStart = Stopwatch.GetTimestamp();
        long bytesAtStart = _bytesAtFrameStart;
        // Between frames, so that the whole frame is drawn at the new size.
        if (scene != null && scene.Runtime.Input.GetKeyDown(Key.F11)) ToggleFullscreen();
        int w = Width, h = Height;
        Raylib.BeginDrawing();
        Renderer.DrawWorld(scene, w, h);
        long uiStart = Stopwatch.GetTimestamp();
        if (scene != null && scene.Runtime.Input.GetKeyDown(Key.F3)) Stats.Visible = !Stats.Visible;
        if (scene != null)
        {
            try { _ui.Draw(scene, w, h, Font, Renderer); }
            catch (Exception e) when (!_uiFailureLogged)
            {
                _uiFailureLogged = true;
                _log.Exception(e, "drawing the interface");
            }
            catch (Exception) { }
        }
        // The interface shows a frozen world under it; one that failed before doing so leaves it to be shown here.
        if (Renderer.PicturePending) Renderer.ShowPicture();
        Stats.Draw(Font.ForSize(StatsOverlay.TextSize));
        long swapStart = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        long waitStart = Stopwatch.GetTimestamp();
        WaitForSlot(waitStart);
        Raylib.PollInputEvents();
        long end = Stopwatch.GetTimestamp();

        var r = Renderer;
        var b = r.Batcher;
        _last = new FrameCosts
        {
            Frame = ++_frames,
            FrameMs = Ms(end - _frameStart),
            SimMs = Ms(drawStart - _frameStart),
            CollectMs = Ms(r.CollectTicks),
            SubmitMs = Ms(r.SubmitTicks),
            UiMs = Ms(swapStart - uiStart),
            SwapMs = Ms(waitStart - swapStart),
            WaitMs = Ms(end - waitStart),
            DrawCalls = r.DrawCalls,
            DrawnRenderers = b.DrawnRenderers,
            VisitedRenderers = b.VisitedRenderers,
            Particles = r.DrawnParticles,
            Triangles = b.Triangles,
        };
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int collections = GC.CollectionCount(0);
        _last.Bytes = bytes - bytesAtStart;
        _last.Collections = collections - _collectionsAtFrameStart;
        _frameTime = (float)((end - _frameStart) / (double)Stopwatch.Frequency);
        _frameStart = end;
        _bytesAtFrameStart = bytes;
        _collectionsAtFrameStart = collections;
        Stats.Record(_last);
    }

    /// <summary>
    /// Draws the scene once without showing it (the next frame draws over the whole of it): while loading,
    /// so that the first frame shown finds the drawing code compiled and its buffers, pictures and glyphs made.
    /// </summary>
    public void DrawUnseen(Scene scene)
    {
        int w = Width, h = Height;
        _ui.PrepareTexts(scene, w, h, Font);
        Raylib.BeginDrawing();
        Renderer.PrepareShapes(scene, w, h);
        Renderer.DrawWorld(scene, w, h);
        try { _ui.Draw(scene, w, h, Font); }
        catch (Exception) { } // the first frame shown draws it again, and says what went wrong
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The frame figures and the frame-rate slots count from now: what came before was loading.</summary>
    public void StartFrames()
    {
        _frameStart = _slot = Stopwatch.GetTimestamp();
        _bytesAtFrameStart = GC.GetAllocatedBytesForCurrentThread();
        _collectionsAtFrameStart = GC.CollectionCount(0);
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Waits until the next slot of the frame-rate target. Slots follow each other a period apart, so the
    /// rate holds on average; a frame that ran past its slot starts a new run of slots instead of
    /// hurrying the next ones. Sleeps most of the way, then spins the last fraction of a millisecond.
    /// </summary>
    void WaitForSlot(long now)
    {
        if (_targetFps <= 0)
        {
            _slot = now;
            return;
        }
        long period = Stopwatch.Frequency / _targetFps;
        _slot += period;
        if (_slot <= now)
        {
            _slot = now;
            return;
        }
        long spin = Stopwatch.Frequency / 2000;
        long sleep = _slot - now - spin;
        if (sleep > 0) Thread.Sleep(TimeSpan.FromTicks(sleep * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
        while (Stopwatch.GetTimestamp() < _slot) Thread.SpinWait(20);
    }

    /// <summary>
    /// Tells the game when it goes to the background (minimised, or focus lost after having had it;
    /// a window that never had focus, as under a bare virtual display, counts as in front).
    /// </summary>
    public void WatchFocus(GameHost host)
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused) _everFocused = true;
        bool paused = Raylib.IsWindowMinimized() || (_everFocused && !focused);
        if (paused == _paused) return;
        _paused = paused;
        host.Pause(paused);
    }

    /// <summary>Writes what the last frame showed as a PNG (call after the frame is drawn).</summary>
    public bool Capture(string path, out string error)
    {
        error = "";
        string full, temp;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(dir);
            // The window layer picks the format by extension: write a .png, then give it the asked-for name.
            temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.png");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }

        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, temp);
        Raylib.UnloadImage(image);
        if (!ok)
        {
            error = "the image could not be written";
            return false;
        }
        try
        {
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    public void Dispose()
    {
        Font.Dispose();
        _ui.Dispose();
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
