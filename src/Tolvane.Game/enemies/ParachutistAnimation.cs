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
    const float KickLength = 0.15f;
    const float Same = 0.9999999f;
    float _time, _kick;
    Quaternion _aim;
    bool _wasFalling = true;

    public ParachutistAnimation(Enemy enemy, ParachutistRig rig)
    {
        _enemy = enemy;
        _rig = rig;
        _flash = new HitFlash(rig.Model);
    }

    public void Animate(Animator animator, float deltaTime)
    {
        _flash.Animate(animator, deltaTime);
        _time += deltaTime;

        var clip = animator.FindClip(ShootClip);
        float kick = 0f;
        if (clip != null && clip.IsPlaying)
        {
            float since = clip.NormalizedTime - ShotAt;
            if (since >= 0f && since < KickLength) kick = 1f - since / KickLength;
        }
        var aim = _enemy.transform.rotation;
        // The soldier only turns as its aim at the base changes: most frames there is nothing to write.
        if (Quaternion.Dot(aim, _aim) < Same || kick != _kick)
        {
            _aim = aim;
            _kick = kick;
            var ahead = Vector3.Transform(Vector3.UnitZ, aim);
            var flat = new Vector3(ahead.X, 0f, ahead.Z);
            if (flat.LengthSquared() > 1e-6f) _rig.Model.transform.rotation = MathX.LookRotation(flat, Vector3.UnitY);
            _rig.GunArm.rotation = aim * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -14f * kick * MathX.Deg2Rad);
        }

        bool falling = _enemy.enemyState == Enemy.EnemyStates.GettingCloserToBase;
        if (falling || _wasFalling)
        {
            _wasFalling = falling;
            float dangle = falling ? 18f + 10f * MathF.Sin(_time * 2.2f) : 0f;
            _rig.LegL.localRotation = MathX.Euler(dangle, 0f, -4f);
            _rig.LegR.localRotation = MathX.Euler(dangle * 0.6f, 0f, 4f);
            _rig.ArmL.localRotation = MathX.Euler(falling ? -160f : -20f, 0f, -10f);
        }
        if (_rig.Canopy.activeSelf)
            _rig.Canopy.transform.localRotation = MathX.Euler(3f * MathF.Sin(_time * 1.3f), 0f, 6f * MathF.Sin(_time * 1.7f));
    }

    public void Reset(Animator animator)
    {
        _flash.Reset();
        _kick = 0f;
        _aim = default;
        _wasFalling = true;
    }
}
