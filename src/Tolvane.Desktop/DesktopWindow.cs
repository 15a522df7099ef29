using Raylib_cs;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// The game's window: opening and closing it, drawing a frame of a scene (world, then interface),
/// the frame-rate target, focus changes and screenshots. Needs a display.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    public const int DefaultFrameRate = 60;

    readonly WindowSettings _settings;
    readonly Log _log;
    int _targetFps = int.MinValue;
    bool _everFocused, _paused, _uiFailureLogged;

    DesktopWindow(WindowSettings settings, Log log)
    {
        _settings = settings;
        _log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (settings.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (no OpenGL 3.3 on this display?)");
        Raylib.SetWindowMinSize(180, 320);
        // Escape belongs to the game, not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Renderer = new SceneRenderer(log);
        Font = UiFont.Load(log);
    }

    public static DesktopWindow Open(WindowSettings settings, Log log) => new(settings, log);

    public SceneRenderer Renderer { get; }
    public UiFont Font { get; }
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    /// <summary>Real seconds the last frame took.</summary>
    public float FrameTime => Raylib.GetFrameTime();
    /// <summary>The player closed the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();
    /// <summary>The window went away under the game (destroyed by another program): it can no longer be drawn to.</summary>
    public bool Lost => DisplayLoss.WindowLost;

    /// <summary>60 frames a second unless the game asks for another target.</summary>
    public void FollowFrameRate(Clock clock)
    {
        int want = _settings.Uncapped ? 0 : clock.TargetFrameRate > 0 ? clock.TargetFrameRate : DefaultFrameRate;
        if (want == _targetFps) return;
        _targetFps = want;
        Raylib.SetTargetFPS(want);
    }

    public void DrawFrame(Scene? scene)
    {
        int w = Width, h = Height;
        Raylib.BeginDrawing();
        Renderer.DrawWorld(scene, w, h);
        if (scene != null)
        {
            try { UiDrawer.Draw(scene, w, h, Font); }
            catch (Exception e) when (!_uiFailureLogged)
            {
                _uiFailureLogged = true;
                _log.Exception(e, "drawing the interface");
            }
            catch (Exception) { }
        }
        Raylib.EndDrawing();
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
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
