using System.Numerics;

namespace Tolvane.Engine;

/// <summary>Each time a trigger is set, lifts a transform along its parent's up axis in one arc and puts it back.</summary>
public sealed class HopAnimation : IProceduralAnimation
{
    readonly Transform _target;
    readonly string _trigger;
    readonly float _height, _duration;
    float _t = -1f, _applied;

    public HopAnimation(Transform target, string trigger, float height = 0.6f, float duration = 0.4f)
    {
        _target = target;
        _trigger = trigger;
        _height = height;
        _duration = MathF.Max(duration, 1e-3f);
    }

    public void Animate(Animator animator, float deltaTime)
    {
        if (animator.ConsumeTrigger(_trigger)) _t = 0f;
        if (_t < 0f) return;
        _t += deltaTime;
        float u = MathX.Clamp01(_t / _duration);
        Apply(4f * _height * u * (1f - u));
        if (u >= 1f) _t = -1f;
    }

    public void Reset(Animator animator)
    {
        Apply(0f);
        _t = -1f;
    }

    void Apply(float lift)
    {
        _target.localPosition += new Vector3(0f, lift - _applied, 0f);
        _applied = lift;
    }
}
