/*
 * Provides stateless helpers for interpolation, angles, rotations and smoothing. Rotations follow
 * one convention: forward is +z, and Euler angles turn about z, then x, then y, so Euler and
 * ToEuler must change together. RotateTowards relies on Angle both for its step and for deciding
 * that it has arrived. SmoothDamp keeps its state in the caller's velocity, which must be passed
 * back unchanged on the next call.
 */
using System.Numerics;

namespace Tolvane.Engine;

/// <summary>Small math helpers shared by the engine and the game. Angles in degrees unless named otherwise.</summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends give 0 instead of a division by zero. A reversed range works: (10, 0, 2.5) gives
    /// 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    /// <summary>
    /// Landing exactly on the target within the last step prevents overshoot and jitter around it.
    /// </summary>
    public static float MoveTowards(float cur, float target, float maxDelta)
        => MathF.Abs(target - cur) <= maxDelta ? target : cur + MathF.Sign(target - cur) * maxDelta;

    public static Vector3 MoveTowards(Vector3 cur, Vector3 target, float maxDelta)
    {
        Vector3 d = target - cur;
        float len = d.Length();
        // The zero test matters when maxDelta is negative, as the division below would then give
        // NaN.
        if (len <= maxDelta || len == 0f) return target;
        return cur + d / len * maxDelta;
    }

    /// <summary>Rotation from Euler angles applied first about z, then x, then y.</summary>
    public static Quaternion Euler(Vector3 degrees)
        => Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Quaternion Euler(float x, float y, float z) => Euler(new Vector3(x, y, z));

    /// <summary>Euler angles (z, then x, then y) of a rotation, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Matrix terms of R = Ry * Rx * Rz for a column vector.
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        // Within about 0.26 degrees of vertical, y and z turn about nearly the same axis and
        // cannot be told apart. The whole turn goes to y and z is 0: Euler(90, 30, 10) reads back
        // as (90, 20, 0). This also keeps Asin within its domain.
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    public static float Wrap360(float a)
    {
        // The remainder keeps the sign of a, so -30 needs the added turn to become 330.
        a %= 360f;
        if (a < 0f) a += 360f;
        // Adding 360 to a tiny negative angle can round to 360 itself; snapping to 0 keeps the
        // result below a full turn.
        if (a >= 359.9999f) a = 0f;
        return a;
    }

    /// <summary>Signed shortest difference b - a in (-180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        // From 350 to 10 this is -340, which becomes 20; a difference of exactly -180 is reported
        // as 180.
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>A rotation whose forward (+z) points along <paramref name="forward"/> with <paramref name="up"/> kept as close to up as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight up or down: pick any right vector.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
            // Crossing again keeps r perpendicular to f: forward (0, 1, 0) gives right (1, 0, 0).
            r = Vector3.Cross(f, r);
        }
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        // Rows hold the images of the x, y and z axes, because System.Numerics multiplies row
        // vectors.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Angle between two rotations in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, hence the absolute value; the cap stops rounding from
        // pushing Acos out of its domain.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        // Rotations closer than about 0.16 degrees count as equal.
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // Snaps onto the target and avoids dividing by zero. Otherwise the step is a fraction of
        // the angle: 30 of 90 degrees slerps by 1/3.
        if (angle == 0f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>Critically damped smoothing of a value towards a target.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Approximates e^-x without overshooting to a negative factor on long frames; x = 1 gives
        // about 0.368.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        change = System.Math.Clamp(change, -maxChange, maxChange);
        // Limits speed by aiming at a nearer point when the gap exceeds maxChange; originalTo
        // keeps the real target for the overshoot test.
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the output has reached or passed the real target from the side it started on;
        // it then stops there with zero velocity.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            velocity = deltaTime > 0f ? (output - originalTo) / deltaTime : 0f;
        }
        return output;
    }

    /// <summary>
    /// Each axis is smoothed and stopped on its own, with no speed limit.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(
            SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
            SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }

    /// <summary>
    /// The tolerance is 1e-6 for magnitudes up to 1 and grows in proportion above that: about 0.001
    /// at 1000.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(a - b) <= MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);
}
