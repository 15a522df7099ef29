/*
 * Keeps the price and level of six upgrades and carries out a purchase of each. The purchase
 * methods share one sequence: raise the level, tell LevelManager's controller the amount, the
 * price being paid and the new level, take that price from the coins or gems in LevelManager's
 * datas, then raise the price for the next purchase. BattleSetup fills in the amounts when it
 * builds the scene, while LoadData and SaveData move only prices and levels to and from GameData.
 */
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The six upgrades: what each purchase adds, the price of the next one and the level reached. A
/// purchase raises its event (the player controller and the cannonballs apply it), then pays: coins
/// for the digger's three, gems for the base's and the cannon's three. Whether the player can afford
/// it is the upgrade panel's business.
/// </summary>
public sealed class Upgrades : Component, IDataPersistence, IUpgradePurchases
{
    /// <summary>How much each purchase raises the next price: digger upgrades (coins), base and cannon upgrades (gems).</summary>
    public const int DiggerPriceStep = 5, BasePriceStep = 2;

    /// <summary>
    /// Amounts start at zero until BattleSetup copies them from UpgradeAmounts. They are not part
    /// of the saved data, so a change to the content also reaches games already in progress.
    /// </summary>
    public float diggerSpeedUpgradeAmount;
    /// <summary>
    /// The price of the next purchase, not of the last one. Together with the level it forms the
    /// saved state of an upgrade, and the values here hold until LoadData replaces them.
    /// </summary>
    public int diggerSpeedUpgradeCost = 5;
    public int diggerSpeedUpgradeLevel = 1;
    public float diggerCapacityUpgradeAmount;
    public int diggerCapacityUpgradeCost = 5;
    public int diggerCapacityUpgradeLevel = 1;
    public float diggerPowerUpgradeAmount;
    public int diggerPowerUpgradeCost = 5;
    public int diggerPowerUpgradeLevel = 1;
    public float baseHPUpgradeAmount;
    public int baseHPUpgradeCost = 1;
    public int baseHPUpgradeLevel = 1;
    public float cannonDamageUpgradeAmount;
    public int cannonDamageUpgradeCost = 1;
    public int cannonDamageUpgradeLevel = 1;
    public float cannonFireRateUpgradeAmount;
    public int cannonFireRateUpgradeCost = 1;
    public int cannonFireRateUpgradeLevel = 1;

    /// <summary>
    /// Looked up on each use instead of being cached, so a purchase needs a LevelManager whose
    /// controller and datas are already set.
    /// </summary>
    static LevelManager Manager => LevelManager.Instance;

    /// <summary>
    /// The price must rise last, because the controller call and the payment both use the current
    /// one. From the starting values, the first purchase reports level 2 and price 5, takes 5 coins
    /// and leaves the next price at 10.
    /// </summary>
    public void DiggerSpeedUpgrade()
    {
        diggerSpeedUpgradeLevel += 1;
        Manager.controller.DiggerSpeedUpgrade(diggerSpeedUpgradeAmount, diggerSpeedUpgradeCost, diggerSpeedUpgradeLevel);
        Manager.datas.SetCoins(-diggerSpeedUpgradeCost);
        diggerSpeedUpgradeCost += DiggerPriceStep;
    }

    public void DiggerCapacityUpgrade()
    {
        diggerCapacityUpgradeLevel += 1;
        Manager.controller.DiggerCapacityUpgrade(diggerCapacityUpgradeAmount, diggerCapacityUpgradeCost, diggerCapacityUpgradeLevel);
        Manager.datas.SetCoins(-diggerCapacityUpgradeCost);
        diggerCapacityUpgradeCost += DiggerPriceStep;
    }

    public void DiggerPowerUpgrade()
    {
        diggerPowerUpgradeLevel += 1;
        Manager.controller.DiggerPowerUpgrade(diggerPowerUpgradeAmount, diggerPowerUpgradeCost, diggerPowerUpgradeLevel);
        Manager.datas.SetCoins(-diggerPowerUpgradeCost);
        diggerPowerUpgradeCost += DiggerPriceStep;
    }

