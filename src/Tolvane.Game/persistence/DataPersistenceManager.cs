using System.Text.Json;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Loads the saved progress once as the scene wakes and hands it to every component that takes part
/// in saving; collects and stores it every 60 seconds of game time, when the application goes to the
/// background or quits, and at the end of every frame in which progress changed (the store then writes it
/// within about a second), so a crash costs seconds of play, not a minute.
/// </summary>
public sealed class DataPersistenceManager : Component
{
    const float fSaveInterval = 60f;

    public float saveTimeCounter;
    public GameData? gameData;
    public List<IDataPersistence> dataPersistenceObjects = new();
    public DataHandler dataHandler = null!;

    bool _recordChanged;
    LevelController? _hub;
    GameMotor? _motor;

    protected override void Awake()
    {
        dataHandler = new DataHandler(scene.Runtime);
        // Found once: a participant that is inactive now, or made later, never loads or saves.
        dataPersistenceObjects = FindAllDataPersistenceObjects();
        LoadGame();
    }

    // Every change of a value the record holds is announced on the hub or the motor: the wallet, an
    // upgrade, a wave or a level ended (level and wave numbers), the first battle (the first-play flag).
    protected override void OnEnable()
    {
        _hub = LevelManager.InstanceOrNull?.controller;
        _motor = GameMotor.InstanceOrNull;
        if (_hub != null)
        {
            _hub.OnGemsAmountChanged += OnAmountChanged;
            _hub.OnCoinsAmountChanged += OnAmountChanged;
            _hub.OnDiggerSpeedUpgrade += OnUpgrade;
            _hub.OnDiggerCapacityUpgrade += OnUpgrade;
            _hub.OnDiggerPowerUpgrade += OnUpgrade;
            _hub.OnBaseHPUpgrade += OnUpgrade;
            _hub.OnCannonDamageUpgrade += OnUpgrade;
            _hub.OnCannonFireRateUpgrade += OnUpgrade;
            _hub.OnStageCompleted += RecordChanged;
            _hub.OnSwitchToBattle += RecordChanged;
            _hub.OnLevelCompleted += RecordChanged;
            _hub.OnLevelFailed += RecordChanged;
        }
        if (_motor != null)
        {
            _motor.OnFinishGame += OnFinishGame;
            _motor.OnPauseGame += RecordChanged;
        }
    }

    protected override void OnDisable()
    {
        if (_hub != null)
        {
            _hub.OnGemsAmountChanged -= OnAmountChanged;
            _hub.OnCoinsAmountChanged -= OnAmountChanged;
            _hub.OnDiggerSpeedUpgrade -= OnUpgrade;
            _hub.OnDiggerCapacityUpgrade -= OnUpgrade;
            _hub.OnDiggerPowerUpgrade -= OnUpgrade;
            _hub.OnBaseHPUpgrade -= OnUpgrade;
            _hub.OnCannonDamageUpgrade -= OnUpgrade;
            _hub.OnCannonFireRateUpgrade -= OnUpgrade;
            _hub.OnStageCompleted -= RecordChanged;
            _hub.OnSwitchToBattle -= RecordChanged;
            _hub.OnLevelCompleted -= RecordChanged;
            _hub.OnLevelFailed -= RecordChanged;
        }
        if (_motor != null)
        {
            _motor.OnFinishGame -= OnFinishGame;
            _motor.OnPauseGame -= RecordChanged;
        }
        _hub = null;
        _motor = null;
    }

    /// <summary>
    /// Something the record holds has changed: the record is refreshed from every participant at the end
    /// of this frame (after all of the frame's changes) and handed to the store, which writes it within
    /// about a second of the host's clock.
    /// </summary>
    public void RecordChanged() => _recordChanged = true;

    void OnAmountChanged(int amount) => _recordChanged = true;
    void OnUpgrade(float increaseAmount, int upgradeCost, int upgradeLevel) => _recordChanged = true;
    void OnFinishGame(bool bWin) => _recordChanged = true;

