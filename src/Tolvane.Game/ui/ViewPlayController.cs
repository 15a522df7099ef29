using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The play HUD: level labels and progress, score, the gem and coin counters with their pop, the
/// digger's load and the capacity-full message, the level and wave label, the zone indicators, the
/// base's health in battle, the wave-completed badge, the first-play guidance, and the pause and exit
/// buttons. It also hosts the upgrade panel (the other half of this class). It only displays what the
/// game state machine and the level event hub announce; its one saved value is whether the first-play
/// guidance is still due.
/// </summary>
public sealed partial class ViewPlayController : Component, IDataPersistence
{
    /// <summary>
    /// These three are trigger names handed to the animators, so they must match the triggers
    /// defined there.
    /// </summary>
    public const string strCoinAnim = "coinEarned";
    public const string strGemAnim = "gemEarned";
    public const string strHealthHitAnim = "baseHit";
    /// <summary>How long the health bar's fill takes to fade back from the hit colour.</summary>
    public const float fHealthFlashSeconds = 0.2f;
    /// <summary>Seconds in a zone at which its indicator is full: the zones act there.</summary>
    const float fZoneFullSeconds = 1.5f;
    const float fControlsHelpersSeconds = 3f;
    /// <summary>
    /// The badge grows to 1.5 times its size in half a second and shrinks back in another half, so
    /// it is up for one second in all.
    /// </summary>
    const float fBadgePeakScale = 1.5f, fBadgeHalfSeconds = 0.5f;

    public UiView view = null!;
    public ScreenName screenName = ScreenName.Map;
    public UiSlider? sliderLevelProgress;
    public UiText? textLevelFrom;
    public UiText? textLevelTo;
    public UiText? textScore;
    public SceneObject? goControlsHelpers;
    public UiText gemsText = null!;
    public UiText coinsText = null!;
    public UiText waveText = null!;
    public UiText capacityText = null!;
    public UiText diggerSpeedUpgradeCostText = null!;
    public UiText diggerSpeedUpgradeLevelText = null!;
    public UiText diggerCapacityUpgradeCostText = null!;
    public UiText diggerCapacityUpgradeLevelText = null!;
    public UiText diggerPowerUpgradeCostText = null!;
    public UiText diggerPowerUpgradeLevelText = null!;
    public UiText baseHPUpgradeCostText = null!;
    public UiText baseHPUpgradeLevelText = null!;
    public UiText cannonDamageUpgradeCostText = null!;
    public UiText cannonDamageUpgradeLevelText = null!;
    public UiText cannonFireRateUpgradeCostText = null!;
    public UiText cannonFireRateUpgradeLevelText = null!;
    public UiText collectGemsText = null!;
    public UiText[] zoneTexts = Array.Empty<UiText>();
    public int diggerSpeedUpgradeCost = 5;
    public int diggerCapacityUpgradeCost = 5;
    public int diggerPowerUpgradeCost = 5;
    public int baseHPUpgradeCost = 1;
    public int cannonDamageUpgradeCost = 1;
    public int cannonFireRateUpgradeCost = 1;
    public int diggerSpeedUpgradeLevel = 1;
    public int diggerCapacityUpgradeLevel = 1;
    public int diggerPowerUpgradeLevel = 1;
    public int baseHPUpgradeLevel = 1;
    public int cannonDamageUpgradeLevel = 1;
    public int cannonFireRateUpgradeLevel = 1;
    public int totalCoins;
    public int totalGems;
    public int capacity = 3;
    public UiButton diggerSpeedUpgradeButton = null!;
    public UiButton diggerCapacityUpgradeButton = null!;
    public UiButton diggerPowerUpgradeButton = null!;
    public UiButton baseHPUpgradeButton = null!;
    public UiButton cannonDamageUpgradeButton = null!;
    public UiButton cannonFireRateUpgradeButton = null!;
    public SceneObject capacityTextParent = null!;
    public SceneObject waveTextParent = null!;
    public SceneObject upgradePanel = null!;
    public UiSlider healthSlider = null!;
    /// <summary>Pops the health bar at each hit on the base (may be absent).</summary>
    public Animator? healthAnimator;
    public Joystick joystickImage = null!;
    // The corner buttons lie under the upgrade panel's shade while it is open: a tap there is a tap on the
    // scene (it closes the panel), never a way out of the level from behind it.
    public UiButton exitButton = null!, pauseButton = null!;
    public UiImage upgradeZoneIndicator = null!;
    public UiImage diggingZoneIndicator = null!;
    public UiImage battleZoneIndicator = null!;
    public UiImage baseZoneIndicator = null!;
    public UiImage waveCompletedImage = null!;
    public UiImage onboardingUpdateArrow = null!;
    public UiImage onboardingDiggingArrow = null!;
    public UiImage onboardingBattleArrow = null!;
    public Animator gemAnimator = null!;
    public Animator coinAnimator = null!;
    public bool firstPlay;

