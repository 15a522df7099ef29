using System.Numerics;

namespace Tolvane.Engine;

/// <summary>While a bool is true (always, with no bool), turns a transform at a steady rate about its own axes.</summary>
public sealed class SpinAnimation : IProceduralAnimation
{
    readonly Transform _target;
    readonly Vector3 _degreesPerSecond;
    readonly string? _whileBool;

    public SpinAnimation(Transform target, Vector3 degreesPerSecond, string? whileBool = null)
    {
        _target = target;
        _degreesPerSecond = degreesPerSecond;
        _whileBool = whileBool;
    }

    public void Animate(Animator animator, float deltaTime)
    {
        if (_whileBool != null && !animator.GetBool(_whileBool)) return;
        if (deltaTime != 0f) _target.Rotate(_degreesPerSecond * deltaTime);
    }
}
