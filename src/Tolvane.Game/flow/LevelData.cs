using System.Globalization;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The numbers of the game in progress: level and wave, score, the player's wallet, the base's health
/// and the cannon's damage. Lives on the level manager's object; others reach it as its <c>datas</c>.
/// </summary>
public sealed class LevelData : Component, IDataPersistence
{
    /// <summary>Waves in a level, unless a level says otherwise.</summary>
    public const int StagesPerLevel = 3;

    public int nLevelNumber;
    public int nStageNumber = 1;
    public int nStagesCount = StagesPerLevel;
    public int nLevelSize = 1;
    public int nThemeNumber = 1;
    public int nGamePrepareCount;
    public bool bIsFirstTouchOccured;
    public bool bIsLevelFinished;
    public int nScore;
    // A running total of frames' steps: a double, as the clock's totals are.
    public double fRunDuration;
    public int nReviveCount;
    public int nCoins;
    public int nGems;
    public int nMagicBoxes;
    /// <summary>
    /// Saved with the progress, unlike baseHP, which LoadData leaves as it is.
    /// </summary>
    public float maxBaseHP;
    public float baseHP;
    public float cannonDamage;

    LevelController? _hub;

    /// <summary>
    /// Looked up on first use, which is in OnEnable, so LevelManager must have set its controller
    /// before it adds this component.
    /// </summary>
    LevelController Hub => _hub ??= LevelManager.Instance.controller;

    protected override void Awake() => ResetValues(true);

    protected override void OnEnable()
    {
        var motor = GameMotor.Instance;
        motor.OnPrepareNewGame += OnPrepareNewGame;
        motor.OnFinishGame += OnFinishGame;
        Hub.OnStageCompleted += OnStageCompleted;
    }

    protected override void OnDisable()
    {
        var motor = GameMotor.InstanceOrNull;
        if (motor != null)
        {
            motor.OnPrepareNewGame -= OnPrepareNewGame;
            motor.OnFinishGame -= OnFinishGame;
        }
        // Tests the cached field rather than Hub, whose getter could look up LevelManager.Instance
        // during teardown.
        if (_hub != null) _hub.OnStageCompleted -= OnStageCompleted;
    }

    protected override void Update()
    {
        // The run lasts as long as the game is being played, in game time (so not while paused or frozen).
        var motor = GameMotor.InstanceOrNull;
        if (motor != null && motor.IsPlaying()) fRunDuration += Time.DeltaTime;

        if (bIsFirstTouchOccured || !InputHelper.IsMouseOrTouchExists()) return;
        // The desktop's mouse is the one touch, so the touch test serves phones and desktops alike.
        if (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began) OnFirstTouchOccured();
    }

    /// <summary>
    /// Leaves wallet, health and revive count alone. A rematch passes false and keeps nLevelNumber;
    /// otherwise it is recomputed, so with level 4 as the highest finished the next is 5, whatever
    /// LoadData had put there.
    /// </summary>
    public void ResetValues(bool bIncreaseLevel)
    {
        nScore = 0;
        fRunDuration = 0f;
        nStageNumber = 1;
        bIsFirstTouchOccured = false;
        bIsLevelFinished = false;
        if (bIncreaseLevel) nLevelNumber = PlayerStatsManager.GetMaxFinishedLevel() + 1;
    }

    void OnPrepareNewGame(bool bIsRematch)
    {
        ResetValues(!bIsRematch);
        ShowWavesCleared(nStageNumber - 1);
    }

    void OnStageCompleted()
    {
        // The bar between the level badges fills with the waves cleared, full as the level is won.
        ShowWavesCleared(nStageNumber);
        if (nStageNumber == nStagesCount) Hub.CompleteLevel();
        else nStageNumber += 1;
    }

    void ShowWavesCleared(int cleared) => Hub.ChangeLevelProgressValue(0f, nStagesCount, cleared);

    void OnFinishGame(bool bWin)
    {
        if (bWin)
        {
            Log.Write("UpdatePlayerStats level:" + nLevelNumber.ToString(CultureInfo.InvariantCulture));
            UpdatePlayerStats();
        }
        PlayerStatsManager.IncreasePlayedGamesCount();
        Log.Write("Total Play Duration: " + PlayerStatsManager.GetTotalPlayDuration().ToString(CultureInfo.InvariantCulture));
        PlayerStatsManager.IncreaseTotalPlayDuration((float)fRunDuration);
    }