    /// <summary>
    /// The motor and hub are kept from OnEnable, so that OnDisable unsubscribes from the very
    /// objects that were subscribed to.
    /// </summary>
    GameMotor? _motor;
    LevelController? _hub;

    static LevelData Datas => LevelManager.Instance.datas;

    // ---- subscriptions ----

    protected override void OnEnable()
    {
        PrepareLoadLabels();
        _motor = GameMotor.Instance;
        _hub = LevelManager.Instance.controller;
        _motor.OnPrepareNewGame += OnPrepareNewGame;
        _motor.OnStartGame += OnStartGame;
        _hub.OnStageCompleted += OnStageCompleted;
        _hub.OnLevelProgressValueChanged += OnLevelProgressValueChanged;
        _hub.OnScoreValueUpdated += OnScoreValueChanged;
        _hub.OnGemsAmountChanged += ManageGemsText;
        _hub.OnCoinsAmountChanged += ManageCoinsText;
        _hub.OnUpgradeZone += OpenTheUpgradePanel;
        _hub.OnSwitchToBattle += ManageWaveText;
        _hub.OnSwitchToBattle += OnSwitchToBattle;
        _hub.OnSwitchToDigging += OnSwitchToDigging;
        _hub.OnSwitchToBase += OnSwitchToBase;
        _hub.OnBaseZoneDecal += ManageBaseZoneIndicator;
        _hub.OnDiggingZoneDecal += ManageDiggingZoneIndicator;
        _hub.OnUpgradeZoneDecal += ManageUpgradeZoneIndicator;
        _hub.OnBattleZoneDecal += ManageBattleZoneIndicator;
        _hub.OnZoneExit += CloseZoneIndicator;
        _hub.OnHealthChange += ManageHealthSlider;
        _hub.OnDiggerCapacityUpgrade += ManageDiggerCapacityUpgradeTexts;
        _hub.OnDiggerSpeedUpgrade += ManageDiggerSpeedUpgradeTexts;
        _hub.OnDiggerPowerUpgrade += ManageDiggerPowerUpgradeTexts;
        _hub.OnBaseHPUpgrade += ManageBaseHPUpgradeTexts;
        _hub.OnCannonDamageUpgrade += ManageCannonDamageUpgradeTexts;
        _hub.OnCannonFireRateUpgrade += ManageCannonFireRateUpgradeTexts;
        _hub.OnPlayerCollectGem += ManageCapacityText;
        EnableGuidance();
    }

    protected override void OnDisable()
    {
        if (_motor != null)
        {
            _motor.OnPrepareNewGame -= OnPrepareNewGame;
            _motor.OnStartGame -= OnStartGame;
        }
        DisableGuidance();
        if (_hub == null) return;
        _hub.OnStageCompleted -= OnStageCompleted;
        _hub.OnLevelProgressValueChanged -= OnLevelProgressValueChanged;
        _hub.OnScoreValueUpdated -= OnScoreValueChanged;
        _hub.OnGemsAmountChanged -= ManageGemsText;
        _hub.OnCoinsAmountChanged -= ManageCoinsText;
        _hub.OnUpgradeZone -= OpenTheUpgradePanel;
        _hub.OnSwitchToBattle -= ManageWaveText;
        _hub.OnSwitchToBattle -= OnSwitchToBattle;
        _hub.OnSwitchToDigging -= OnSwitchToDigging;
        _hub.OnSwitchToBase -= OnSwitchToBase;
        _hub.OnBaseZoneDecal -= ManageBaseZoneIndicator;
        _hub.OnDiggingZoneDecal -= ManageDiggingZoneIndicator;
        _hub.OnUpgradeZoneDecal -= ManageUpgradeZoneIndicator;
        _hub.OnBattleZoneDecal -= ManageBattleZoneIndicator;
        _hub.OnZoneExit -= CloseZoneIndicator;
        _hub.OnHealthChange -= ManageHealthSlider;
        _hub.OnDiggerCapacityUpgrade -= ManageDiggerCapacityUpgradeTexts;
        _hub.OnDiggerSpeedUpgrade -= ManageDiggerSpeedUpgradeTexts;
        _hub.OnDiggerPowerUpgrade -= ManageDiggerPowerUpgradeTexts;
        _hub.OnBaseHPUpgrade -= ManageBaseHPUpgradeTexts;
        _hub.OnCannonDamageUpgrade -= ManageCannonDamageUpgradeTexts;
        _hub.OnCannonFireRateUpgrade -= ManageCannonFireRateUpgradeTexts;
        _hub.OnPlayerCollectGem -= ManageCapacityText;
    }

