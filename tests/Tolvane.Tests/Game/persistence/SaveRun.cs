using System.Reflection;
using Tolvane.Engine;

namespace Tolvane.Tests.Game.Persistence;

/// <summary>A participant that keeps a whole record of its own, so every field travels in both directions.</summary>
public sealed class RecordKeeper : Component, IDataPersistence
{
    public GameData values = Marker();
    public int loads, saves;
    public bool throwOnLoad, throwOnSave;

    public void LoadData(GameData data)
    {
        loads++;
        if (throwOnLoad) throw new InvalidOperationException("keeper refuses to load");
        Copy(data, values);
    }

    public void SaveData(GameData data)
    {
        saves++;
        if (throwOnSave) throw new InvalidOperationException("keeper refuses to save");
        Copy(values, data);
    }

    static readonly FieldInfo[] Fields = typeof(GameData).GetFields();

    public static void Copy(GameData from, GameData to)
    {
        foreach (var f in Fields) f.SetValue(to, f.GetValue(from));
    }

    /// <summary>The fields as "name=value" lines, for comparisons that name the field that differs.</summary>
    public static string[] Describe(GameData d) => Fields.Select(f => $"{f.Name}={f.GetValue(d)}").ToArray();

    /// <summary>Starting values unlike any saved ones, so a load that did not happen shows.</summary>
    public static GameData Marker() => new()
    {
        totalGemsAmount = -7, totalCoinsAmount = -7, baseMaxHP = -7.5f, diggerCapacity = -7, currentLevel = -7,
        firstPlay = false, cannonDamage = -7.25f,
    };
}

/// <summary>A headless run with participants and a persistence manager, over a store in memory or on disk.</summary>
public sealed class SaveRun : IDisposable
{
    public HeadlessHost Host { get; }
    public List<RecordKeeper> Keepers { get; } = new();
    public DataPersistenceManager Manager { get; private set; } = null!;

    public SaveRun(string? folder, int keepers = 1, Action<PreferenceStore>? seedStore = null,
        Action<RecordKeeper, int>? setUp = null, float timeStep = 1f / 60f)
    {
        var log = new Log();
        var prefs = new PreferenceStore(folder == null ? null : Path.Combine(folder, PreferenceStore.FileName), log);
        seedStore?.Invoke(prefs);
        var rt = new Runtime(log, prefs) { DataFolder = folder };
        Host = new HeadlessHost(rt, timeStep);
        Host.LoadScene(r => r.Scene!);
        var scene = Host.Scene!;
        scene.Batch(() =>
        {
            for (int i = 0; i < keepers; i++)
            {
                var k = scene.CreateObject("Keeper" + i).AddComponent<RecordKeeper>();
                setUp?.Invoke(k, i);
                Keepers.Add(k);
            }
            Manager = scene.CreateObject("DataPersistenceManager").AddComponent<DataPersistenceManager>();
        });
    }

    public PreferenceStore Prefs => Host.Runtime.Prefs;
    public IReadOnlyList<string> Log => Host.Runtime.Log.Lines;
    public string StoredText => Prefs.GetString(DataHandler.strPlayerPrefsDataKey, "");

    public void Dispose() => Host.Dispose();
}

/// <summary>A folder of its own for a test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tolvane-save-" + Guid.NewGuid().ToString("N"));
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}
