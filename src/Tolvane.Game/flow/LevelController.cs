/*
 * Relays level events between parts of the game that hold no reference to each other. A caller
 * invokes a public method, which raises the matching event at once, so the handlers have run by
 * the time the call returns. Apart from the ended flag the hub keeps no game state: totals, health
 * and wave numbers live in LevelData, which changes them first and then announces them here. Three
 * endings share that flag, and the game motor's prepare event clears it for the next game. Events
 * heard by pooled objects are kept in EventList fields, the others in ordinary C# events.
 */
using System.Globalization;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Each event has a delegate type of its own, so a handler variable typed for one event cannot be
/// passed to another even where the parameters match.
/// </summary>
public delegate void OnFirstTouchOccuredDelegate();
public delegate void OnLevelFailedDelegate();
public delegate void OnLevelCompletedDelegate();
public delegate void OnLevelDrawDelegate();
public delegate void OnStageCompletedDelegate();
public delegate void OnStageChangedDelegate(int nStage);
public delegate void OnLevelChangedDelegate(int nLevel);
/// <summary>
/// LevelData sends 0, the number of waves and the waves cleared: in a level of three waves,
/// clearing the second sends 0, 3, 2.
/// </summary>
public delegate void OnLevelProgressValueChangedDelegate(float fMin, float fMax, float fVal);
/// <summary>
/// Carries no score, so a listener has to read it from LevelData; the level manager zeroes the
/// score on a loss before it raises this.
/// </summary>
public delegate void OnScoreValueChangedDelegate();
/// <summary>
/// The amount is the total after the change, not the change itself. LevelData raises it from
/// SetGems but not from IncreaseGems, and coins work the same way.
/// </summary>
public delegate void OnGemsAmountChangedDelegate(int amount);
public delegate void OnCoinsAmountChangedDelegate(int amount);
public delegate void OnHealthChangeDelegate(float maxHP, float currentHP);
public delegate void OnPlayerDigTheCubeDelegate(SceneObject cube, float drillStrength);
public delegate void OnPlayerCollectTheGemDelegate(SceneObject gem, int diggerCapacity, int collectedGemsAmount);
public delegate void OnUpgradeZoneDelegate();
public delegate void OnSwitchToBattleDelegate();
public delegate void OnSwitchToBaseDelegate();
public delegate void OnSwitchToDiggingDelegate();
public delegate void OnEnemyGotHitDelegate(SceneObject enemy, float damage);
public delegate void OnUpgradeZoneDecalDelegate(float value);
public delegate void OnBattleZoneDecalDelegate(float value);
public delegate void OnDiggingZoneDecalDelegate(float value);
public delegate void OnBaseZoneDecalDelegate(float value);
public delegate void OnZoneExitDelegate();
public delegate void OnUpdatePanelClosedDelegate();
public delegate void OnDiggerSpeedUpgradeDelegate(float increaseAmount, int upgradeCost, int upgradeLevel);
public delegate void OnDiggerCapacityUpgradeDelegate(float increaseAmount, int upgradeCost, int upgradeLevel);
public delegate void OnDiggerPowerUpgradeDelegate(float increaseAmount, int upgradeCost, int upgradeLevel);
public delegate void OnBaseHPUpgradeDelegate(float increaseAmount, int upgradeCost, int upgradeLevel);
public delegate void OnCannonDamageUpgradeDelegate(float increaseAmount, int upgradeCost, int upgradeLevel);
public delegate void OnCannonFireRateUpgradeDelegate(float increaseAmount, int upgradeCost, int upgradeLevel);
public delegate void OnEnemySpawnEndedDelegate();
public delegate void OnEnemyHitToBaseDelegate(float damage);
public delegate void OnEnemyKillRewardDelegate();

/// <summary>
/// The hub through which the parts of a level talk: a raiser calls one operation, every subscriber
/// hears the event. Its one rule of its own: a level ends at most once per game (win, loss or draw).
/// </summary>
public sealed class LevelController : Component
{
    /// <summary>
    /// Set before an ending is raised, not after, so a handler that asks for another ending during
    /// the raise is turned away.
    /// </summary>
    bool isLevelEnded;

