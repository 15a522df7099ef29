using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The character's procedural motion: a walk cycle while "isIdle" is false, a slow breath while it is
/// true, and a tucked hop on "isJump". Only the limbs and the torso move; the body itself belongs to
/// the controller and its tweens.
/// </summary>
public sealed class CharacterAnimation : IProceduralAnimation
{
    const float StrideRate = 11f;
    const float StrideDegrees = 34f;
    const float HopSeconds = 0.55f;

    readonly CharacterRig _rig;
    float _phase, _walkWeight, _hop, _breath;

    public CharacterAnimation(CharacterRig rig) { _rig = rig; }

    public void Animate(Animator animator, float deltaTime)
    {
        if (animator.ConsumeTrigger("isJump")) _hop = HopSeconds;
        bool walking = !animator.GetBool("isIdle");
        // Ease in and out of the stride so a tap on the stick does not snap the legs.
        _walkWeight = MathX.MoveTowards(_walkWeight, walking ? 1f : 0f, deltaTime * 6f);
        if (walking) _phase += deltaTime * StrideRate;
        _breath += deltaTime * 2.4f;

        float swing = MathF.Sin(_phase) * StrideDegrees * _walkWeight;
        float bob = MathF.Abs(MathF.Sin(_phase)) * 0.05f * _walkWeight + MathF.Sin(_breath) * 0.012f * (1f - _walkWeight);
        float tuck = 0f, armsUp = 0f;
        if (_hop > 0f)
        {
            _hop = MathF.Max(0f, _hop - deltaTime);
            float k = MathF.Sin(MathX.Clamp01(1f - _hop / HopSeconds) * MathF.PI);
            tuck = 70f * k;
            armsUp = 150f * k;
        }

        _rig.LegL.localRotation = MathX.Euler(swing - tuck, 0f, 0f);
        _rig.LegR.localRotation = MathX.Euler(-swing - tuck, 0f, 0f);
        _rig.ArmL.localRotation = MathX.Euler(-swing * 0.8f - armsUp, 0f, -6f);
        _rig.ArmR.localRotation = MathX.Euler(swing * 0.8f - armsUp, 0f, 6f);
        _rig.Torso.localPosition = new Vector3(0f, bob, 0f);
    }

    public void Reset(Animator animator)
    {
        _hop = 0f;
        _walkWeight = 0f;
        _rig.LegL.localRotation = _rig.LegR.localRotation = Quaternion.Identity;
        _rig.ArmL.localRotation = _rig.ArmR.localRotation = Quaternion.Identity;
        _rig.Torso.localPosition = Vector3.Zero;
    }
}
