namespace Tolvane.Engine;

/// <summary>
/// The host's clock. Only the host advances it; everything else reads it. A frame's steps are floats;
/// the totals since the start are doubles, which a float would let drift by seconds over hours of play
/// (a float past an hour cannot add a 60th of a second exactly).
/// </summary>
public sealed class Clock
{
    public const float MaxFrameTime = 0.1f;
    float _timeScale = 1f;
    float _frameDelta, _frameUnscaledDelta;

    /// <summary>Scaled seconds of this frame (the fixed step while fixed steps run).</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the start.</summary>
    public double TimeSinceStart { get; private set; }
    /// <summary>Unscaled seconds since the start.</summary>
    public double UnscaledTime { get; private set; }
    public double RealtimeSinceStartup => UnscaledTime;
    public float FixedDeltaTime { get; set; } = 0.02f;
    public int FrameCount { get; private set; }
    public int TargetFrameRate { get; set; } = -1;
    public bool InFixedStep { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal void BeginFrame(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        if (unscaledDelta > MaxFrameTime) unscaledDelta = MaxFrameTime;
        FrameCount++;
        _frameUnscaledDelta = unscaledDelta;
        _frameDelta = unscaledDelta * _timeScale;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = _frameDelta;
        UnscaledTime += unscaledDelta;
        TimeSinceStart += _frameDelta;
    }

    internal void EnterFixed() { InFixedStep = true; DeltaTime = FixedDeltaTime; }
    internal void ExitFixed() { InFixedStep = false; DeltaTime = _frameDelta; UnscaledDeltaTime = _frameUnscaledDelta; }
}
