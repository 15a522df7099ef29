namespace Tolvane;

/// <summary>What one purchase of each upgrade adds (the fire rate's subtracts), read from content/upgrades.json.</summary>
public sealed class UpgradeAmounts
{
    public const string File = "upgrades.json";

    public float diggerSpeedUpgradeAmount = 0.5f;
    public float diggerCapacityUpgradeAmount = 1f;
    public float diggerPowerUpgradeAmount = 1f;
    public float baseHPUpgradeAmount = 10f;
    public float cannonDamageUpgradeAmount = 0.5f;
    public float cannonFireRateUpgradeAmount = 0.1f;
}
