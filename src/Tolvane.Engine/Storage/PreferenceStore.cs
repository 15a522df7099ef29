using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tolvane.Engine;

/// <summary>
/// Key-value store of integers, floats and text, kept in one JSON file. Writes are coalesced to one per
/// frame and replace the file atomically (temporary file in the same folder, flushed to disk, renamed over
/// the old one), so a crash leaves the old or the new file, never a torn one. A file that cannot be read
/// is moved aside with a timestamp in its name and the store starts empty; an entry that cannot be read
/// costs that entry alone (the file as it was is copied aside).
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    enum Kind : byte { Int, Float, Text }
    readonly record struct Entry(Kind Kind, int I, float F, string? S);

    readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    readonly Log? _log;
    bool _dirty, _failing;

    /// <summary>A store in memory only (null path) or backed by a file.</summary>
    public PreferenceStore(string? filePath, Log? log = null)
    {
        FilePath = filePath;
        _log = log;
        if (filePath != null) Load();
    }

    public string? FilePath { get; }
    public int WriteCount { get; private set; }
    public bool IsDirty => _dirty;
    /// <summary>
    /// Where the damaged file was kept, if any: moved there when nothing in it could be read, copied there
    /// when only some entries (<see cref="UnreadableKeys"/>) could not.
    /// </summary>
    public string? MovedAsidePath { get; private set; }
    /// <summary>The keys whose entries could not be read at load (each starts from its default).</summary>
    public IReadOnlyList<string> UnreadableKeys { get; private set; } = [];

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.F : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.S! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Entry(Kind.Text, 0, 0, value ?? ""));

    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }
    public void DeleteAll() { if (_values.Count > 0) { _values.Clear(); _dirty = true; } }

    void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == e) return;
        _values[key] = e;
        _dirty = true;
    }

    /// <summary>Writes pending changes now (the host calls this at the end of every frame and at quit).</summary>
    public void Save()
    {
        if (!_dirty || FilePath == null) { _dirty = false; return; }
        try
        {
            WriteAtomically(FilePath, Serialize());
            _dirty = false;
            WriteCount++;
            if (_failing) _log?.Write($"preferences written to {FilePath} again");
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the changes pending: the next frame or the quit tries again. Said once, not every frame.
            if (!_failing) _log?.Warning($"could not write preferences to {FilePath}: {e.Message}; the game goes on and keeps trying");
            _failing = true;
        }
    }

    string Serialize()
    {
        var root = new JsonObject();
        foreach (var key in _values.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            var e = _values[key];
            root[key] = e.Kind switch
            {
                Kind.Int => new JsonObject { ["int"] = e.I },
                // JSON has no NaN or infinity: those go as text, which the reader accepts, instead of failing every later save.
                Kind.Float => new JsonObject { ["float"] = float.IsFinite(e.F) ? JsonValue.Create(e.F) : JsonValue.Create(e.F.ToString(CultureInfo.InvariantCulture)) },
                _ => new JsonObject { ["text"] = e.S },
            };
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="text"/> so that readers see the old or the new text, never a mix.</summary>
    public static void WriteAtomically(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
        var bytes = new UTF8Encoding(false).GetBytes(text);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            // A full disk or a folder in the file's place: the old file stays, and no half-written temporary with it.
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    void Load()
    {
        var path = FilePath!;
        CleanTemporaries(path);
        if (Directory.Exists(path))
        {
            // Left alone: it may hold something of the player's. Every write fails until it is moved away.
            _log?.Warning($"the preferences file {path} is a folder; the game starts from defaults and cannot save progress until that folder is moved or removed");
            return;
        }
        if (!File.Exists(path)) return;
        string text;
        try { text = File.ReadAllText(path, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"could not read preferences {path}: {e.Message}; starting from defaults");
            return;
        }

        List<string>? unreadable = null;
        try
        {
            using var doc = JsonDocument.Parse(text, ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // A repeated key: the last one decides, as when the file was written.
                if (TryReadEntry(p.Value, out var entry))
                {
                    _values[p.Name] = entry;
                    unreadable?.Remove(p.Name);
                }
                else
                {
                    _values.Remove(p.Name);
                    if (unreadable?.Contains(p.Name) != true) (unreadable ??= new()).Add(p.Name);
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            _values.Clear();
            MovedAsidePath = MoveAside(path, _log, "preferences");
            return;
        }
        if (unreadable is { Count: > 0 }) KeepDamagedCopy(path, unreadable);
    }

    /// <summary>
    /// Some entries could not be read: the file as it was is copied aside and the next save writes the
    /// entries that did read, so one damaged value costs that value alone.
    /// </summary>
    void KeepDamagedCopy(string path, List<string> keys)
    {
        UnreadableKeys = keys;
        var names = string.Join(", ", keys.Select(k => "\"" + k + "\""));
        var what = keys.Count == 1
            ? $"preferences: could not read the entry {names}, which starts from its default; the other {_values.Count} entries were kept"
            : $"preferences: could not read the entries {names}, which start from their defaults; the other {_values.Count} entries were kept";
        var copy = path + ".unreadable-" + Stamp();
        try
        {
            File.Copy(path, copy, overwrite: false);
            MovedAsidePath = copy;
            _dirty = true;
            _log?.Warning($"{what}, and the file as it was is kept as {copy}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No copy, no rewrite: the damaged text stays in place until a change of the player's is saved.
            _log?.Warning($"{what}, but the file could not be copied aside ({e.Message})");
        }
    }

    static bool TryReadEntry(JsonElement value, out Entry entry)
    {
        entry = default;
        if (value.ValueKind != JsonValueKind.Object) return false;
        if (value.TryGetProperty("int", out var iv) && iv.ValueKind == JsonValueKind.Number && iv.TryGetInt32(out int i))
            entry = new Entry(Kind.Int, i, 0, null);
        else if (value.TryGetProperty("float", out var fv) && TryFloat(fv, out float f))
            entry = new Entry(Kind.Float, 0, f, null);
        else if (value.TryGetProperty("text", out var sv) && sv.ValueKind == JsonValueKind.String)
            entry = new Entry(Kind.Text, 0, 0, sv.GetString());
        else
            return false;
        return true;
    }

    static bool TryFloat(JsonElement v, out float f)
    {
        f = 0;
        // The raw digits, not a double in between: a float written as its shortest text reads back exactly.
        if (v.ValueKind == JsonValueKind.Number) return float.TryParse(v.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out f);
        return v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f);
    }

    /// <summary>Moves an unreadable file aside, keeping it under a timestamped name, and says where in the log.</summary>
    public static string? MoveAside(string path, Log? log, string what)
    {
        var aside = path + ".unreadable-" + Stamp();
        try
        {
            File.Move(path, aside, overwrite: false);
            log?.Warning($"the {what} file could not be read; it was kept as {aside} and the game starts from defaults");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"the {what} file {path} could not be read nor moved aside ({e.Message}); starting from defaults");
            return null;
        }
    }

    static string Stamp() => DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);

    static void CleanTemporaries(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            if (!Directory.Exists(dir)) return;
            foreach (var f in Directory.EnumerateFiles(dir, "." + Path.GetFileName(path) + ".*.tmp")) File.Delete(f);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>The folder where a player's data lives: the option, then TOLVANE_DATA_DIR, then the platform's folder.</summary>
    public static string ResolveDataFolder(string? option)
    {
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        var env = Environment.GetEnvironmentVariable("TOLVANE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var baseDir = !string.IsNullOrWhiteSpace(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(baseDir, "tolvane");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Tolvane");
    }
}
