using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The upgrade panel of the HUD: it opens from the upgrade zone and freezes game time, shows the next
/// price and the level of each upgrade, lets a button be pressed only while the player holds enough of
/// its currency (coins for the digger, gems for the base and the cannon), and closes on a tap on the
/// open scene. The purchases themselves are the upgrade component's; the panel hears of them from the
/// hub's upgrade events.
/// </summary>
public sealed partial class ViewPlayController
{
    // The panel shows the next price with the upgrade component's own steps, so the two always agree.
    const int nDiggerPriceStep = Upgrades.DiggerPriceStep, nBasePriceStep = Upgrades.BasePriceStep;

    IUpgradePurchases? _purchases;

    /// <summary>The upgrade component the buttons buy from: the scene's one, found when first needed.</summary>
    public IUpgradePurchases? Purchases
    {
        get => _purchases ??= scene.FindFirst<IUpgradePurchases>();
        set => _purchases = value;
    }

    /// <summary>Wires the six buttons to the purchases of the same name.</summary>
    public void BindUpgradeButtons()
    {
        diggerSpeedUpgradeButton.onClick.AddListener(() => Purchases?.DiggerSpeedUpgrade());
        diggerCapacityUpgradeButton.onClick.AddListener(() => Purchases?.DiggerCapacityUpgrade());
        diggerPowerUpgradeButton.onClick.AddListener(() => Purchases?.DiggerPowerUpgrade());
        baseHPUpgradeButton.onClick.AddListener(() => Purchases?.BaseHPUpgrade());
        cannonDamageUpgradeButton.onClick.AddListener(() => Purchases?.CannonDamageUpgrade());
        cannonFireRateUpgradeButton.onClick.AddListener(() => Purchases?.CannonFireRate());
    }

    public void OpenTheUpgradePanel()
    {
        Time.TimeScale = 0f;
        upgradePanel.SetActive(true);
        joystickImage.catchTouches = false;
        exitButton.raycastTarget = pauseButton.raycastTarget = false;
        onboardingUpdateArrow.gameObject.SetActive(false);
    }

    public void CloseTheUpgradePanel()
    {
        Time.TimeScale = 1f;
        upgradePanel.SetActive(false);
        joystickImage.catchTouches = true;
        exitButton.raycastTarget = pauseButton.raycastTarget = true;
        _hub?.UpdatePanelClosed();
        if (firstPlay && !onboardingDiggingArrow.gameObject.activeSelf) onboardingBattleArrow.gameObject.SetActive(true);
    }

    bool AnUpgradeIsAffordable()
        => totalCoins >= Math.Min(diggerSpeedUpgradeCost, Math.Min(diggerCapacityUpgradeCost, diggerPowerUpgradeCost))
           || totalGems >= Math.Min(baseHPUpgradeCost, Math.Min(cannonDamageUpgradeCost, cannonFireRateUpgradeCost));

    public void ManageUpgradeButtons()
    {
        diggerSpeedUpgradeButton.interactable = totalCoins >= diggerSpeedUpgradeCost;
        diggerCapacityUpgradeButton.interactable = totalCoins >= diggerCapacityUpgradeCost;
        diggerPowerUpgradeButton.interactable = totalCoins >= diggerPowerUpgradeCost;
        baseHPUpgradeButton.interactable = totalGems >= baseHPUpgradeCost;
        cannonDamageUpgradeButton.interactable = totalGems >= cannonDamageUpgradeCost;
        cannonFireRateUpgradeButton.interactable = totalGems >= cannonFireRateUpgradeCost;
    }

    // A tap on the open scene (a press that hits nothing that catches touches) resumes game time and
    // closes the panel. The mouse's left button is the finger, so a click counts as a tap.
    void TapCheck()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        var motor = GameMotor.Instance;
        if (!motor.IsPlaying() || !InputHelper.IsMouseOrTouchExists()) return;
        if (Time.TimeScale == 0f) Time.TimeScale = 1f;
        if (upgradePanel.activeSelf && motor.IsPlaying() && InputHelper.IsMouseOrTouchExists()) CloseTheUpgradePanel();
    }

    // ---- what a purchase changes on the panel ----

    public void ManageDiggerSpeedUpgradeTexts(float increaseAmount, int cost, int upgradeLevel)
    {
        diggerSpeedUpgradeCost = Show(diggerSpeedUpgradeCostText, cost + nDiggerPriceStep);
        diggerSpeedUpgradeLevel = ShowLevel(diggerSpeedUpgradeLevelText, upgradeLevel);
        totalCoins = Datas.nCoins;
    }

    public void ManageDiggerCapacityUpgradeTexts(float increaseAmount, int cost, int upgradeLevel)
    {
        diggerCapacityUpgradeCost = Show(diggerCapacityUpgradeCostText, cost + nDiggerPriceStep);
        diggerCapacityUpgradeLevel = ShowLevel(diggerCapacityUpgradeLevelText, upgradeLevel);
        totalCoins = Datas.nCoins;
        capacity += (int)increaseAmount;
        PrepareLoadLabels();
    }

    public void ManageDiggerPowerUpgradeTexts(float increaseAmount, int cost, int upgradeLevel)
    {
        diggerPowerUpgradeCost = Show(diggerPowerUpgradeCostText, cost + nDiggerPriceStep);
        diggerPowerUpgradeLevel = ShowLevel(diggerPowerUpgradeLevelText, upgradeLevel);
        totalCoins = Datas.nCoins;
    }

    public void ManageBaseHPUpgradeTexts(float increaseAmount, int cost, int upgradeLevel)
    {
        baseHPUpgradeCost = Show(baseHPUpgradeCostText, cost + nBasePriceStep);
        baseHPUpgradeLevel = ShowLevel(baseHPUpgradeLevelText, upgradeLevel);
        totalGems = Datas.nGems;
    }

    public void ManageCannonDamageUpgradeTexts(float increaseAmount, int cost, int upgradeLevel)
    {
        cannonDamageUpgradeCost = Show(cannonDamageUpgradeCostText, cost + nBasePriceStep);
        cannonDamageUpgradeLevel = ShowLevel(cannonDamageUpgradeLevelText, upgradeLevel);
        totalGems = Datas.nGems;
    }

    public void ManageCannonFireRateUpgradeTexts(float increaseAmount, int cost, int upgradeLevel)
    {
        cannonFireRateUpgradeCost = Show(cannonFireRateUpgradeCostText, cost + nBasePriceStep);
        cannonFireRateUpgradeLevel = ShowLevel(cannonFireRateUpgradeLevelText, upgradeLevel);
        totalGems = Datas.nGems;
    }

    static int Show(UiText text, int price)
    {
        text.text = Number(price);
        return price;
    }

    static int ShowLevel(UiText text, int level)
    {
        text.text = LevelLabel(level);
        return level;
    }
}