    /// <summary>
    /// Gem prices climb by BasePriceStep, so from the starting values successive purchases cost 1,
    /// 3 and 5 gems.
    /// </summary>
    public void BaseHPUpgrade()
    {
        baseHPUpgradeLevel += 1;
        Manager.controller.BaseHPUpgrade(baseHPUpgradeAmount, baseHPUpgradeCost, baseHPUpgradeLevel);
        Manager.datas.SetGems(-baseHPUpgradeCost);
        baseHPUpgradeCost += BasePriceStep;
    }

    public void CannonDamageUpgrade()
    {
        Log.Write("damage artmalı");
        cannonDamageUpgradeLevel += 1;
        Manager.controller.CannonDamageUpgrade(cannonDamageUpgradeAmount, cannonDamageUpgradeCost, cannonDamageUpgradeLevel);
        Manager.datas.SetGems(-cannonDamageUpgradeCost);
        cannonDamageUpgradeCost += BasePriceStep;
    }

    public void CannonFireRate()
    {
        cannonFireRateUpgradeLevel += 1;
        Manager.controller.CannonFireRateUpgrade(cannonFireRateUpgradeAmount, cannonFireRateUpgradeCost, cannonFireRateUpgradeLevel);
        // SetGems is given the price negated, as a change to the balance and not as a new total.
        Manager.datas.SetGems(-cannonFireRateUpgradeCost);
        cannonFireRateUpgradeCost += BasePriceStep;
    }

    /// <summary>
    /// Overwrites the starting prices and levels with the saved ones and raises no purchase, so
    /// nothing is paid or reported to the controller here.
    /// </summary>
    public void LoadData(GameData data)
    {
        diggerSpeedUpgradeCost = data.diggerSpeedUpgradeCost;
        diggerSpeedUpgradeLevel = data.diggerSpeedUpgradeLevel;
        diggerCapacityUpgradeCost = data.diggerCapacityUpgradeCost;
        diggerCapacityUpgradeLevel = data.diggerCapacityUpgradeLevel;
        diggerPowerUpgradeCost = data.diggerPowerUpgradeCost;
        diggerPowerUpgradeLevel = data.diggerPowerUpgradeLevel;
        baseHPUpgradeCost = data.baseHPUpgradeCost;
        baseHPUpgradeLevel = data.baseHPUpgradeLevel;
        cannonDamageUpgradeCost = data.cannonDamageUpgradeCost;
        cannonDamageUpgradeLevel = data.cannonDamageUpgradeLevel;
        cannonFireRateUpgradeCost = data.cannonFireRateUpgradeCost;
        cannonFireRateUpgradeLevel = data.cannonFireRateUpgradeLevel;
    }

    /// <summary>
    /// Must mirror LoadData field for field: a value written here but not read there, or the
    /// reverse, would not survive a save and load.
    /// </summary>
    public void SaveData(GameData data)
    {
        data.diggerSpeedUpgradeCost = diggerSpeedUpgradeCost;
        data.diggerSpeedUpgradeLevel = diggerSpeedUpgradeLevel;
        data.diggerCapacityUpgradeCost = diggerCapacityUpgradeCost;
        data.diggerCapacityUpgradeLevel = diggerCapacityUpgradeLevel;
        data.diggerPowerUpgradeCost = diggerPowerUpgradeCost;
        data.diggerPowerUpgradeLevel = diggerPowerUpgradeLevel;
        data.baseHPUpgradeCost = baseHPUpgradeCost;
        data.baseHPUpgradeLevel = baseHPUpgradeLevel;
        data.cannonDamageUpgradeCost = cannonDamageUpgradeCost;
        data.cannonDamageUpgradeLevel = cannonDamageUpgradeLevel;
        data.cannonFireRateUpgradeCost = cannonFireRateUpgradeCost;
        data.cannonFireRateUpgradeLevel = cannonFireRateUpgradeLevel;
    }
}
