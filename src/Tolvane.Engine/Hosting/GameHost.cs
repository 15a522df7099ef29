namespace Tolvane.Engine;

/// <summary>
/// Runs the frame: input, fixed steps with triggers, updates, routines, tweens, after-frame updates,
/// deferred destruction, then (on a desktop) drawing. The same loop runs headless and in a window.
/// A host makes its runtime the current one; disposing it gives the thread back the runtime that was
/// current when it was made, so hosts nest (<c>using</c>) and run side by side.
/// </summary>
public class GameHost : IDisposable
{
    readonly InputFrame _frame = new();
    readonly Runtime? _previous;
    Func<Runtime, Scene>? _pendingScene;
    bool _disposed;

    public GameHost(Runtime runtime, IInputSource? input = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Runtime = runtime;
        InputSource = input;
        _previous = Runtime.Current;
        Runtime.Current = runtime;
        // The game's own quit button asks through the services, which is all it can reach.
        runtime.Services.Set<GameHost>(this);
    }

    public Runtime Runtime { get; }
    public IInputSource? InputSource { get; set; }
    public Scene? Scene => Runtime.Scene;
    public bool QuitRequested { get; private set; }
    public bool HasQuit { get; private set; }
    public InputFrame LastInput => _frame;
    /// <summary>Raised when the game goes to the background or comes back (a recording keeps these).</summary>
    public event Action<bool>? Paused;

    /// <summary>Builds and starts a scene, replacing the current one.</summary>
    public Scene LoadScene(Func<Runtime, Scene> build)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Runtime.Current = Runtime;
        Runtime.Scene?.Unload();
        var scene = new Scene(Runtime, "Loading");
        Runtime.Scene = scene;
        Runtime.Input.UiHitTest = scene.Ui.HitTest;
        var built = build(Runtime);
        if (built != scene)
        {
            Runtime.Scene = built;
            Runtime.Input.UiHitTest = built.Ui.HitTest;
        }
        return built;
    }

    /// <summary>Replaces the running scene at the end of the current frame.</summary>
    public void RequestSceneChange(Func<Runtime, Scene> build) => _pendingScene = build;

    public void RequestQuit() => QuitRequested = true;

    /// <summary>One frame of <paramref name="deltaSeconds"/> unscaled seconds (capped at 0.1 s).</summary>
    public void Step(float deltaSeconds)
    {
        BeginFrame(deltaSeconds);
        FinishFrame();
    }

    /// <summary>
    /// The opening part of a frame, ahead of the rest: the clock, the input, the main-loop queue, a
    /// background load's step and the first-frame calls of what is new (a scene just loaded fills its
    /// pool and lays out its level there). <see cref="FinishFrame"/> runs the rest of the same frame;
    /// <see cref="Step"/> is both. A window begins its first frame while it loads, so that the first
    /// frame it shows costs no more than any other, and nothing in the game sees a difference.
    /// </summary>
    public void BeginFrame(float deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (HasQuit) return;
        if (FrameBegun) throw new InvalidOperationException("a frame is already begun: finish it first");
        Runtime.Current = Runtime;
        var clock = Runtime.Clock;
        clock.BeginFrame(deltaSeconds);

        // 1. input
        _frame.ScreenWidth = Runtime.Input.ScreenWidth;
        _frame.ScreenHeight = Runtime.Input.ScreenHeight;
        InputSource?.Sample(_frame, clock);
        Runtime.Input.Apply(_frame);
        if (_frame.QuitRequested) QuitRequested = true;
        Runtime.MainLoop.RunDue(Runtime.Log);
        // A scene loading in the background takes its next step, or replaces the running one, which then
        // starts within this frame: the first frame drawn of a new scene is a started one.
        var running = Runtime.Scene;
        Runtime.Scenes.Advance();

        // 2. first-frame calls of what is new, before the fixed steps
        Runtime.Scene?.RunStarts();
        // A scene that took over has laid out its level in those starts: its trigger world makes room for
        // it now, in the hand-over, rather than in the first fixed step of play.
        if (Runtime.Scene != running) Runtime.Scene?.Physics.Reserve();
        FrameBegun = true;
    }

    /// <summary>A frame begun (<see cref="BeginFrame"/>) and not yet finished.</summary>
    public bool FrameBegun { get; private set; }

    /// <summary>The rest of the frame <see cref="BeginFrame"/> opened: fixed steps, updates, routines, tweens, destruction.</summary>
    public void FinishFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (HasQuit) return;
        if (!FrameBegun) throw new InvalidOperationException("no frame is begun: call BeginFrame first");
        FrameBegun = false;
        Runtime.Current = Runtime;
        var clock = Runtime.Clock;
        var scene = Runtime.Scene;
        if (scene != null)
        {
            // 3. fixed steps, each followed by the trigger world
            scene.Physics.Accumulate(clock.DeltaTime);
            while (scene.Physics.TakeFixedStep(clock.FixedDeltaTime))
            {
                clock.EnterFixed();
                scene.RunFixed();
                scene.Physics.Step();
                clock.ExitFixed();
            }
            // 4. updates (first-frame calls just before)
            scene.RunStarts();
            scene.RunUpdate();
            // 5. routines, 6. tweens
            scene.Routines.Tick();
            scene.Tweens.Tick(clock.DeltaTime, clock.UnscaledDeltaTime);
            // 7. after-frame updates
            scene.RunLate();
            // 8. destruction
            scene.FlushDestroyed();
        }

        // About once a second while values change; off the main thread where the store writes in the background.
        Runtime.Prefs.Tick((float)clock.UnscaledTime);

        if (_pendingScene != null)
        {
            var next = _pendingScene;
            _pendingScene = null;
            LoadScene(next);
        }
    }

    /// <summary>The application-quit path: every component hears it, then preferences and the log are flushed.</summary>
    public void Quit()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (HasQuit) return;
        Runtime.Current = Runtime;
        Runtime.Scene?.SendApplicationQuit();
        Runtime.Prefs.Save();
        Runtime.Log.Flush();
        HasQuit = true;
    }

    /// <summary>The game goes to the background (or comes back): components hear it, and going away writes what changed.</summary>
    public void Pause(bool paused)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Runtime.Current = Runtime;
        Paused?.Invoke(paused);
        Runtime.Scene?.SendApplicationPause(paused);
        if (paused) Runtime.Prefs.WriteNow();
    }

    /// <summary>
    /// Ends this host's hold on the thread: when its runtime is the current one, the runtime that was
    /// current before it was made becomes current again. The scene is left as it is.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Runtime.Current == Runtime) Runtime.Current = _previous;
    }
}
