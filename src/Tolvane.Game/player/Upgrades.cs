/*
 * Sells the six upgrades and keeps each one's level and next price. Every purchase method takes
 * the same path: raise the level, tell the level manager's controller, take the price from the
 * player's data as a negative change, then raise the price. That order matters, because the
 * controller and the payment both read the same cost field. LoadData and SaveData copy costs and
 * levels from and to GameData, while the amounts are not saved and come from UpgradeAmounts
 * through BattleSetup.
 */
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The six upgrades: what each purchase adds, the price of the next one and the level reached. A
/// purchase raises its event (the player controller and the cannonballs apply it), then pays: coins
/// for the digger's three, gems for the base's and the cannon's three. Whether the player can afford
/// it is the upgrade panel's business. Prices and levels stop at the largest whole number rather than wrap.
/// </summary>
public sealed class Upgrades : Component, IDataPersistence, IUpgradePurchases
{
    /// <summary>How much each purchase raises the next price: digger upgrades (coins), base and cannon upgrades (gems).</summary>
    public const int DiggerPriceStep = 5, BasePriceStep = 2;

    /// <summary>
    /// Zero until BattleSetup fills it in. A purchase made before that would still charge and raise
    /// the level, but would pass on an amount of 0.
    /// </summary>
    public float diggerSpeedUpgradeAmount;
    /// <summary>
    /// The price of the next purchase, not the last one paid. LoadData overwrites this starting
    /// value.
    /// </summary>
    public int diggerSpeedUpgradeCost = 5;
    /// <summary>
    /// Level 1 means nothing has been bought yet. From the defaults, level 3 goes with a price of 5
    /// + 2 * 5 = 15, but the two are stored separately and nothing here checks that they agree.
    /// </summary>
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
    /// Looked up on each use instead of being cached, so a purchase reaches whichever manager is
    /// current at that moment.
    /// </summary>
    static LevelManager Manager => LevelManager.Instance;

    /// <summary>
    /// From the defaults, the first purchase moves the level from 1 to 2, pays 5 coins and leaves
    /// the price at 10; the second pays 10 and leaves it at 15.
    /// </summary>
    public void DiggerSpeedUpgrade()
    {
        // Raised before the controller is called, so that the controller receives the level just
        // reached.
        diggerSpeedUpgradeLevel = StoredCounts.Add(diggerSpeedUpgradeLevel, 1);
        Manager.controller.DiggerSpeedUpgrade(diggerSpeedUpgradeAmount, diggerSpeedUpgradeCost, diggerSpeedUpgradeLevel);
        Manager.datas.SetCoins(-diggerSpeedUpgradeCost);
        // Must stay last: raised any earlier, the first purchase would cost 10 instead of 5. The
        // addition saturates because a wrapped, negative price would be negated above and add
        // coins.
        diggerSpeedUpgradeCost = StoredCounts.Add(diggerSpeedUpgradeCost, DiggerPriceStep);
    }

    public void DiggerCapacityUpgrade()
    {
        diggerCapacityUpgradeLevel = StoredCounts.Add(diggerCapacityUpgradeLevel, 1);
        Manager.controller.DiggerCapacityUpgrade(diggerCapacityUpgradeAmount, diggerCapacityUpgradeCost, diggerCapacityUpgradeLevel);
        Manager.datas.SetCoins(-diggerCapacityUpgradeCost);
        diggerCapacityUpgradeCost = StoredCounts.Add(diggerCapacityUpgradeCost, DiggerPriceStep);
    }

    public void DiggerPowerUpgrade()
    {
        diggerPowerUpgradeLevel = StoredCounts.Add(diggerPowerUpgradeLevel, 1);
        Manager.controller.DiggerPowerUpgrade(diggerPowerUpgradeAmount, diggerPowerUpgradeCost, diggerPowerUpgradeLevel);
        Manager.datas.SetCoins(-diggerPowerUpgradeCost);
        diggerPowerUpgradeCost = StoredCounts.Add(diggerPowerUpgradeCost, DiggerPriceStep);
    }

    /// <summary>
    /// Paid in gems with the smaller step, so from the defaults successive purchases cost 1, 3 and
    /// 5.
    /// </summary>
    public void BaseHPUpgrade()
    {
        baseHPUpgradeLevel = StoredCounts.Add(baseHPUpgradeLevel, 1);
        Manager.controller.BaseHPUpgrade(baseHPUpgradeAmount, baseHPUpgradeCost, baseHPUpgradeLevel);
        Manager.datas.SetGems(-baseHPUpgradeCost);
        baseHPUpgradeCost = StoredCounts.Add(baseHPUpgradeCost, BasePriceStep);
    }

    public void CannonDamageUpgrade()
    {
        Log.Write("damage artmalı");
        cannonDamageUpgradeLevel = StoredCounts.Add(cannonDamageUpgradeLevel, 1);
        Manager.controller.CannonDamageUpgrade(cannonDamageUpgradeAmount, cannonDamageUpgradeCost, cannonDamageUpgradeLevel);
        Manager.datas.SetGems(-cannonDamageUpgradeCost);
        cannonDamageUpgradeCost = StoredCounts.Add(cannonDamageUpgradeCost, BasePriceStep);
    }

    /// <summary>
    /// The amount is passed on as a positive number; turning it into a reduction is left to the
    /// receiver.
    /// </summary>
    public void CannonFireRate()
    {
        cannonFireRateUpgradeLevel = StoredCounts.Add(cannonFireRateUpgradeLevel, 1);
        Manager.controller.CannonFireRateUpgrade(cannonFireRateUpgradeAmount, cannonFireRateUpgradeCost, cannonFireRateUpgradeLevel);
        Manager.datas.SetGems(-cannonFireRateUpgradeCost);
        cannonFireRateUpgradeCost = StoredCounts.Add(cannonFireRateUpgradeCost, BasePriceStep);
    }

    /// <summary>
    /// Only copies the values. It does not call the controller, so loading replays no purchase and
    /// charges nothing.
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
    /// Mirrors LoadData field by field. A new upgrade needs its cost and level in both methods, or
    /// its progress is lost between sessions.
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
