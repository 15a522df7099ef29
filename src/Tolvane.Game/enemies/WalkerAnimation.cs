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
    // What was last written, so unchanged poses are not written again.
    float _swing = float.NaN, _bob = float.NaN, _club = float.NaN;

    public WalkerAnimation(Enemy enemy, WalkerRig rig)
    {
        _enemy = enemy;
        _rig = rig;
        _flash = new HitFlash(rig.Model);
        _sparkScale = rig.Spark?.localScale ?? Vector3.One;
    }

    public void Animate(Animator animator, float deltaTime)
    {
        _flash.Animate(animator, deltaTime);
        _time += deltaTime;

        bool walking = _enemy.walkingEnemiesSpeed > 0f;
        _weight = MathX.MoveTowards(_weight, walking ? 1f : 0f, deltaTime * 5f);
        if (walking) _phase += deltaTime * StrideRate * MathF.Max(0.6f, _enemy.walkingEnemiesSpeed / 1.5f);
        float swing = MathF.Sin(_phase) * StrideDegrees * _weight;
        float bob = MathF.Abs(MathF.Sin(_phase)) * 0.08f * _weight;
        // A walker standing at the base keeps its legs still: nothing to write once they have settled.
        if (swing != _swing || bob != _bob)
        {
            _swing = swing;
            _bob = bob;
            _rig.LegL.localRotation = AboutX(swing);
            _rig.LegR.localRotation = AboutX(-swing);
            _rig.Body.localPosition = new Vector3(0f, bob, 0f);
            if (_rig.Spark == null) _rig.ArmL.localRotation = AboutX(-swing * 0.7f) * ArmOut;
            else _rig.Carried.localPosition = new Vector3(0f, 2.3f + bob, 0f);
        }

        if (_rig.Spark != null)
        {
            // The bomb walker's fuse sputters.
            float flicker = 0.75f + 0.35f * MathF.Abs(MathF.Sin(_time * 23f)) + 0.15f * MathF.Sin(_time * 57f);
            _rig.Spark.localScale = _sparkScale * flicker;
            return;
        }

        float club = ClubRest + swing * 0.3f;
        var clip = animator.FindClip(HitClip);
        if (clip != null && clip.IsPlaying) club = ClubAngle(clip.NormalizedTime);
        if (club != _club)
        {
            _club = club;
            _rig.ArmR.localRotation = AboutX(club) * ClubOut;
        }
    }

    static readonly Quaternion ArmOut = MathX.Euler(0f, 0f, -8f), ClubOut = MathX.Euler(0f, 0f, 8f);

    static Quaternion AboutX(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathX.Deg2Rad);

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
        _swing = _bob = _club = float.NaN;
        _rig.Body.localPosition = Vector3.Zero;
    }
}
