using Tolvane.Engine;

namespace Tolvane;

/// <summary>Gives its object back to the pool a fixed time after each activation.</summary>
public sealed class TimedAutoDestroyPooledObject : Component
{
    public float fDestroyAfterSecs = 3f;
    Routine? cr;

    protected override void OnEnable() => StartTimer();

    protected override void OnDisable()
    {
        // Released early by someone else: the old timer must not fire into the next use.
        StopRoutine(cr);
        cr = null;
    }

    public void StartTimer()
    {
        if (cr != null && cr.IsRunning) StopRoutine(cr);
        cr = StartRoutine(ReleaseAfterDelay());
    }

    IEnumerator<Wait> ReleaseAfterDelay()
    {
        yield return Wait.ForSeconds(fDestroyAfterSecs);
        cr = null;
        PoolingManager.Instance.ReleasePooledObject(gameObject, false);
    }
}