    // Every enemy and every cannonball in play listens to these, so subscriptions come and go with the
    // pool: keep them O(1).
    readonly EventList<OnLevelFailedDelegate> _onLevelFailed = new();
    readonly EventList<OnStageCompletedDelegate> _onStageCompleted = new();
    readonly EventList<OnEnemyGotHitDelegate> _onEnemyGotHit = new();

    // Room for one more pooled listener that may join in play: each cannonball and each enemy asks for its
    // own when it is made, so a wave's shots and spawns join without allocating.
    internal void ReserveBallListener()
    {
        // Covers the two events a ball is given room for; a ball that came to listen to a further
        // pooled event would need its reservation here as well.
        _onStageCompleted.Reserve(1);
        _onLevelFailed.Reserve(1);
    }

    internal void ReserveEnemyListener()
    {
        _onEnemyGotHit.Reserve(1);
        _onLevelFailed.Reserve(1);
    }

    /// <summary>True once this game's level has been won, lost or drawn.</summary>
    public bool IsLevelEnded => isLevelEnded;

    /// <summary>
    /// Delegates are immutable, so each subscription to a plain event like this one builds a new
    /// combined delegate. That is why events with pooled listeners are declared with accessors
    /// instead.
    /// </summary>
    public event OnFirstTouchOccuredDelegate? OnFirstTouchOccured;
    /// <summary>
    /// An event with its own accessors has no delegate behind it to invoke, so it is raised through
    /// its list, as FailLevel does.
    /// </summary>
    public event OnLevelFailedDelegate? OnLevelFailed
    {
        add => _onLevelFailed.Add(value);
        remove => _onLevelFailed.Remove(value);
    }
    public event OnLevelCompletedDelegate? OnLevelCompleted;
    public event OnLevelDrawDelegate? OnLevelDraw;
    public event OnStageCompletedDelegate? OnStageCompleted
    {
        add => _onStageCompleted.Add(value);
        remove => _onStageCompleted.Remove(value);
    }
    public event OnStageChangedDelegate? OnStageChanged;
    public event OnLevelChangedDelegate? OnLevelChanged;
    public event OnLevelProgressValueChangedDelegate? OnLevelProgressValueChanged;
    public event OnScoreValueChangedDelegate? OnScoreValueUpdated;
    public event OnGemsAmountChangedDelegate? OnGemsAmountChanged;
    public event OnCoinsAmountChangedDelegate? OnCoinsAmountChanged;
    public event OnHealthChangeDelegate? OnHealthChange;
    public event OnPlayerDigTheCubeDelegate? OnPlayerDigTheCube;
    public event OnPlayerCollectTheGemDelegate? OnPlayerCollectGem;
    public event OnUpgradeZoneDelegate? OnUpgradeZone;
    public event OnSwitchToBattleDelegate? OnSwitchToBattle;
    public event OnSwitchToBaseDelegate? OnSwitchToBase;
    public event OnSwitchToDiggingDelegate? OnSwitchToDigging;
    public event OnEnemyGotHitDelegate? OnEnemyGotHit
    {
        add => _onEnemyGotHit.Add(value);
        remove => _onEnemyGotHit.Remove(value);
    }
    public event OnUpgradeZoneDecalDelegate? OnUpgradeZoneDecal;
    public event OnBattleZoneDecalDelegate? OnBattleZoneDecal;
    public event OnDiggingZoneDecalDelegate? OnDiggingZoneDecal;
    public event OnBaseZoneDecalDelegate? OnBaseZoneDecal;
    public event OnZoneExitDelegate? OnZoneExit;
    public event OnUpdatePanelClosedDelegate? OnUpdatePanelClosed;
    public event OnDiggerSpeedUpgradeDelegate? OnDiggerSpeedUpgrade;
    public event OnDiggerCapacityUpgradeDelegate? OnDiggerCapacityUpgrade;
    public event OnDiggerPowerUpgradeDelegate? OnDiggerPowerUpgrade;
    public event OnBaseHPUpgradeDelegate? OnBaseHPUpgrade;
    public event OnCannonDamageUpgradeDelegate? OnCannonDamageUpgrade;
    public event OnCannonFireRateUpgradeDelegate? OnCannonFireRateUpgrade;
    public event OnEnemySpawnEndedDelegate? OnEnemySpawnEnded;
    public event OnEnemyHitToBaseDelegate? OnEnemyHitToBase;
    public event OnEnemyKillRewardDelegate? OnEnemyKillReward;

