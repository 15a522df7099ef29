namespace Tolvane;

/// <summary>
/// The player's saved progress. Constructing one gives the new-game values. The stored text lists the
/// members in this declaration order, so keep new fields at the end and never reorder the old ones.
/// </summary>
public sealed class GameData
{
    public int totalGemsAmount = 0;
    public int totalCoinsAmount = 0;
    public float baseMaxHP = 50f;
    public int diggerSpeedUpgradeCost = 5;
    public int diggerSpeedUpgradeLevel = 1;
    public int diggerCapacityUpgradeCost = 5;
    public int diggerCapacityUpgradeLevel = 1;
    public int diggerPowerUpgradeCost = 5;
    public int diggerPowerUpgradeLevel = 1;
    public int baseHPUpgradeCost = 1;
    public int cannonDamageUpgradeCost = 1;
    public int cannonFireRateUpgradeCost = 1;
    public int baseHPUpgradeLevel = 1;
    public int cannonDamageUpgradeLevel = 1;
    public int cannonFireRateUpgradeLevel = 1;
    public bool firstPlay = true;
    public int currentLevel = 1;
    public int currentStage = 1;
    public int diggerCapacity = 3;
    public float cannonFireRate = 1f;
    public float diggerStrength = 1f;
    public float diggerMoveSpeed = 4f;
    public float cannonDamage = 1f;
    /// <summary>The cannon has been aimed under the aiming hint, so the hint is not due again. A record from
    /// before this member reads it as false.</summary>
    public bool aimTaught = false;
}
