namespace Tolvane.Engine;

/// <summary>The host's clock. Only the host advances it; everything else reads it.</summary>
public sealed class Clock
{
    public const float MaxFrameTime = 0.1f;
    float _timeScale = 1f;
    float _frameDelta, _frameUnscaledDelta;

    /// <summary>Scaled seconds of this frame (the fixed step while fixed steps run).</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the start.</summary>
    public float TimeSinceStart { get; private set; }
    /// <summary>Unscaled seconds since the start.</summary>
    public float UnscaledTime { get; private set; }
    public float RealtimeSinceStartup => UnscaledTime;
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