    /// <summary>
    /// The level manager adds this component before LevelData and subscribes itself later, so the
    /// ended flag is in line to be cleared before the new level is built.
    /// </summary>
    protected override void OnEnable()
    {
        GameMotor.Instance.OnPrepareNewGame += OnPrepareNewGame;
    }

    /// <summary>
    /// Asks for the motor through InstanceOrNull because it may already be gone when the scene is
    /// torn down, and then there is nothing to unsubscribe from.
    /// </summary>
    protected override void OnDisable()
    {
        var motor = GameMotor.InstanceOrNull;
        if (motor != null) motor.OnPrepareNewGame -= OnPrepareNewGame;
    }

    /// <summary>
    /// A rematch and a new level both reopen the endings, so the argument plays no part.
    /// </summary>
    void OnPrepareNewGame(bool bIsRematch) => isLevelEnded = false;

    public void FirstTouchOccured() => OnFirstTouchOccured?.Invoke();

    /// <summary>
    /// The level manager answers by zeroing the score and finishing the game as lost, all inside
    /// this call.
    /// </summary>
    public void FailLevel()
    {
        if (isLevelEnded) return;
        isLevelEnded = true;
        Log.Write("<color='purple'>LevelEventsManager OnLevelFailed</color>");
        _onLevelFailed.Raise(static h => h());
    }

    /// <summary>
    /// LevelData calls this when the last wave is cleared. The level manager's handler banks coins
    /// and gems, so the guard also keeps one win from being paid twice.
    /// </summary>
    public void CompleteLevel()
    {
        if (isLevelEnded) return;
        isLevelEnded = true;
        Log.Write("<color='purple'>LevelEventsManager OnLevelCompleted</color>");
        OnLevelCompleted?.Invoke();
    }

    /// <summary>
    /// The level manager finishes a drawn game with the same true result as a win, but through this
    /// separate event.
    /// </summary>
    public void DrawLevel()
    {
        if (isLevelEnded) return;
        isLevelEnded = true;
        Log.Write("<color='purple'>LevelEventsManager OnLevelDraw</color>");
        OnLevelDraw?.Invoke();
    }

    /// <summary>
    /// LevelData counts the waves in its handler: with three waves, the first two calls move its
    /// stage number from 1 to 2 and then 3, and the third calls CompleteLevel from within this
    /// raise.
    /// </summary>
    public void CompleteStage()
    {
        _onStageCompleted.Raise(static h => h());
    }

    /// <summary>
    /// Only announces the number; LevelData's stage number is left as it is. The invariant culture
    /// keeps the logged digits alike on every device.
    /// </summary>
    public void ChangeStage(int nStage)
    {
        Log.Write("<color='purple'>LevelEventsManager OnStageChanged: </color>" + nStage.ToString(CultureInfo.InvariantCulture));
        OnStageChanged?.Invoke(nStage);
    }

    public void ChangeLevel(int nLevel)
    {
        Log.Write("<color='purple'>LevelEventsManager OnLevelChanged: </color>" + nLevel.ToString(CultureInfo.InvariantCulture));
        OnLevelChanged?.Invoke(nLevel);
    }

    public void ChangeLevelProgressValue(float fMin, float fMax, float fVal) => OnLevelProgressValueChanged?.Invoke(fMin, fMax, fVal);

    public void UpdateScoreValue() => OnScoreValueUpdated?.Invoke();

    public void ChangeGemsAmount(int amount) => OnGemsAmountChanged?.Invoke(amount);

    public void ChangeCoinsAmount(int amount) => OnCoinsAmountChanged?.Invoke(amount);

