using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// Tweens of a transform, run by its scene. A tween of a destroyed object ends silently; one of an inactive
/// object keeps playing, so hidden parts still arrive where they were sent.
/// </summary>
public static class TransformTweens
{
    /// <summary>World position to <paramref name="end"/>.</summary>
    public static Tween MoveTo(this Transform transform, Vector3 end, float duration)
        => Vector(transform, TweenKind.Move, end, duration);

    public static Tween LocalMoveTo(this Transform transform, Vector3 end, float duration)
        => Vector(transform, TweenKind.LocalMove, end, duration);

    public static Tween LocalMoveTo(this Transform transform, Vector3 end, float duration, AnimationCurve curve)
        => Vector(transform, TweenKind.LocalMove, end, duration).SetEase(curve);

    /// <summary>World rotation to the Euler angles, the shortest way round.</summary>
    public static Tween RotateTo(this Transform transform, Vector3 eulerEnd, float duration)
        => Vector(transform, TweenKind.Rotate, eulerEnd, duration);

    /// <summary>Local rotation to the Euler angles, the shortest way round.</summary>
    public static Tween LocalRotateTo(this Transform transform, Vector3 eulerEnd, float duration)
        => Vector(transform, TweenKind.LocalRotate, eulerEnd, duration);

    public static Tween LocalRotateTo(this Transform transform, Vector3 eulerEnd, float duration, AnimationCurve curve)
        => Vector(transform, TweenKind.LocalRotate, eulerEnd, duration).SetEase(curve);

    /// <summary>Local scale to <paramref name="end"/>.</summary>
    public static Tween ScaleTo(this Transform transform, Vector3 end, float duration)
        => Vector(transform, TweenKind.Scale, end, duration);

    public static Tween ScaleTo(this Transform transform, float end, float duration)
        => Vector(transform, TweenKind.Scale, new Vector3(end), duration);

    /// <summary>One axis of the local scale; the others are left to whoever drives them.</summary>
    public static Tween ScaleXTo(this Transform transform, float end, float duration) => Axis(transform, 0, end, duration);
    public static Tween ScaleYTo(this Transform transform, float end, float duration) => Axis(transform, 1, end, duration);
    public static Tween ScaleZTo(this Transform transform, float end, float duration) => Axis(transform, 2, end, duration);

    /// <summary>
    /// World position to <paramref name="end"/> while hopping <paramref name="numJumps"/> arcs (at least one),
    /// each rising <paramref name="jumpPower"/> above the straight path along world up.
    /// </summary>
    public static Tween JumpTo(this Transform transform, Vector3 end, float jumpPower, int numJumps, float duration)
    {
        var c = Spawn(transform, TweenKind.Jump, duration);
        if (c == null) return default;
        c.EndInput = end;
        c.JumpPower = float.IsFinite(jumpPower) ? jumpPower : 0f;
        c.NumJumps = Math.Max(1, numJumps);
        return new Tween(c);
    }

    /// <summary>Shakes the local position up to <paramref name="strength"/> on every axis; see the Vector3 overload.</summary>
    public static Tween ShakePosition(this Transform transform, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => ShakePosition(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Shakes the local position around where it is when the shake starts and puts it back there exactly at the
    /// end. <paramref name="vibrato"/> is the number of shakes per second (at least two in all);
    /// <paramref name="randomness"/> (0 to 180 degrees) is how far each shake's direction may turn away from
    /// straight back along the last one; each axis stays within its <paramref name="strength"/>, and with
    /// <paramref name="fadeOut"/> the shakes shrink evenly to nothing. Eases and relative mode do not apply.
    /// </summary>
    public static Tween ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var c = Spawn(transform, TweenKind.Shake, duration);
        if (c == null) return default;
        c.ShakeStrength = new Vector3(Finite(strength.X), Finite(strength.Y), Finite(strength.Z));
        c.ShakeVibrato = Math.Max(0, vibrato);
        c.ShakeRandomness = float.IsNaN(randomness) ? 0f : Math.Clamp(randomness, 0f, 180f);
        c.ShakeFadeOut = fadeOut;
        return new Tween(c);
    }

    /// <summary>Kills every tween of this transform, completing each first when asked; returns how many there were.</summary>
    public static int KillTweens(this Transform transform, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.gameObject.scene.Tweens.KillTweensOf(transform, complete);
    }

    static float Finite(float v) => float.IsFinite(v) ? MathF.Abs(v) : 0f;

    static Tween Vector(Transform transform, TweenKind kind, Vector3 end, float duration)
    {
        var c = Spawn(transform, kind, duration);
        if (c == null) return default;
        c.EndInput = end;
        return new Tween(c);
    }

    static Tween Axis(Transform transform, int axis, float end, float duration)
    {
        var c = Spawn(transform, TweenKind.ScaleAxis, duration);
        if (c == null) return default;
        c.Axis = axis;
        c.EndInput = new Vector3(end, 0f, 0f);
        return new Tween(c);
    }

    static TweenCore? Spawn(Transform transform, TweenKind kind, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.gameObject.scene.Tweens.Spawn(kind, transform, duration);
    }
}
