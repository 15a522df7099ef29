using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The two walkers' procedural motion: a stomping walk while they move; the basic walker brings its
/// club down in time with its "Hit" clip (the blow lands on the clip's event) while "isHitting"; the
/// bomb walker's fuse sputters. A cannon hit flashes and pushes the model.
/// </summary>
public sealed class WalkerAnimation : IProceduralAnimation
{
    public const string HitClip = "Hit";
    /// <summary>Where in the "Hit" clip the club lands.</summary>
    public const float BlowAt = 0.6f;
    const float StrideRate = 9f, StrideDegrees = 30f;
    // The club arm's turn about x: held up at rest, raised further to wind up, brought down on the blow.
    const float ClubRest = -110f, ClubWindUp = -165f, ClubDown = -15f;

    readonly Enemy _enemy;
    readonly WalkerRig _rig;
    readonly HitFlash _flash;
    readonly Vector3 _sparkScale;
    float _phase, _weight, _time;

    public WalkerAnimation(Enemy enemy, WalkerRig rig)
    {
        _enemy = enemy;
        _rig = rig;
        _flash = new HitFlash(rig.Model);
        _sparkScale = rig.Spark?.localScale ?? Vector3.One;
    }

    public void Animate(Animator animator, float deltaTime)
    {
        if (animator.ConsumeTrigger(Enemy.strAnimTookDamage)) _flash.Hit();
        _flash.Animate(deltaTime);
        _time += deltaTime;

        bool walking = _enemy.walkingEnemiesSpeed > 0f;
        _weight = MathX.MoveTowards(_weight, walking ? 1f : 0f, deltaTime * 5f);
        if (walking) _phase += deltaTime * StrideRate * MathF.Max(0.6f, _enemy.walkingEnemiesSpeed / 1.5f);
        float swing = MathF.Sin(_phase) * StrideDegrees * _weight;
        _rig.LegL.localRotation = MathX.Euler(swing, 0f, 0f);
        _rig.LegR.localRotation = MathX.Euler(-swing, 0f, 0f);
        float bob = MathF.Abs(MathF.Sin(_phase)) * 0.08f * _weight;
        _rig.Body.localPosition = new Vector3(0f, bob, 0f);

        if (_rig.Spark != null)
        {
            // The bomb walker: the bomb rides the stride, the fuse sputters.
            _rig.Carried.localPosition = new Vector3(0f, 2.3f + bob, 0f);
            float flicker = 0.75f + 0.35f * MathF.Abs(MathF.Sin(_time * 23f)) + 0.15f * MathF.Sin(_time * 57f);
            _rig.Spark.localScale = _sparkScale * flicker;
            return;
        }

        _rig.ArmL.localRotation = MathX.Euler(-swing * 0.7f, 0f, -8f);
        float club = ClubRest + swing * 0.3f;
        var clip = animator.FindClip(HitClip);
        if (animator.GetBool(Enemy.strTagIsHitting) && clip != null && clip.IsPlaying) club = ClubAngle(clip.NormalizedTime);
        _rig.ArmR.localRotation = MathX.Euler(club, 0f, 8f);
    }

    /// <summary>The club through one blow: wind up, come down hard at <see cref="BlowAt"/>, recover.</summary>
    static float ClubAngle(float u)
    {
        const float windEnd = 0.4f;
        if (u < windEnd) return MathX.Lerp(ClubRest, ClubWindUp, Ease01(u / windEnd));
        if (u < BlowAt) { float k = (u - windEnd) / (BlowAt - windEnd); return MathX.Lerp(ClubWindUp, ClubDown, k * k); }
        return MathX.Lerp(ClubDown, ClubRest, Ease01((u - BlowAt) / (1f - BlowAt)));
    }

    static float Ease01(float t) => t * t * (3f - 2f * t);

    public void Reset(Animator animator)
    {
        _flash.Reset();
        _phase = 0f;
        _weight = 0f;
        _rig.Body.localPosition = Vector3.Zero;
    }
}
