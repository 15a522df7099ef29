using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The digger's procedural motion: the drill turns all the time and races for a moment after each hit,
/// the body shudders while the "Dig" clip plays, and it bucks when it leaves ("isOutBase") or comes
/// home ("isInBase").
/// </summary>
public sealed class DiggerAnimation : IProceduralAnimation
{
    public const string DigClip = "Dig";
    const float IdleSpin = 240f, DigSpin = 1500f;
    const float BuckSeconds = 0.45f;

    readonly DiggerRig _rig;
    float _spin, _spinBoost, _buck, _shudder;

    public DiggerAnimation(DiggerRig rig) { _rig = rig; }

    public void Animate(Animator animator, float deltaTime)
    {
        if (animator.ConsumeTrigger("isOutBase") || animator.ConsumeTrigger("isInBase")) _buck = BuckSeconds;
        bool digging = animator.IsPlaying(DigClip);
        if (digging) _spinBoost = 1f;
        _spinBoost = MathF.Max(0f, _spinBoost - deltaTime * 2.5f);
        _spin = (_spin + deltaTime * (IdleSpin + (DigSpin - IdleSpin) * _spinBoost)) % 360f;
        _rig.Drill.localRotation = MathX.Euler(_spin, 0f, 0f);

        _shudder += deltaTime * 70f;
        var offset = Vector3.Zero;
        if (digging) offset = new Vector3(MathF.Sin(_shudder) * 0.06f, MathF.Sin(_shudder * 1.37f) * 0.05f, 0f);
        float squash = 1f;
        if (_buck > 0f)
        {
            _buck = MathF.Max(0f, _buck - deltaTime);
            float k = MathF.Sin(MathX.Clamp01(1f - _buck / BuckSeconds) * MathF.PI);
            squash = 1f - 0.12f * k;
            offset.Y += 0.15f * k;
        }
        _rig.Model.transform.localPosition = offset;
        _rig.Model.transform.localScale = new Vector3(1f / squash, squash, 1f);
    }

    public void Reset(Animator animator)
    {
        _buck = 0f;
        _rig.Model.transform.localPosition = Vector3.Zero;
        _rig.Model.transform.localScale = Vector3.One;
    }
}