    public void UpdatePlayerStats()
    {
        Log.Write("GameInstanceData: UpdatePlayerStats");
        int n = nLevelNumber;
        PlayerStatsManager.SetLastFinishedLevel(n);
        PlayerStatsManager.SetMaxFinishedLevel(n);
        nLevelNumber = StoredCounts.Add(n, 1);
        PlayerStatsManager.UpdateIfHighscore(nScore);
    }

    public void SaveEarningsOfCurrentInstance()
    {
        Log.Write("GameInstanceData: SaveEarningsOfCurrentInstance");
        InventoryManager.IncreaseCoinsCount(nCoins);
        InventoryManager.IncreaseGemsCount(nGems);
    }

    public void OnFirstTouchOccured()
    {
        bIsFirstTouchOccured = true;
        Hub.FirstTouchOccured();
    }

    /// <summary>
    /// Writes the fields directly, so the controller announces nothing. A field added here needs
    /// its counterpart in SaveData, or its changes are not carried into the record.
    /// </summary>
    public void LoadData(GameData data)
    {
        nCoins = data.totalCoinsAmount;
        nGems = data.totalGemsAmount;
        maxBaseHP = data.baseMaxHP;
        nLevelNumber = data.currentLevel;
        nStageNumber = data.currentStage;
        cannonDamage = data.cannonDamage;
    }

    public void SaveData(GameData data)
    {
        data.totalCoinsAmount = nCoins;
        data.totalGemsAmount = nGems;
        data.baseMaxHP = maxBaseHP;
        data.currentLevel = nLevelNumber;
        data.currentStage = nStageNumber;
        data.cannonDamage = cannonDamage;
    }

    public void SetCurrentLevel(int nVal) => nLevelNumber = nVal;
    public int GetCurrentLevel() => nLevelNumber;

    public int GetScore() => nScore;
    public void SetScore(int nValue) => nScore = nValue;
    public void IncreaseScore(int nIncOrDec) => nScore += nIncOrDec;
    public bool IsHighscore() => nScore > PlayerStatsManager.GetHighscore();

    public int GetCoins() => nCoins;

    /// <summary>Adds the change (negative to spend) and announces the new total.</summary>
    public void SetCoins(int nValue)
    {
        nCoins = StoredCounts.Add(nCoins, nValue);
        Hub.ChangeCoinsAmount(nCoins);
    }

    public void IncreaseCoins(int nIncOrDec) => nCoins = StoredCounts.Add(nCoins, nIncOrDec);

    public int GetGems() => nGems;

    /// <summary>Adds the change (negative to spend) and announces the new total.</summary>
    public void SetGems(int nValue)
    {
        nGems = StoredCounts.Add(nGems, nValue);
        Hub.ChangeGemsAmount(nGems);
    }

    public void IncreaseGems(int nIncOrDec) => nGems = StoredCounts.Add(nGems, nIncOrDec);

    public int GetMagicBoxes() => nMagicBoxes;
    public void SetMagicBoxes(int nValue) => nMagicBoxes = nValue;
    public void IncreaseMagicBoxes(int nIncOrDec) => nMagicBoxes += nIncOrDec;

    public int GetReviveCount() => nReviveCount;
    public void SetReviveCount(int nValue) => nReviveCount = nValue;
    public void IncreaseReviveCount(int nIncOrDec) => nReviveCount += nIncOrDec;

    public float GetBaseHP() => baseHP;

    /// <summary>
    /// Takes the health itself, where SetCoins takes a change; the controller gets the maximum
    /// first and the current value second.
    /// </summary>
    public void SetHealth(float currentHealth)
    {
        Log.Write("CanAzalmalıData");
        baseHP = currentHealth;
        Hub.ChangeCurrentBaseHealth(maxBaseHP, baseHP);
    }

    public float GetMaxBaseHP() => maxBaseHP;

    public void SetMaxBaseHP(float maxHP)
    {
        maxBaseHP = maxHP;
        Hub.ChangeCurrentBaseHealth(maxBaseHP, baseHP);
    }
}