    // ---- saving ----

    public void LoadData(GameData data)
    {
        diggerSpeedUpgradeCost = data.diggerSpeedUpgradeCost;
        diggerCapacityUpgradeCost = data.diggerCapacityUpgradeCost;
        diggerPowerUpgradeCost = data.diggerPowerUpgradeCost;
        baseHPUpgradeCost = data.baseHPUpgradeCost;
        cannonDamageUpgradeCost = data.cannonDamageUpgradeCost;
        cannonFireRateUpgradeCost = data.cannonFireRateUpgradeCost;
        diggerSpeedUpgradeLevel = data.diggerSpeedUpgradeLevel;
        diggerCapacityUpgradeLevel = data.diggerCapacityUpgradeLevel;
        diggerPowerUpgradeLevel = data.diggerPowerUpgradeLevel;
        baseHPUpgradeLevel = data.baseHPUpgradeLevel;
        cannonDamageUpgradeLevel = data.cannonDamageUpgradeLevel;
        cannonFireRateUpgradeLevel = data.cannonFireRateUpgradeLevel;
        firstPlay = data.firstPlay;
        capacity = data.diggerCapacity;
        PrepareLoadLabels();
        // A record from before the hint was kept has no word of it: past level 1 its player has aimed.
        aimHintDue = !data.aimTaught && data.currentLevel <= 1;
    }

    public void SaveData(GameData data)
    {
        data.firstPlay = firstPlay;
        data.aimTaught = !aimHintDue;
    }

    // ---- the phases ----

    void OnPrepareNewGame(bool bIsRematch)
    {
        // A level left with the panel open must not start frozen behind a panel nobody asked for.
        if (upgradePanel.activeSelf) CloseTheUpgradePanel();
        UpdateLevelLabels();
        var d = Datas;
        totalGems = d.nGems;
        totalCoins = d.nCoins;
        healthSlider.gameObject.SetActive(false);
        gemsText.text = Number(totalGems);
        coinsText.text = Number(totalCoins);
        diggerPowerUpgradeCostText.text = Number(diggerPowerUpgradeCost);
        diggerPowerUpgradeLevelText.text = LevelLabel(diggerPowerUpgradeLevel);
        diggerSpeedUpgradeCostText.text = Number(diggerSpeedUpgradeCost);
        diggerSpeedUpgradeLevelText.text = LevelLabel(diggerSpeedUpgradeLevel);
        diggerCapacityUpgradeCostText.text = Number(diggerCapacityUpgradeCost);
        diggerCapacityUpgradeLevelText.text = LevelLabel(diggerCapacityUpgradeLevel);
        baseHPUpgradeCostText.text = Number(baseHPUpgradeCost);
        baseHPUpgradeLevelText.text = LevelLabel(baseHPUpgradeLevel);
        cannonDamageUpgradeCostText.text = Number(cannonDamageUpgradeCost);
        cannonDamageUpgradeLevelText.text = LevelLabel(cannonDamageUpgradeLevel);
        cannonFireRateUpgradeCostText.text = Number(cannonFireRateUpgradeCost);
        cannonFireRateUpgradeLevelText.text = LevelLabel(cannonFireRateUpgradeLevel);
        waveText.text = LevelLabel(d.nLevelNumber);
        waveTextParent.SetActive(true);
        PrepareGuidance(bIsRematch);
    }

