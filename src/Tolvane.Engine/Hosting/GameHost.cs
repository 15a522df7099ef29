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
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (HasQuit) return;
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
        Runtime.Scenes.Advance();

        var scene = Runtime.Scene;
        if (scene != null)
        {
            // 2. fixed steps, each followed by the trigger world
            scene.RunStarts();
            scene.Physics.Accumulate(clock.DeltaTime);
            while (scene.Physics.TakeFixedStep(clock.FixedDeltaTime))
            {
                clock.EnterFixed();
                scene.RunFixed();
                scene.Physics.Step();
                clock.ExitFixed();
            }
            // 3. updates (first-frame calls just before)
            scene.RunStarts();
            scene.RunUpdate();
            // 4. routines, 5. tweens
            scene.Routines.Tick();
            scene.Tweens.Tick(clock.DeltaTime, clock.UnscaledDeltaTime);
            // 6. after-frame updates
            scene.RunLate();
            // 7. destruction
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