    /// <summary>
    /// LevelData calls this after storing either the current or the maximum health. Change health
    /// through its setters, since a direct call here would leave the stored values behind what
    /// listeners were told.
    /// </summary>
    public void ChangeCurrentBaseHealth(float maxHP, float currentHealth)
    {
        Log.Write("can azalmalıLevelCtrl");
        OnHealthChange?.Invoke(maxHP, currentHealth);
    }

    public void PlayerDigTheCube(SceneObject cube, float drillStrength) => OnPlayerDigTheCube?.Invoke(cube, drillStrength);

    public void PlayerCollectGem(SceneObject gem, int diggerCapacity, int collectedGemsAmount) => OnPlayerCollectGem?.Invoke(gem, diggerCapacity, collectedGemsAmount);

    public void OpenTheUpgradePanel() => OnUpgradeZone?.Invoke();

    public void SwitchToBattle() => OnSwitchToBattle?.Invoke();

    public void SwitchToBase() => OnSwitchToBase?.Invoke();

    public void SwitchToDigging() => OnSwitchToDigging?.Invoke();

    /// <summary>
    /// The enemy and damage travel as an argument, so the lambda can be static and no closure is
    /// allocated per hit. All subscribers hear each hit; the enemy argument tells whose it was.
    /// </summary>
    public void EnemyGotHit(SceneObject enemy, float damage)
    {
        _onEnemyGotHit.Raise((enemy, damage), static (h, a) => h(a.enemy, a.damage));
    }

    public void UpgradeZoneDecal(float value) => OnUpgradeZoneDecal?.Invoke(value);

    public void BattleZoneDecal(float value) => OnBattleZoneDecal?.Invoke(value);

    public void DiggingZoneDecal(float value) => OnDiggingZoneDecal?.Invoke(value);

    public void BaseZoneDecal(float value) => OnBaseZoneDecal?.Invoke(value);

    public void ZoneExit() => OnZoneExit?.Invoke();

    public void UpdatePanelClosed() => OnUpdatePanelClosed?.Invoke();

    /// <summary>
    /// Cost and level are neighbouring ints in all the upgrade calls, so swapping them would
    /// compile without complaint.
    /// </summary>
    public void DiggerSpeedUpgrade(float increaseAmount, int upgradeCost, int upgradeLevel) => OnDiggerSpeedUpgrade?.Invoke(increaseAmount, upgradeCost, upgradeLevel);

    public void DiggerCapacityUpgrade(float increaseAmount, int upgradeCost, int upgradeLevel) => OnDiggerCapacityUpgrade?.Invoke(increaseAmount, upgradeCost, upgradeLevel);

    public void DiggerPowerUpgrade(float increaseAmount, int upgradeCost, int upgradeLevel) => OnDiggerPowerUpgrade?.Invoke(increaseAmount, upgradeCost, upgradeLevel);

    public void BaseHPUpgrade(float increaseAmount, int upgradeCost, int upgradeLevel) => OnBaseHPUpgrade?.Invoke(increaseAmount, upgradeCost, upgradeLevel);

    public void CannonDamageUpgrade(float increaseAmount, int upgradeCost, int upgradeLevel) => OnCannonDamageUpgrade?.Invoke(increaseAmount, upgradeCost, upgradeLevel);

    public void CannonFireRateUpgrade(float increaseAmount, int upgradeCost, int upgradeLevel) => OnCannonFireRateUpgrade?.Invoke(increaseAmount, upgradeCost, upgradeLevel);

    /// <summary>
    /// Says only that spawning has ended; a cleared wave is announced separately through
    /// CompleteStage.
    /// </summary>
    public void EnemySpawnEnded() => OnEnemySpawnEnded?.Invoke();

    /// <summary>
    /// Takes no health off the base itself: the damage is handed to the subscribers as given.
    /// </summary>
    public void EnemyHitsTheBase(float damage) => OnEnemyHitToBase?.Invoke(damage);

    public void EnemyKillReward() => OnEnemyKillReward?.Invoke();
}
