using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Reads and writes the saved progress as pretty-printed JSON text under one preference key. The text is
/// written and read member by member (no reflection, so trimmed and native builds keep it whole): a
/// member that cannot be read costs that member alone.
/// </summary>
public sealed class DataHandler
{
    public const string strPlayerPrefsDataKey = "playerPrefsData";

    /// <summary>The text of the last <see cref="Save"/> (a <see cref="Refresh"/> makes no string).</summary>
    public string dataToSave = "";
    public string dataToLoad = "";

    static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    static readonly Dictionary<string, RecordFields.Field> ByName = RecordFields.All.ToDictionary(f => f.Name, StringComparer.Ordinal);

    readonly Runtime _runtime;
    string _lastReadText = "";
    readonly List<string> _unreadable = new();
    readonly ArrayBufferWriter<byte> _bytes = new(2048);
    Utf8JsonWriter? _json;

    public DataHandler(Runtime? runtime = null)
    {
        _runtime = runtime ?? Runtime.Current ?? throw new InvalidOperationException("no host is running");
        // The writer's first record compiles its code and grows its buffers: paid here, as the scene loads,
        // not in a frame of play; and the store makes room for the record's text (a new player has none yet).
        int bytes = Serialize(new GameData()).Length;
        Prefs.ReserveUtf8(strPlayerPrefsDataKey, bytes + 256);
    }

    PreferenceStore Prefs => _runtime.Prefs;

    /// <summary>The members that the last <see cref="Load"/> could not read; each kept its new-game value.</summary>
    public IReadOnlyList<string> UnreadableFields => _unreadable;

    /// <summary>How many times the record was handed to the preference store, by a save or a refresh.</summary>
    public int SaveCount { get; private set; }

    /// <summary>
    /// The stored record, or null when nothing (or the empty text) is stored. A member that cannot be read
    /// keeps its new-game value and is listed in <see cref="UnreadableFields"/>; members the record does not
    /// have are ignored. Throws <see cref="JsonException"/> when the text is not a JSON object at all.
    /// </summary>
    public GameData? Load()
    {
        _unreadable.Clear();
        _lastReadText = Prefs.GetString(strPlayerPrefsDataKey, "");
        if (_lastReadText.Length == 0) return null;
        using var doc = JsonDocument.Parse(_lastReadText, ReadOptions);
        var root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Null) return null;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"the record is {root.ValueKind}, not an object");
        var data = new GameData();
        GameData? fresh = null;
        foreach (var p in root.EnumerateObject())
        {
            if (!ByName.TryGetValue(p.Name, out var f)) continue;
            // A repeated member: the last one decides, as it did for the serialiser.
            if (RecordFields.TryRead(f, p.Value, data)) { _unreadable.Remove(f.Name); continue; }
            RecordFields.Reset(f, data, fresh ??= new GameData());
            if (!_unreadable.Contains(f.Name)) _unreadable.Add(f.Name);
        }
        return data;
    }

    /// <summary>Stores the record as its text and keeps the text in <see cref="dataToSave"/>.</summary>
    public void Save(GameData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var utf8 = Serialize(data);
        dataToSave = Encoding.UTF8.GetString(utf8);
        Prefs.SetStringUtf8(strPlayerPrefsDataKey, utf8);
        SaveCount++;
    }

    /// <summary>
    /// Stores the record as <see cref="Save"/> does, but makes no string of it: the refresh after every
    /// change of progress allocates nothing once the buffers have grown. The same record again changes nothing.
    /// </summary>
    public void Refresh(GameData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Prefs.SetStringUtf8(strPlayerPrefsDataKey, Serialize(data));
        SaveCount++;
    }

    ReadOnlySpan<byte> Serialize(GameData data)
    {
        _bytes.ResetWrittenCount();
        var w = _json ??= new Utf8JsonWriter(_bytes, new JsonWriterOptions { Indented = true });
        w.Reset(_bytes);
        RecordFields.Write(w, data);
        w.Flush();
        return _bytes.WrittenSpan;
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
