/*
 * Turns normalised time into progress with a stateless switch over Ease, handing the piecewise
 * bounce to a private helper. Evaluate settles both ends before the switch, so the formulas and
 * OutBounce only see times strictly between 0 and 1. The in-out cases that branch join two halves
 * at t = 0.5, where both sides give 0.5; a changed coefficient in one half needs its match in the
 * other.
 */
namespace Tolvane.Engine;

/// <summary>The easing functions: progress for a normalised time in [0, 1].</summary>
public static class Eases
{
    /// <summary>
    /// Sets how far the Back eases overshoot: with this value InBack dips to about -0.1 near t =
    /// 0.42.
    /// </summary>
    const float BackOvershoot = 1.70158f;
    const float ElasticPeriod = 0.3f;
    const float HalfPi = MathF.PI / 2f;

    /// <summary>
    /// Progress at <paramref name="t"/>, clamped to [0, 1] first. Every ease gives exactly 0 at 0 and exactly 1
    /// at 1, so a tween lands on its end value; Back and Elastic leave [0, 1] in between.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Written as a negated comparison because every comparison with NaN is false. The two
        // guards also make the ends exact: InExpo's formula alone would give 2^-10, about 0.001,
        // at 0.
        if (!(t > 0f)) return 0f; // NaN too
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(MathF.PI * t));
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: { if (t < 0.5f) return 4f * t * t * t; float u = 1f - t; return 1f - 4f * u * u * u; }
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = 1f - t; return 1f - u * u * u * u; }
            case Ease.InOutQuart: { if (t < 0.5f) return 8f * t * t * t * t; float u = 1f - t; return 1f - 8f * u * u * u * u; }
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f; }
            case Ease.InOutBack:
            {
                const float s = BackOvershoot * 1.525f;
                float u = t * 2f;
                if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                // Shifts the second half to [-1, 0); at t = 0.5, u becomes -1 and the result is
                // 0.5 * (-1 + 2) = 0.5, meeting the first half.
                u -= 2f;
                return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
            }
            case Ease.InElastic:
            {
                const float s = ElasticPeriod / 4f;
                float u = t - 1f;
                return -MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / ElasticPeriod);
            }
            case Ease.OutElastic:
            {
                // A quarter period of phase starts the sine at -1, so the curve leaves from -1 + 1
                // = 0.
                const float s = ElasticPeriod / 4f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / ElasticPeriod) + 1f;
            }
            case Ease.OutBounce: return OutBounce(t);
            // A value outside the enum, such as a cast integer, runs as linear.
            default: return t;
        }
    }

    static float OutBounce(float t)
    {
        // n is d squared, so the first parabola reaches 1 exactly at t = 1/d.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        // Each later arc is centred on its subtracted time and lifted so it meets 1 at its edges:
        // t = 0.5 becomes about -0.045, giving 0.0156 + 0.75 = 0.7656.
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