    /// <summary>
    /// Shows the current level and the one after it at the two ends of the progress bar: at level 3
    /// they read 3 and 4.
    /// </summary>
    public void UpdateLevelLabels()
    {
        int n = Datas.nLevelNumber;
        if (textLevelFrom != null) textLevelFrom.text = Number(n);
        if (textLevelTo != null) textLevelTo.text = Number(n + 1);
    }

    void OnStartGame()
    {
        if (!firstPlay) return;
        StartRoutine(ShowControlsHelpers(true));
        // A level left after a dig keeps the step it had reached (one arrow at a time), but not an arrow to
        // the upgrades with nothing to buy there: a trip left halfway banked nothing, and digging is what to do.
        if (onboardingUpdateArrow.gameObject.activeSelf && !AnUpgradeIsAffordable()) onboardingUpdateArrow.gameObject.SetActive(false);
        if (!onboardingUpdateArrow.gameObject.activeSelf && !onboardingBattleArrow.gameObject.activeSelf)
            onboardingDiggingArrow.gameObject.SetActive(true);
    }

    /// <summary>
    /// True shows the help, waits three seconds and hides it; false hides it at once. As an
    /// iterator it does nothing when merely called: StartRoutine has to run it.
    /// </summary>
    IEnumerator<Wait> ShowControlsHelpers(bool bShow)
    {
        if (goControlsHelpers == null) yield break;
        if (bShow)
        {
            goControlsHelpers.SetActive(true);
            yield return Wait.ForSeconds(fControlsHelpersSeconds);
            goControlsHelpers.SetActive(false);
            yield break;
        }
        goControlsHelpers.SetActive(false);
    }

    // ---- numbers ----

    void OnLevelProgressValueChanged(float fMin, float fMax, float fVal)
    {
        if (sliderLevelProgress == null) return;
        // The range goes in before the value, so the new value is placed against the new bounds
        // and not the previous ones.
        sliderLevelProgress.minValue = fMin;
        sliderLevelProgress.maxValue = fMax;
        sliderLevelProgress.value = fVal;
    }

    void OnScoreValueChanged()
    {
        if (textScore != null) textScore.text = Number(Datas.nScore);
    }

    /// <summary>
    /// The label takes the amount the event carries, while totalGems is read from the level data,
    /// since that copy decides which gem-priced buttons can be pressed. The pop plays on every
    /// call, whichever way the amount moved.
    /// </summary>
    public void ManageGemsText(int amount)
    {
        gemAnimator.SetTrigger(strGemAnim);
        gemsText.text = Number(amount);
        totalGems = Datas.nGems;
    }

    public void ManageCoinsText(int amount)
    {
        coinAnimator.SetTrigger(strCoinAnim);
        coinsText.text = Number(amount);
        // Feeds the price check of the three digger buttons, which are paid for in coins.
        totalCoins = Datas.nCoins;
    }

    // ---- layouts by the player's state ----

    void OnSwitchToDigging()
    {
        capacityTextParent.SetActive(true);
        onboardingDiggingArrow.gameObject.SetActive(false);
        // Keeps the shown limit at three or more: a capacity of 0, 1 or 2 becomes 3, and 4 stays
        // 4. The next line then shows an empty load such as "0/3", and since the limit is never 0
        // here, that call cannot bring up the capacity-full message.
        if (capacity <= 2) capacity = 3;
        ManageCapacityText(null, capacity, 0);
        if (firstPlay) collectGemsText.gameObject.SetActive(true);
        waveTextParent.SetActive(false);
    }

    // The load's labels ("0/3" to "3/3") are made when the capacity is known (loading, buying), not at
    // a trip's gems: a label is made the first time it is shown.
    void PrepareLoadLabels()
    {
        int cap = Math.Max(capacity, 3);
        for (int n = 0; n <= cap && n <= 999; n++) UiNumbers.Text("", n, UiStrings.LoadSeparator, cap);
    }

