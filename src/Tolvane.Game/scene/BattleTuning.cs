namespace Tolvane;

/// <summary>
/// The cannon's, the cannonballs' and the enemies' tuning, read from content/battle.json by
/// <see cref="BattleTuningLoader"/>.
/// </summary>
public sealed class BattleTuning
{
    public const string File = "battle.json";

    /// <summary>Degrees a second that the Left and Right keys turn the cannon.</summary>
    public float cannonKeyTurnSpeed = 90f;
    public float spherecastRadius = 0.6f;
    public float spherecastMaxDistance = 2f;
    /// <summary>
    /// Seconds after which an enemy's projectile goes back to the pool by itself; a shot whose shooter
    /// left play is returned by nothing else. Longer than a shot's flight.
    /// </summary>
    public float shotReturnSeconds = 1.5f;
    /// <summary>Each enemy kind's hit box and where its effects sit, by the kind's tag.</summary>
    public Dictionary<string, EnemyTemplate> templates = new(StringComparer.Ordinal)
    {
        [Tags.ParachuteEnemy] = new(),
        [Tags.PlaneEnemy] = new(),
        [Tags.BombEnemy] = new(),
        [Tags.BasicEnemy] = new(),
    };
    /// <summary>Each enemy kind's values, by the kind's tag.</summary>
    public Dictionary<string, EnemyTuning> enemies = new(StringComparer.Ordinal)
    {
        [Tags.ParachuteEnemy] = new(),
        [Tags.PlaneEnemy] = new(),
        [Tags.BombEnemy] = new(),
        [Tags.BasicEnemy] = new(),
    };
}

/// <summary>An enemy's trigger box and the points its effects play from, in the enemy's own space.</summary>
public sealed class EnemyTemplate
{
    public System.Numerics.Vector3 hitBoxSize = System.Numerics.Vector3.One, hitBoxCenter;
    /// <summary>Where the sparks of a cannonball's hit show.</summary>
    public System.Numerics.Vector3 tookDamageFX;
    /// <summary>Where the plane's muzzle flash shows (the plane only).</summary>
    public System.Numerics.Vector3 planeEnemyShootFX;
}