    protected override void LateUpdate()
    {
        if (!_recordChanged) return;
        _recordChanged = false;
        SaveGame(refresh: true);
    }

    // Going to the background (the window losing the focus) writes the store at once: the record first.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveGame();
    }

    protected override void Update()
    {
        // Scaled time, so the counter stands still while game time is frozen.
        saveTimeCounter += Time.DeltaTime;
        if (saveTimeCounter > fSaveInterval)
        {
            SaveGame();
            saveTimeCounter = 0f;
        }
    }

    protected override void OnApplicationQuit() => SaveGame();

    public void NewGame() => gameData = new GameData();

    public void LoadGame()
    {
        try
        {
            gameData = dataHandler.Load();
        }
        catch (JsonException e)
        {
            // Participants keep their starting values; the text is kept before any save can replace it.
            gameData = null;
            var where = dataHandler.KeepUnreadableTextAside();
            Log.Warning($"the saved progress could not be read ({e.Message}); it was kept as {where}, and the next save starts from a new record");
            return;
        }
        if (gameData == null) NewGame();
        else
        {
            var unreadable = dataHandler.UnreadableFields;
            if (unreadable.Count > 0)
            {
                var where = dataHandler.KeepUnreadableTextAside();
                var names = string.Join(", ", unreadable.Select(n => "\"" + n + "\""));
                Log.Warning(unreadable.Count == 1
                    ? $"the saved progress: could not read {names}, which starts from a new game's value; the other values were loaded, and the text as it was is kept as {where}"
                    : $"the saved progress: could not read {names}, which start from a new game's values; the other values were loaded, and the text as it was is kept as {where}");
            }
            RecordFields.Mend(gameData, UpgradeAmountsOfScene(), Log.Warning);
        }

        IDataPersistence? current = null;
        try
        {
            for (int i = 0; i < dataPersistenceObjects.Count; i++)
            {
                current = dataPersistenceObjects[i];
                current.LoadData(gameData!);
            }
        }
        catch (Exception e)
        {
            // The load ends at this participant; the ones after it keep their starting values.
            Log.Exception(e, $"{current}.LoadData");
        }
    }

    public void SaveGame() => SaveGame(refresh: false);

    /// <summary>A refresh stores the record without making its text as a string (see <see cref="DataHandler.Refresh"/>).</summary>
    void SaveGame(bool refresh)
    {
        // Also covers a scene with no participants: an absent record is never stored as "null".
        gameData ??= new GameData();
        IDataPersistence? current = null;
        try
        {
            for (int i = 0; i < dataPersistenceObjects.Count; i++)
            {
                current = dataPersistenceObjects[i];
                current.SaveData(gameData);
            }
            current = null;
            if (refresh) dataHandler.Refresh(gameData);
            else dataHandler.Save(gameData);
        }
        catch (Exception e)
        {
            // A save that ends early stores nothing: the last good text stays.
            Log.Exception(e, current != null ? $"{current}.SaveData" : "DataHandler.Save");
        }
    }

    public List<IDataPersistence> FindAllDataPersistenceObjects() => scene.FindAll<IDataPersistence>();

    // What the scene's upgrades add: the digger's and the cannon's values can only reach what they allow.
    UpgradeAmounts UpgradeAmountsOfScene()
    {
        foreach (var p in dataPersistenceObjects)
        {
            if (p is not Upgrades u) continue;
            return new UpgradeAmounts
            {
                diggerSpeedUpgradeAmount = u.diggerSpeedUpgradeAmount,
                diggerCapacityUpgradeAmount = u.diggerCapacityUpgradeAmount,
                diggerPowerUpgradeAmount = u.diggerPowerUpgradeAmount,
                baseHPUpgradeAmount = u.baseHPUpgradeAmount,
                cannonDamageUpgradeAmount = u.cannonDamageUpgradeAmount,
                cannonFireRateUpgradeAmount = u.cannonFireRateUpgradeAmount,
            };
        }
        return new UpgradeAmounts();
    }
}
