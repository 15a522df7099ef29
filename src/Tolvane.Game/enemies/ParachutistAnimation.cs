using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The parachutist's procedural motion. The soldier object turns to face the base (pitching down
/// while it is high up); its model stays upright and only the rifle follows the aim. The legs dangle
/// while it falls and stand once it has landed, the canopy sways, the rifle kicks at each shot of the
/// "Shoot" clip, and a cannon hit flashes and pushes the model.
/// </summary>
public sealed class ParachutistAnimation : IProceduralAnimation
{
    public const string ShootClip = "Shoot";
    /// <summary>Where in the "Shoot" clip the shot leaves.</summary>
    public const float ShotAt = 0.5f;

    readonly Enemy _enemy;
    readonly ParachutistRig _rig;
    readonly HitFlash _flash;
    float _time, _kick;

    public ParachutistAnimation(Enemy enemy, ParachutistRig rig)
    {
        _enemy = enemy;
        _rig = rig;
        _flash = new HitFlash(rig.Model);
    }

    public void Animate(Animator animator, float deltaTime)
    {
        if (animator.ConsumeTrigger(Enemy.strAnimTookDamage)) _flash.Hit();
        _flash.Animate(deltaTime);
        _time += deltaTime;

        var aim = _enemy.transform.rotation;
        var ahead = Vector3.Transform(Vector3.UnitZ, aim);
        var flat = new Vector3(ahead.X, 0f, ahead.Z);
        if (flat.LengthSquared() > 1e-6f) _rig.Model.transform.rotation = MathX.LookRotation(flat, Vector3.UnitY);

        var clip = animator.FindClip(ShootClip);
        if (clip != null && clip.IsPlaying)
        {
            float since = clip.NormalizedTime - ShotAt;
            _kick = since >= 0f && since < 0.15f ? 1f - since / 0.15f : 0f;
        }
        _rig.GunArm.rotation = aim * MathX.Euler(-14f * _kick, 0f, 0f);

        bool falling = _enemy.enemyState == Enemy.EnemyStates.GettingCloserToBase;
        float dangle = falling ? 18f + 10f * MathF.Sin(_time * 2.2f) : 0f;
        _rig.LegL.localRotation = MathX.Euler(dangle, 0f, -4f);
        _rig.LegR.localRotation = MathX.Euler(dangle * 0.6f, 0f, 4f);
        _rig.ArmL.localRotation = MathX.Euler(falling ? -160f : -20f, 0f, -10f);
        if (_rig.Canopy.activeSelf)
            _rig.Canopy.transform.localRotation = MathX.Euler(3f * MathF.Sin(_time * 1.3f), 0f, 6f * MathF.Sin(_time * 1.7f));
    }

    public void Reset(Animator animator)
    {
        _flash.Reset();
        _kick = 0f;
    }
}
