namespace Tolvane;

/// <summary>
/// The six purchases behind the upgrade panel's buttons, as the upgrade component offers them. Each
/// raises its upgrade event on the level event hub and takes the price; the panel learns of it from
/// the event.
/// </summary>
public interface IUpgradePurchases
{
    void DiggerSpeedUpgrade();
    void DiggerCapacityUpgrade();
    void DiggerPowerUpgrade();
    void BaseHPUpgrade();
    void CannonDamageUpgrade();
    void CannonFireRate();
}