    /// <summary>
    /// The parameter hides the field of the same name, hence the "this." below. With 2 gems of 5
    /// the label reads "2/5" and the method returns; with 5 of 5 it reads "5/5" and the full
    /// message comes up, to stay until OnSwitchToBase hides it.
    /// </summary>
    public void ManageCapacityText(SceneObject? gem, int capacity, int collectedGemsAmount)
    {
        this.capacity = capacity;
        capacityText.text = UiNumbers.Text("", collectedGemsAmount, UiStrings.LoadSeparator, capacity);
        if (collectedGemsAmount != capacity) return;
        collectGemsText.text = UiStrings.CapacityFull;
        collectGemsText.gameObject.SetActive(true);
    }

    void OnSwitchToBase()
    {
        capacityTextParent.SetActive(false);
        collectGemsText.gameObject.SetActive(false);
        CloseZoneIndicator();
        if (firstPlay) onboardingUpdateArrow.gameObject.SetActive(true);
        // Each label fades in once the camera has settled on the base (ZoneLabelFade, every frame).
        foreach (var t in zoneTexts)
        {
            t.gameObject.SetActive(true);
            t.SetRenderAlpha(ZoneLabelFade.Resting ? 1f : 0f);
        }
        waveText.text = LevelLabel(Datas.nLevelNumber);
        waveTextParent.SetActive(true);
    }

    /// <summary>
    /// Builds the two-line label from the level data: level 3 at stage 2 reads "LEVEL 3" with "WAVE
    /// 2" under it.
    /// </summary>
    void ManageWaveText()
    {
        var d = Datas;
        waveText.text = UiNumbers.Text(UiStrings.Level, d.nLevelNumber, UiStrings.WaveLine, d.nStageNumber);
        waveTextParent.SetActive(true);
    }

    void OnSwitchToBattle()
    {
        CloseZoneIndicator();
        ManageWaveText();
        healthSlider.gameObject.SetActive(true);
        // The first battle ends the first-play guidance whichever arrow was up: none points at a pad
        // while the battle is on, and none comes back after it.
        if (firstPlay)
        {
            firstPlay = false;
            onboardingDiggingArrow.gameObject.SetActive(false);
            onboardingUpdateArrow.gameObject.SetActive(false);
            onboardingBattleArrow.gameObject.SetActive(false);
        }
        foreach (var t in zoneTexts) t.gameObject.SetActive(false);
        StartBattleGuidance();
    }

    // ---- zones ----

    void ManageUpgradeZoneIndicator(float value) => Fill(upgradeZoneIndicator, value);
    void ManageDiggingZoneIndicator(float value) => Fill(diggingZoneIndicator, value);
    void ManageBattleZoneIndicator(float value) => Fill(battleZoneIndicator, value);
    void ManageBaseZoneIndicator(float value) => Fill(baseZoneIndicator, value);

    /// <summary>
    /// Maps the seconds spent in a zone onto the fill, so 0.75 of the 1.5 seconds gives half. Each
    /// call also switches the indicator on, so CloseZoneIndicator has to come after the last one
    /// for it to disappear.
    /// </summary>
    static void Fill(UiImage indicator, float seconds)
    {
        indicator.gameObject.SetActive(true);
        indicator.fillAmount = seconds.Remap(0f, fZoneFullSeconds, 0f, 1f);
    }

    /// <summary>
    /// Takes no argument, as the zone-exit event does not say which zone was left, so all four
    /// indicators are switched off. The switches to base and to battle call it too, to clear an
    /// indicator still showing from the pad.
    /// </summary>
    public void CloseZoneIndicator()
    {
        upgradeZoneIndicator.gameObject.SetActive(false);
        diggingZoneIndicator.gameObject.SetActive(false);
        battleZoneIndicator.gameObject.SetActive(false);
        baseZoneIndicator.gameObject.SetActive(false);
    }

    // ---- battle ----

    Color healthColor = UiPalette.HealthFull;
    /// <summary>
    /// Seconds of hit flash still to run, from fHealthFlashSeconds down to 0, where 0 means no
    /// flash. ManageHealthSlider sets it, Update counts it down and ShowHealthColor turns it into a
    /// colour.
    /// </summary>
    float healthFlashLeft;

