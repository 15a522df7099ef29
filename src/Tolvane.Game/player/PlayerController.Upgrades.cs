namespace Tolvane;

/// <summary>What the upgrades do to the digger, the base and the cannon. Each limit is tested before adding.</summary>
public sealed partial class PlayerController
{
    /// <summary>The digger speeds up while below this.</summary>
    public const float DiggerSpeedLimit = 8f;
    /// <summary>The digger hits harder while below this.</summary>
    public const float DiggerStrengthLimit = 15f;
    /// <summary>The cannon fires faster while its interval is above this.</summary>
    public const float CannonFireRateLimit = 0.5f;

    void OnDiggerSpeedUpgrade(float increaseAmount, int upgradeCost, int upgradeLevel)
    {
        if (diggerMoveSpeed < DiggerSpeedLimit) diggerMoveSpeed += increaseAmount;
    }

    void OnDiggerCapacityUpgrade(float increaseAmount, int upgradeCost, int upgradeLevel)
    {
        diggerCapacity += (int)increaseAmount;
    }

    void OnDiggerPowerUpgrade(float increaseAmount, int upgradeCost, int upgradeLevel)
    {
        if (diggerStrength < DiggerStrengthLimit) diggerStrength += increaseAmount;
    }

    /// <summary>The base grows and is fully repaired.</summary>
    void OnBaseHPUpgrade(float increaseAmount, int upgradeCost, int upgradeLevel)
    {
        maxBaseHP += increaseAmount;
        baseHP = maxBaseHP;
        datas?.SetMaxBaseHP(maxBaseHP);
        datas?.SetHealth(baseHP);
    }

    /// <summary>The interval between shots shrinks; the last step may take it below the limit.</summary>
    void OnCannonFireRateUpgrade(float increaseAmount, int upgradeCost, int upgradeLevel)
    {
        if (cannonFireRate > CannonFireRateLimit) cannonFireRate -= increaseAmount;
    }
}
