namespace Tolvane.Engine;

/// <summary>
/// Handle of a running tween, with fluent settings. A copy of a handle is the same handle. Once its tween has
/// ended (completed, killed, or its target destroyed) the handle goes quiet: settings and commands do nothing,
/// <see cref="IsActive"/> is false and the readings are 0, even after the runner has reused the tween.
/// The default handle names no tween. Settings that shape the start (delay, relative) only count before it.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    readonly TweenCore? _core;
    readonly int _id;

    internal Tween(TweenCore? core)
    {
        _core = core;
        _id = core?.Id ?? 0;
    }

    TweenCore? Live => _core != null && _id != 0 && _core.Id == _id ? _core : null;

    /// <summary>Waiting out its delay or playing.</summary>
    public bool IsActive => Live != null;

    /// <summary>Active and past its delay.</summary>
    public bool IsPlaying => Live is { } c && (c.Started || c.DelayLeft <= 0);

    /// <summary>Seconds played in the current loop, delay not counted.</summary>
    public float Elapsed => Live is { } c ? (float)Math.Min(c.Elapsed, c.Duration) : 0f;

    /// <summary>Seconds of one loop, delay not counted.</summary>
    public float Duration => Live?.Duration ?? 0f;

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c) { c.Ease = ease; c.Curve = null; }
        return this;
    }

    /// <summary>Progress follows the curve, read at the normalised time (0 to 1).</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Live is { } c) c.Curve = curve;
        return this;
    }

    /// <summary>Seconds to wait before starting (game or real time, as the tween runs); the start values are taken after it.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { Started: false } c)
        {
            c.Delay = float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;
            c.DelayLeft = c.Delay;
        }
        return this;
    }

    /// <summary>With true the tween runs on real time and ignores the time scale.</summary>
    public Tween SetUpdate(bool unscaledTime)
    {
        if (Live is { } c) c.Unscaled = unscaledTime;
        return this;
    }

    /// <summary>The end becomes an offset from the start (for rotations: angles to turn by, whole turns included).</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { Started: false } c) c.Relative = relative;
        return this;
    }

    /// <summary>Plays this many times from the start (−1 or any negative: for ever; 0 counts as 1).</summary>
    public Tween SetLoops(int loops)
    {
        if (Live is { } c) c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        return this;
    }

    /// <summary>Called once when the tween reaches its end or is completed; replaces an earlier callback.</summary>
    public Tween OnComplete(Action callback)
    {
        if (Live is { } c) c.Completed = callback;
        return this;
    }

    /// <summary>Jumps to the end now (of the current loop, with endless loops) and runs the completion callback.</summary>
    public void Complete()
    {
        if (Live is { } c) c.Runner.Complete(c);
    }

    /// <summary>Stops the tween where it is, or completes it first when asked.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { } c) return;
        if (complete) c.Runner.Complete(c);
        else c.Runner.Release(c);
    }

    public bool Equals(Tween other) => _core == other._core && _id == other._id;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => _id;
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
