using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// Each time a trigger is set, scales a transform up (per axis, so it can squash too) and back over a
/// short time: the counter pop, the landing squash.
/// </summary>
public sealed class PopAnimation : IProceduralAnimation
{
    readonly Transform _target;
    readonly string _trigger;
    readonly Vector3 _peak;
    readonly float _duration;
    float _t = -1f;
    Vector3 _applied = Vector3.One;

    public PopAnimation(Transform target, string trigger, Vector3 peakScale, float duration = 0.3f)
    {
        _target = target;
        _trigger = trigger;
        _peak = peakScale;
        _duration = MathF.Max(duration, 1e-3f);
    }

    public PopAnimation(Transform target, string trigger, float peakScale = 1.3f, float duration = 0.3f)
        : this(target, trigger, new Vector3(peakScale), duration) { }

    public bool IsActive => _t >= 0f;

    public void Animate(Animator animator, float deltaTime)
    {
        if (animator.ConsumeTrigger(_trigger)) _t = 0f;
        if (_t < 0f) return;
        _t += deltaTime;
        float u = _t >= _duration ? 0f : MathF.Sin(MathF.PI * _t / _duration);
        Apply(Vector3.One + (_peak - Vector3.One) * u);
        if (_t >= _duration) _t = -1f;
    }

    public void Reset(Animator animator)
    {
        Apply(Vector3.One);
        _t = -1f;
    }

    // Scales by the change of factor, so the rest of the transform's scale (a tween, the model's own) stays.
    void Apply(Vector3 factor)
    {
        var s = _target.localScale;
        _target.localScale = new Vector3(Rescale(s.X, _applied.X, factor.X), Rescale(s.Y, _applied.Y, factor.Y), Rescale(s.Z, _applied.Z, factor.Z));
        _applied = factor;
    }

    static float Rescale(float current, float oldFactor, float newFactor) => oldFactor == 0f ? current : current / oldFactor * newFactor;
}
