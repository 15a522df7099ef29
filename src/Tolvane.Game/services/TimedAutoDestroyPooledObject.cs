using Tolvane.Engine;

namespace Tolvane;

/// <summary>Gives its object back to the pool a fixed time after each activation.</summary>
public sealed class TimedAutoDestroyPooledObject : Component
{
    public float fDestroyAfterSecs = 3f;
    // The running timer: the game time at which the object goes back, or below 0 when none runs.
    // Kept as a time rather than a routine, since every shot and effect starts one: no allocation.
    double cr = -1.0;

    protected override void OnEnable() => StartTimer();

    // Released early by someone else: the old timer must not fire into the next use.
    protected override void OnDisable() => cr = -1f;

    public void StartTimer()
    {
        cr = Time.TimeSinceStart + fDestroyAfterSecs;
    }

    protected override void Update()
    {
        if (cr < 0f || Time.TimeSinceStart < cr) return;
        cr = -1f;
        PoolingManager.Instance.ReleasePooledObject(gameObject, false);
    }
}
