using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// While a bool is true (always, with no bool), sways a transform's local position back and forth along
/// <c>amplitude</c> once per <c>period</c>; when the bool goes false it settles back to rest.
/// </summary>
public sealed class BobAnimation : IProceduralAnimation
{
    readonly Transform _target;
    readonly string? _whileBool;
    readonly Vector3 _amplitude;
    readonly float _period;
    float _phase;
    Vector3 _applied;

    public BobAnimation(Transform target, Vector3 amplitude, float period = 0.5f, string? whileBool = null)
    {
        _target = target;
        _amplitude = amplitude;
        _period = MathF.Max(period, 1e-3f);
        _whileBool = whileBool;
    }

    public void Animate(Animator animator, float deltaTime)
    {
        bool on = _whileBool == null || animator.GetBool(_whileBool);
        Vector3 offset;
        if (on)
        {
            _phase = (_phase + deltaTime / _period) % 1f;
            offset = _amplitude * MathF.Sin(_phase * 2f * MathF.PI);
        }
        else
        {
            _phase = 0f;
            offset = MathX.MoveTowards(_applied, Vector3.Zero, _amplitude.Length() * 8f * deltaTime);
        }
        _target.localPosition += offset - _applied;
        _applied = offset;
    }

    public void Reset(Animator animator)
    {
        _target.localPosition -= _applied;
        _applied = Vector3.Zero;
        _phase = 0f;
    }
}
