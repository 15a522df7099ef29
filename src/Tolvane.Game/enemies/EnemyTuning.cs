namespace Tolvane;

/// <summary>
/// The values set on one enemy kind's template, read from content/battle.json. Each kind reads only
/// the fields its behaviour uses; the rest stay 0.
/// </summary>
public sealed class EnemyTuning
{
    public float enemyHealth = 1f;
    public float parachuteFallingSpeed;
    public float walkingEnemiesStartSpeed;
    public float planeSpeed;
    public float basicHitDamage;
    public float planeKamikazeDamage;
    public float planeShootDamage;
    public float parachuteDamage;
    public float bombDamage;
    public float planeTimeBetweenShoot;
    public bool flyToRight;
    /// <summary>
    /// Seconds of one pass of the kind's looping action clip: between two shots of a parachutist, or
    /// two stick blows of a basic walker.
    /// </summary>
    public float actionSeconds = 1f;
}
