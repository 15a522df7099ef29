using System.Text.Json;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Loads the saved progress once as the scene wakes and hands it to every component that takes part
/// in saving; collects and stores it every 60 seconds of game time and when the application quits.
/// </summary>
public sealed class DataPersistenceManager : Component
{
    const float fSaveInterval = 60f;

    public float saveTimeCounter;
    public GameData? gameData;
    public List<IDataPersistence> dataPersistenceObjects = new();
    public DataHandler dataHandler = null!;

    protected override void Awake()
    {
        dataHandler = new DataHandler(scene.Runtime);
        // Found once: a participant that is inactive now, or made later, never loads or saves.
        dataPersistenceObjects = FindAllDataPersistenceObjects();
        LoadGame();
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

    public void SaveGame()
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
            dataHandler.Save(gameData);
        }
        catch (Exception e)
        {
            // A save that ends early stores nothing: the last good text stays.
            Log.Exception(e, current != null ? $"{current}.SaveData" : "DataHandler.Save");
        }
    }

    public List<IDataPersistence> FindAllDataPersistenceObjects() => scene.FindAll<IDataPersistence>();
}
