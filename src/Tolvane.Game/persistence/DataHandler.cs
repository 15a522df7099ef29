using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Reads and writes the saved progress as pretty-printed JSON text under one preference key.
/// </summary>
public sealed class DataHandler
{
    public const string strPlayerPrefsDataKey = "playerPrefsData";

    /// <summary>The last text stored.</summary>
    public string dataToSave = "";
    public string dataToLoad = "";

    // Fields are the record's members, in declaration order. A float that is not finite would make the
    // writer throw and lose every later save, so such values are written as "NaN"/"Infinity" and read back.
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        TypeInfoResolver = GameDataJson.Default,
    };

    // The generated reader and writer under the options above: no reflection, so the native build reads
    // and writes the same text as the JIT build.
    static readonly JsonTypeInfo<GameData> RecordJson = (JsonTypeInfo<GameData>)Options.GetTypeInfo(typeof(GameData));
    static readonly JsonTypeInfo<int> NumberJson = (JsonTypeInfo<int>)Options.GetTypeInfo(typeof(int));

    readonly Runtime _runtime;
    string _lastReadText = "";

    public DataHandler(Runtime? runtime = null)
    {
        _runtime = runtime ?? Runtime.Current ?? throw new InvalidOperationException("no host is running");
        WarmUp();
    }

    static int _warmedUp;

    /// <summary>
    /// The serializer's first record costs tens of milliseconds (its code is compiled): paid once per
    /// process on a worker while the scene loads, not in the frame of the first timed save. The main
    /// thread only makes its own writer buffers here (a number is enough).
    /// </summary>
    static void WarmUp()
    {
        if (Interlocked.Exchange(ref _warmedUp, 1) != 0) return;
        JsonSerializer.Serialize(0, NumberJson);
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            // Nothing may escape a worker; a warm-up that failed only leaves the first save slower.
            try { JsonSerializer.Deserialize(JsonSerializer.Serialize(new GameData(), RecordJson), RecordJson); }
            catch (Exception) { }
        }, null);
    }

    PreferenceStore Prefs => _runtime.Prefs;

    /// <summary>
    /// The stored record, or null when nothing (or the empty text) is stored.
    /// Throws <see cref="JsonException"/> when the stored text cannot be read as a record.
    /// </summary>
    public GameData? Load()
    {
        _lastReadText = Prefs.GetString(strPlayerPrefsDataKey, "");
        if (_lastReadText.Length == 0) return null;
        return JsonSerializer.Deserialize(_lastReadText, RecordJson);
    }

    public void Save(GameData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        dataToSave = JsonSerializer.Serialize(data, RecordJson);
        Prefs.SetString(strPlayerPrefsDataKey, dataToSave);
    }

    /// <summary>
    /// Keeps the text of the last <see cref="Load"/> somewhere the next save will not overwrite: a file
    /// with a timestamp in its name in the data folder, or, with no data folder (or when that file cannot
    /// be written), a second preference key. Returns where it went.
    /// </summary>
    public string KeepUnreadableTextAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var folder = _runtime.DataFolder;
        if (folder != null)
        {
            var path = Path.Combine(folder, strPlayerPrefsDataKey + ".unreadable-" + stamp + ".json");
            try
            {
                PreferenceStore.WriteAtomically(path, _lastReadText);
                return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _runtime.Log.Warning($"could not write {path}: {e.Message}");
            }
        }
        var key = strPlayerPrefsDataKey + ".unreadable-" + stamp;
        Prefs.SetString(key, _lastReadText);
        return "the preference key \"" + key + "\"";
    }
}
