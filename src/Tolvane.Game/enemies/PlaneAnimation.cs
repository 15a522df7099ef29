using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The plane's procedural motion: the propeller spins, the model banks into its sideways run while
/// it zigzags high up and levels out for the dive, and a cannon hit flashes and pushes the model.
/// </summary>
public sealed class PlaneAnimation : IProceduralAnimation
{
    const float PropellerDegreesPerSecond = 1600f;
    const float BankDegrees = 28f;

    readonly Enemy _enemy;
    readonly PlaneRig _rig;
    readonly HitFlash _flash;
    float _spin, _bank;

    public PlaneAnimation(Enemy enemy, PlaneRig rig)
    {
        _enemy = enemy;
        _rig = rig;
        _flash = new HitFlash(rig.Model);
    }

    public void Animate(Animator animator, float deltaTime)
    {
        _flash.Animate(animator, deltaTime);
        _spin = (_spin + PropellerDegreesPerSecond * deltaTime) % 360f;
        _rig.Propeller.localRotation = MathX.Euler(0f, 0f, _spin);

        bool high = _enemy.transform.position.Y > Enemy.PlaneHighBand;
        // The plane faces the base, so its run to the right is towards its own left when seen from behind.
        float target = high ? (_enemy.flyToRight ? -BankDegrees : BankDegrees) : 0f;
        _bank = MathX.MoveTowards(_bank, target, 70f * deltaTime);
        _rig.Body.localRotation = MathX.Euler(0f, 0f, _bank);
    }

    public void Reset(Animator animator)
    {
        _flash.Reset();
        _bank = 0f;
        _rig.Body.localRotation = Quaternion.Identity;
    }
}
