using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// A service binding that hears a level's start (the first touch), its failure and its completion on the
/// level event hub while it is enabled. Each binding says what it reports for each.
/// </summary>
public abstract class LevelProgressReporter<T> : SceneSingleton<T> where T : LevelProgressReporter<T>
{
    protected override void OnEnable()
    {
        var hub = LevelManager.Instance.controller;
        hub.OnFirstTouchOccured += OnFirstTouchOccured;
        hub.OnLevelFailed += OnLevelFailed;
        hub.OnLevelCompleted += OnLevelCompleted;
    }

    protected override void OnDisable()
    {
        var hub = LevelManager.InstanceOrNull?.controller;
        if (hub == null) return;
        hub.OnFirstTouchOccured -= OnFirstTouchOccured;
        hub.OnLevelFailed -= OnLevelFailed;
        hub.OnLevelCompleted -= OnLevelCompleted;
    }

    public abstract void OnFirstTouchOccured();
    public abstract void OnLevelFailed();
    public abstract void OnLevelCompleted();
}
