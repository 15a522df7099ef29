namespace Tolvane;

/// <summary>The tags that tell the game's objects apart; the pool, the triggers and the content check all name them from here.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string RegularCube = "RegularCube";
    public const string Gem = "Gem";
    public const string DigZone = "DigZone";
    public const string UpgradeZone = "UpgradeZone";
    public const string FightZone = "FightZone";
    public const string BaseZone = "BaseZone";
    public const string ParachuteEnemy = "ParachuteEnemy";
    public const string PlaneEnemy = "PlaneEnemy";
    public const string BombEnemy = "BombEnemy";
    public const string BasicEnemy = "BasicEnemy";
    public const string KamikazeFX = "kamikazeFX";
    public const string BombFX = "bombFX";
    public const string DeathFX = "DeathFX";

    /// <summary>The four zones, in the order their tuning and pads use.</summary>
    public static readonly string[] Zones = { DigZone, UpgradeZone, FightZone, BaseZone };
    /// <summary>The four enemy kinds.</summary>
    public static readonly string[] Enemies = { PlaneEnemy, ParachuteEnemy, BombEnemy, BasicEnemy };
    /// <summary>The pooled effects with a timed return.</summary>
    public static readonly string[] Effects = { KamikazeFX, BombFX, DeathFX };
}
