using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// The pooled state behind a <see cref="Tween"/> handle. <see cref="Id"/> changes on every reuse and is 0
/// while the core is free, so an old handle can never reach the tween that took its place.
/// </summary>
internal sealed class TweenCore
{
    internal readonly TweenRunner Runner;
    internal int Id;
    internal TweenKind Kind;
    internal Transform? Target;
    internal Func<float>? Getter;
    internal Action<float>? Setter;
    internal Action? Completed;
    internal AnimationCurve? Curve;
    internal Ease Ease;

    // Timing. Elapsed time is summed in double so frame deltas that are a hair short still add up to the duration.
    internal float Duration;
    internal float Delay;
    internal double DelayLeft;
    internal double Elapsed;
    internal int Loops;
    internal int LoopsDone;
    internal bool Started;
    internal bool Unscaled;
    internal bool Relative;

    // The end as asked for (an offset when relative), then the resolved values once started.
    // Float tweens and one-axis scales use the x components.
    internal Vector3 EndInput;
    internal Vector3 From, To;
    internal Quaternion FromRotation, ToRotation;
    internal int Axis;

    internal float JumpPower;
    internal int NumJumps;

    internal Vector3 ShakeStrength;
    internal int ShakeVibrato;
    internal float ShakeRandomness;
    internal bool ShakeFadeOut;
    internal int ShakeSegments;
    internal int ShakeSegment;
    internal Vector3 ShakeFrom, ShakeTo, ShakeDirection;

    internal TweenCore(TweenRunner runner) { Runner = runner; }

    internal void Reset(int id, TweenKind kind, Transform? target, float duration, Ease ease)
    {
        Id = id;
        Kind = kind;
        Target = target;
        Getter = null;
        Setter = null;
        Completed = null;
        Curve = null;
        Ease = ease;
        Duration = float.IsNaN(duration) || duration < 0f ? 0f : duration;
        Delay = 0f;
        DelayLeft = 0;
        Elapsed = 0;
        Loops = 1;
        LoopsDone = 0;
        Started = false;
        Unscaled = false;
        Relative = false;
        EndInput = From = To = default;
        FromRotation = ToRotation = Quaternion.Identity;
        Axis = 0;
        JumpPower = 0f;
        NumJumps = 1;
        ShakeStrength = default;
        ShakeVibrato = 0;
        ShakeRandomness = 0f;
        ShakeFadeOut = false;
        ShakeSegments = 0;
        ShakeSegment = 0;
        ShakeFrom = ShakeTo = ShakeDirection = default;
    }

    /// <summary>Drops every reference so a free core keeps nothing of the game alive.</summary>
    internal void Clear()
    {
        Id = 0;
        Target = null;
        Getter = null;
        Setter = null;
        Completed = null;
        Curve = null;
    }
}
