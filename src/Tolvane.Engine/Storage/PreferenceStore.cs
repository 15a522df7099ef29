using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tolvane.Engine;

/// <summary>
/// Key-value store of integers, floats and text, kept in one JSON file. Writes are coalesced to one per
/// frame and replace the file atomically (temporary file in the same folder, flushed to disk, renamed over
/// the old one), so a crash leaves the old or the new file, never a torn one. A file that cannot be read
/// is moved aside with a timestamp in its name and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    enum Kind : byte { Int, Float, Text }
    readonly record struct Entry(Kind Kind, int I, float F, string? S);

    readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    readonly Log? _log;
    bool _dirty;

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
    /// <summary>Where the last unreadable file was moved, if any.</summary>
    public string? MovedAsidePath { get; private set; }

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
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the changes pending: the next frame or the quit tries again.
            _log?.Warning($"could not write preferences to {FilePath}: {e.Message}");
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
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
        {
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    void Load()
    {
        var path = FilePath!;
        CleanTemporaries(path);
        if (!File.Exists(path)) return;
        string text;
        try { text = File.ReadAllText(path, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"could not read preferences {path}: {e.Message}; starting from defaults");
            return;
        }
        try
        {
            var node = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("the top level is not an object");
            foreach (var (key, value) in node)
            {
                if (value is not JsonObject o) throw new JsonException($"entry \"{key}\" is not an object");
                if (o["int"] is JsonValue iv && iv.TryGetValue<int>(out int i)) _values[key] = new Entry(Kind.Int, i, 0, null);
                else if (o["float"] is JsonValue fv && TryFloat(fv, out float f)) _values[key] = new Entry(Kind.Float, 0, f, null);
                else if (o["text"] is JsonValue sv && sv.TryGetValue<string>(out var s)) _values[key] = new Entry(Kind.Text, 0, 0, s);
                else throw new JsonException($"entry \"{key}\" has no int, float or text value");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            _values.Clear();
            MovedAsidePath = MoveAside(path, _log, "preferences");
        }
    }

    static bool TryFloat(JsonValue v, out float f)
    {
        if (v.TryGetValue(out f)) return true;
        if (v.TryGetValue(out double d)) { f = (float)d; return true; }
        if (v.TryGetValue(out string? s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f)) return true;
        return false;
    }

    /// <summary>Moves an unreadable file aside, keeping it under a timestamped name, and says where in the log.</summary>
    public static string? MoveAside(string path, Log? log, string what)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var aside = path + ".unreadable-" + stamp;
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