    void ManageHealthSlider(float maxHP, float currentHP)
    {
        // Read before the new value is written, because comparing the two is how a hit is told
        // from a repair. With 120 health in full, a fall from 60 to 30 takes the bar from 0.5 to
        // 0.25 and counts as a hit; an equal or higher value does not.
        float before = healthSlider.value;
        healthSlider.value = currentHP.Remap(0f, maxHP, 0f, 1f);
        // Green when whole, through yellow to red as the base falls.
        healthColor = Color.Lerp(UiPalette.HealthLow, UiPalette.HealthFull, healthSlider.normalizedValue);
        // A hit shows where the eye is: the bar flashes and pops (a repair or a new wave does not).
        if (healthSlider.value < before && healthSlider.gameObject.activeInHierarchy)
        {
            // A hit during a flash starts it again at full length instead of adding to it.
            healthFlashLeft = fHealthFlashSeconds;
            healthAnimator?.SetTrigger(strHealthHitAnim);
        }
        // Painted here at once, because Update repaints the bar only while a flash is running.
        ShowHealthColor();
    }

    /// <summary>
    /// The share of flash time left is the weight of the hit colour: with 0.2 seconds left the bar
    /// is wholly that colour, with 0.1 it is half way, and at 0 it shows the plain health colour.
    /// </summary>
    void ShowHealthColor() =>
        healthSlider.fillColor = healthFlashLeft > 0f
            ? Color.Lerp(healthColor, UiPalette.HealthHit, healthFlashLeft / fHealthFlashSeconds)
            : healthColor;

    void OnStageCompleted()
    {
        waveTextParent.SetActive(false);
        healthSlider.gameObject.SetActive(false);
        StartRoutine(ManageWaveCompletedImage());
        EndBattleGuidance();
    }

    /// <summary>
    /// Each wait lasts as long as the scaling started before it, so the badge begins to shrink when
    /// its growth is due to end and is hidden when it is back at scale 1, ready for the next wave.
    /// </summary>
    IEnumerator<Wait> ManageWaveCompletedImage()
    {
        var badge = waveCompletedImage.transform;
        waveCompletedImage.gameObject.SetActive(true);
        badge.ScaleTo(fBadgePeakScale, fBadgeHalfSeconds);
        yield return Wait.ForSeconds(fBadgeHalfSeconds);
        badge.ScaleTo(1f, fBadgeHalfSeconds);
        yield return Wait.ForSeconds(fBadgeHalfSeconds);
        waveCompletedImage.gameObject.SetActive(false);
    }

    // ---- the view and the buttons ----

    public void OnVisibilityChanged(float f)
    {
        // Both the end value and the settled state are required, so the values passed during a
        // transition trigger neither OnShow nor OnHide.
        if (f == 1f && view.visibility == UiViewVisibility.Visible) OnShow();
        else if (f == 0f && view.visibility == UiViewVisibility.NotVisible) OnHide();
    }

    public void OnShow()
    {
        Log.Write("<color='green'>ViewPlayController OnShow</color>");
        AnalyticsManager.ScreenVisit(screenName, null);
    }

    public void OnHide() => Log.Write("<color='yellow'>ViewPlayController OnHide</color>");

    /// <summary>
    /// Only asks the state machine to pause. The pause screen appears, and game time stops, when
    /// that screen hears of the state change.
    /// </summary>
    public void OnButtonPauseClick() => GameMotor.Instance.PauseGame();

    /// <summary>
    /// The pause screen's exit button calls this as well, so both ways out of a level go through
    /// here.
    /// </summary>
    public void OnButtonExitClick() => GameMotor.Instance.ExitGame(true);

    protected override void Update()
    {
        ManageUpgradeButtons();
        TapCheck();
        ZoneLabelFade.Follow(zoneTexts, Time.UnscaledDeltaTime);
        UpdateGuidance();
        if (healthFlashLeft > 0f)
        {
            healthFlashLeft = MathF.Max(0f, healthFlashLeft - Time.UnscaledDeltaTime);
            ShowHealthColor();
        }
    }

    static string Number(int n) => UiNumbers.Text(n);
    /// <summary>
    /// Makes labels such as "LEVEL 3" for the level display and the upgrade levels alike; UiNumbers
    /// keeps the composed text, so repeated calls usually find it ready.
    /// </summary>
    static string LevelLabel(int n) => UiNumbers.Text(UiStrings.Level, n);
}
