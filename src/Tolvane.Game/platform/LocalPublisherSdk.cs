using static Tolvane.SdkCallLog;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Our stand-in for the publisher's SDK: it writes down what it is told and, once asked to initialise,
/// reports ready on the main loop after <see cref="ReadyDelay"/> seconds, once. Completion callbacks
/// run on the main loop in the next frame.
/// </summary>
public sealed class LocalPublisherSdk : IPublisherSdk
{
    public const string Service = "Orvessa";
    public const float DefaultReadyDelay = 0.25f;

    readonly SdkCallLog _calls;
    readonly MainLoopQueue _mainLoop;
    readonly List<Action> _listeners = new(), _told = new(4);
    bool _initializing;

    public LocalPublisherSdk(SdkCallLog calls, MainLoopQueue mainLoop, float readyDelay = DefaultReadyDelay)
    {
        _calls = calls;
        _mainLoop = mainLoop;
        ReadyDelay = float.IsFinite(readyDelay) && readyDelay > 0f ? readyDelay : 0f;
    }

    public float ReadyDelay { get; }
    public bool IsReady { get; private set; }

    public void AddReadyListener(Action onReady)
    {
        ArgumentNullException.ThrowIfNull(onReady);
        // Late listeners still hear it, on the main loop like everyone else.
        if (IsReady) _mainLoop.Post(onReady);
        else _listeners.Add(onReady);
    }

    public void Initialize()
    {
        _calls.Add(Service, "Initialize");
        if (_initializing || IsReady) return;
        _initializing = true;
        _mainLoop.Post(BecomeReady, ReadyDelay);
    }

    void BecomeReady()
    {
        _initializing = false;
        IsReady = true;
        _calls.Add(Service, "Ready");
        // Told from a list of their own: a listener may add another, which then hears it on the main loop.
        _told.AddRange(_listeners);
        _listeners.Clear();
        try { foreach (var l in _told) l(); }
        finally { _told.Clear(); }
    }

    public void NotifyLevelStarted(long level, Action? onDone)
    {
        _calls.Add(Service, "NotifyLevelStarted", Arg("level", level));
        Done(onDone);
    }

    public void NotifyLevelFailed(long level, Action? onDone, string? levelName)
    {
        _calls.Add(Service, "NotifyLevelFailed", Arg("level", level), Arg("levelName", levelName));
        Done(onDone);
    }

    public void NotifyLevelCompleted(long level, Action? onDone, string? levelName)
    {
        _calls.Add(Service, "NotifyLevelCompleted", Arg("level", level), Arg("levelName", levelName));
        Done(onDone);
    }

    void Done(Action? onDone)
    {
        if (onDone != null) _mainLoop.Post(onDone);
    }
}
