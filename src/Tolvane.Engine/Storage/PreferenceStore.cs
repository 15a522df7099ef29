using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tolvane.Engine;

/// <summary>
/// Key-value store of integers, floats and text, kept in one JSON file. Changes are written about once a
/// second while values change (<see cref="Tick"/>, which the host calls every frame, with the host's own
/// clock), and at once when asked (<see cref="WriteNow"/> at focus loss, <see cref="Save"/> at quit).
/// With <see cref="BackgroundWrites"/> a write runs on a worker: the main thread only copies the entries
/// (no allocation), the worker serialises them straight to bytes and replaces the file, so saving never
/// costs a frame. Every write replaces the file atomically (temporary file in the same folder, flushed to
/// disk, renamed over the old one), so a crash leaves the old or the new file, never a torn one. A file
/// that cannot be read is moved aside with a timestamp in its name and the store starts empty; an entry
/// that cannot be read, or that holds another kind of value than the one asked for, costs that entry alone
/// (the file as it was is copied aside). A file that is a symbolic link stays one: writes go to its target.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    /// <summary>While values keep changing, a write starts at most this often (seconds of the host's clock).</summary>
    public const float CoalesceSeconds = 1f;

    enum Kind : byte { Int, Float, Text }
    // A text is a string (S), or UTF-8 bytes held in the store's own buffer (U, the first N bytes), which a
    // caller refreshes without making a string each time; S then caches the decoded text once it is read.
    readonly record struct Entry(Kind Kind, int I, float F, string? S, byte[]? U = null, int N = -1)
    {
        public bool IsUtf8 => N >= 0;
    }

    readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    // The keys in the file's order, kept sorted as keys come and go rather than sorted at every write.
    readonly List<string> _order = new();
    // A text's buffer made ahead by ReserveUtf8, for its key's first UTF-8 value.
    byte[]? _spare;
    string? _spareKey;
    readonly Log? _log;
    bool _dirty, _failing;
    float _lastWriteAt;
    bool _everWritten;

    // One write at a time: the entries as they were when it started (UTF-8 texts copied into a buffer of
    // its own, as the main thread may refresh them while the write runs), and what serialises them.
    (string Key, Entry Value, int TextAt)[] _snapshot = Array.Empty<(string, Entry, int)>();
    int _snapshotCount;
    readonly ArrayBufferWriter<byte> _snapshotTexts = new(4096);
    readonly ArrayBufferWriter<byte> _bytes = new(8192);
    Utf8JsonWriter? _json;
    readonly BackgroundWrite _worker;
    readonly ManualResetEventSlim _idle = new(true);
    volatile bool _inFlight;
    volatile string? _backgroundFailure;
    volatile bool _backgroundDone;

    /// <summary>A store in memory only (null path) or backed by a file.</summary>
    public PreferenceStore(string? filePath, Log? log = null)
    {
        FilePath = filePath;
        _log = log;
        _worker = new BackgroundWrite(this);
        if (filePath != null) Load();
        _order.AddRange(_values.Keys);
        _order.Sort(StringComparer.Ordinal);
        WarmUpWrites();
    }

    /// <summary>
    /// The first change of a run compiles the code that keeps it (a millisecond or two, in whatever frame
    /// of play first saves something): it is done here, at start, by a change that is undone at once.
    /// </summary>
    void WarmUpWrites()
    {
        const string Probe = "\u0001warm-up";
        bool dirty = _dirty;
        SetInt(Probe, 0);
        SetFloat(Probe, 0f);
        SetString(Probe, "");
        SetString(Probe, "warm");
        SetStringUtf8(Probe, "warm"u8);
        SetStringUtf8(Probe, "warmer"u8);
        TakeSnapshot();
        DeleteKey(Probe);
        _snapshotCount = 0;
        _dirty = dirty;
    }

    public string? FilePath { get; }
    /// <summary>Writes that reached the disk (background ones once the main thread has heard of them).</summary>
    public int WriteCount { get; private set; }
    public bool IsDirty => _dirty;
    /// <summary>Why the last write failed, or null when it reached the disk (or none was needed).</summary>
    public string? WriteFailure { get; private set; }
    /// <summary>Writes run on a worker (the program turns this on; tests and tools write on the calling thread).</summary>
    public bool BackgroundWrites
    {
        get => _backgroundWrites;
        set
        {
            if (value && !_backgroundWrites) WarmUpWorker();
            _backgroundWrites = value;
        }
    }
    bool _backgroundWrites;

    /// <summary>
    /// The first background write would start the pool's worker and compile the serialiser there, milliseconds
    /// that fall in the frame of the first change: both happen at start instead, on a buffer of the warm-up's own.
    /// </summary>
    static void WarmUpWorker() => Writer.Post(WarmUp.Instance);

    sealed class WarmUp : IWrite
    {
        public static readonly WarmUp Instance = new();

        public void Execute()
        {
            var bytes = new ArrayBufferWriter<byte>(256);
            using var w = new Utf8JsonWriter(bytes, new JsonWriterOptions { Indented = true });
            w.WriteStartObject();
            w.WriteStartObject("warm-up");
            w.WriteNumber("int", 1);
            w.WriteNumber("float", 1.5f);
            w.WriteString("text", "warm"u8);
            w.WriteString("text", "warm");
            w.WriteEndObject();
            w.WriteEndObject();
        }
    }

    /// <summary>
    /// The one thread that writes for every store. Handing it a write allocates nothing, where the thread
    /// pool's queue grows (allocating on the caller, mid-frame) when other work fills it.
    /// </summary>
    interface IWrite { void Execute(); }

    static class Writer
    {
        static readonly object Gate = new();
        static readonly Queue<IWrite> Pending = new(16);
        static Thread? _thread;

        public static void Post(IWrite work)
        {
            lock (Gate)
            {
                Pending.Enqueue(work);
                if (_thread == null)
                {
                    _thread = new Thread(Run) { IsBackground = true, Name = "Preference writes" };
                    _thread.Start();
                }
                Monitor.Pulse(Gate);
            }
        }

        static void Run()
        {
            while (true)
            {
                IWrite work;
                lock (Gate)
                {
                    while (Pending.Count == 0) Monitor.Wait(Gate);
                    work = Pending.Dequeue();
                }
                work.Execute();
            }
        }
    }

    /// <summary>
    /// Where the damaged file was kept, if any: moved there when nothing in it could be read, copied there
    /// when only some entries (<see cref="UnreadableKeys"/>) could not.
    /// </summary>
    public string? MovedAsidePath { get; private set; }
    /// <summary>
    /// The keys whose entries could not be read (each starts from its default): at load, and those found
    /// holding another kind of value than the one asked for.
    /// </summary>
    public IReadOnlyList<string> UnreadableKeys => _unreadable;
    readonly List<string> _unreadable = new();

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var e)) return defaultValue;
        if (e.Kind == Kind.Int) return e.I;
        WrongKind(key, e.Kind, Kind.Int);
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(key, out var e)) return defaultValue;
        if (e.Kind == Kind.Float) return e.F;
        WrongKind(key, e.Kind, Kind.Float);
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!_values.TryGetValue(key, out var e)) return defaultValue;
        if (e.Kind != Kind.Text)
        {
            WrongKind(key, e.Kind, Kind.Text);
            return defaultValue;
        }
        if (e.S != null) return e.S;
        // Decoded once, then kept until the text changes.
        var text = Encoding.UTF8.GetString(e.U!, 0, e.N);
        _values[key] = e with { S = text };
        return text;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Entry(Kind.Text, 0, 0, value ?? ""));

    /// <summary>
    /// Sets a text given as UTF-8, kept in the store's own buffer for the key: refreshing a text that
    /// changes often (the saved record) makes no string and, once the buffer is big enough, allocates
    /// nothing. The same text again changes nothing.
    /// </summary>
    public void SetStringUtf8(string key, ReadOnlySpan<byte> utf8)
    {
        ArgumentNullException.ThrowIfNull(key);
        byte[]? buffer = null;
        if (_values.TryGetValue(key, out var old))
        {
            if (old.Kind == Kind.Text && old.IsUtf8 && utf8.SequenceEqual(old.U.AsSpan(0, old.N))) return;
            buffer = old.U;
        }
        else Put(key);
        // A write in flight has its own copy (see TakeSnapshot), so the buffer can be refilled at once.
        if (buffer == null || buffer.Length < utf8.Length)
        {
            if (_spare != null && _spareKey == key && _spare.Length >= utf8.Length) buffer = _spare;
            else buffer = new byte[Math.Max(utf8.Length, 256) * 2];
            if (_spareKey == key) (_spare, _spareKey) = (null, null);
        }
        utf8.CopyTo(buffer);
        _values[key] = new Entry(Kind.Text, 0, 0, null, buffer, utf8.Length);
        _dirty = true;
    }

    /// <summary>
    /// Makes room, while loading, for a UTF-8 text of up to <paramref name="bytes"/> under the key and for the
    /// write that takes it, so that <see cref="SetStringUtf8"/> stores it the first time in play (a new record,
    /// one read as plain text) without allocating. Nothing is stored or changed.
    /// </summary>
    public void ReserveUtf8(string key, int bytes)
    {
        ArgumentNullException.ThrowIfNull(key);
        int more = _values.TryGetValue(key, out var e) ? 0 : 1;
        if (more == 1 || !e.IsUtf8 || e.U!.Length < bytes) (_spare, _spareKey) = (new byte[Math.Max(bytes, 256) * 2], key);
        _values.EnsureCapacity(_values.Count + more);
        _order.EnsureCapacity(_order.Count + more);
        // The write's copies belong to the worker while a write is in flight.
        if (_inFlight) return;
        if (_snapshot.Length < _order.Count + more) _snapshot = new (string, Entry, int)[_order.Count + more];
        int texts = bytes;
        foreach (var (_, v) in _values) if (v.IsUtf8) texts += v.N;
        _snapshotTexts.ResetWrittenCount();
        _snapshotTexts.GetSpan(texts);
    }

    /// <summary>
    /// An entry holds another kind of value than its reader keeps there (a hand edit, most likely): it is
    /// told once, the file as it was is kept, and the entry goes as an unreadable one does, so the reader
    /// gets its default and the next write leaves the entry out.
    /// </summary>
    void WrongKind(string key, Kind held, Kind asked)
    {
        _values.Remove(key);
        int at = _order.BinarySearch(key, StringComparer.Ordinal);
        if (at >= 0) _order.RemoveAt(at);
        _dirty = true;
        if (!_unreadable.Contains(key)) _unreadable.Add(key);
        var what = $"preferences: the entry \"{key}\" holds {KindName(held)} where {KindName(asked)} is kept; it starts from its default";
        if (FilePath == null) { _log?.Warning(what); return; }
        string? failure = null;
        // One copy a run: the one made at load still holds this entry as it was.
        var copy = MovedAsidePath ?? CopyAside(FilePath, out failure);
        if (copy != null)
        {
            MovedAsidePath = copy;
            _log?.Warning($"{what}, and the file as it was is kept as {copy}");
        }
        else _log?.Warning($"{what}, but the file could not be copied aside ({failure})");
    }

    static string KindName(Kind k) => k switch { Kind.Int => "a whole number", Kind.Float => "a float", _ => "a text" };

    public void DeleteKey(string key)
    {
        if (!_values.Remove(key)) return;
        int at = _order.BinarySearch(key, StringComparer.Ordinal);
        if (at >= 0) _order.RemoveAt(at);
        _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _order.Clear();
        _dirty = true;
    }

    void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old))
        {
            if (Same(old, e)) return;
        }
        else Put(key);
        _values[key] = e;
        _dirty = true;
    }

    // Spelt out rather than the record's own equality, whose first use (generic comparers made at run time)
    // cost a millisecond or two in the frame of the first save.
    static bool Same(in Entry a, in Entry b)
        => a.Kind == b.Kind && a.I == b.I && a.F.Equals(b.F) && !a.IsUtf8 && !b.IsUtf8 && string.Equals(a.S, b.S, StringComparison.Ordinal);

    void Put(string key)
    {
        int at = _order.BinarySearch(key, StringComparer.Ordinal);
        if (at < 0) _order.Insert(~at, key);
    }

    /// <summary>
    /// The host's call at the end of every frame, with its clock's unscaled seconds: starts a write when
    /// something changed and the last write started <see cref="CoalesceSeconds"/> or more ago (at once
    /// after a quiet spell), and takes in the outcome of a background write that has finished.
    /// </summary>
    public void Tick(float now)
    {
        TakeBackgroundOutcome();
        if (!_dirty || FilePath == null || _inFlight) return;
        if (_everWritten && now - _lastWriteAt < CoalesceSeconds && now >= _lastWriteAt) return;
        _lastWriteAt = now;
        _everWritten = true;
        Start();
    }

    /// <summary>Starts writing the pending changes now (in the background when the store writes there): the game goes to the background.</summary>
    public void WriteNow()
    {
        TakeBackgroundOutcome();
        if (!_dirty || FilePath == null) return;
        // A write in flight holds older values: wait for it rather than let this change wait a second.
        if (_inFlight) WaitForBackgroundWrite();
        Start();
    }

    /// <summary>Writes the pending changes now on the calling thread, after any write in flight (the host calls this at quit).</summary>
    public void Save()
    {
        WaitForBackgroundWrite();
        if (!_dirty || FilePath == null) { _dirty = false; return; }
        TakeSnapshot();
        try
        {
            WriteSnapshot();
            Written();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e.Message);
        }
    }

    /// <summary>Blocks until a background write in flight has reached the disk (or failed), and takes in its outcome.</summary>
    public void WaitForBackgroundWrite()
    {
        _idle.Wait();
        TakeBackgroundOutcome();
    }

    void Start()
    {
        if (!BackgroundWrites)
        {
            Save();
            return;
        }
        TakeSnapshot();
        _inFlight = true;
        _idle.Reset();
        Writer.Post(_worker);
    }

    /// <summary>Copies the entries for the write about to start; they count as written unless it fails.</summary>
    void TakeSnapshot()
    {
        if (_snapshot.Length < _order.Count) _snapshot = new (string, Entry, int)[Math.Max(_order.Count, _snapshot.Length * 2)];
        _snapshotTexts.ResetWrittenCount();
        for (int i = 0; i < _order.Count; i++)
        {
            var e = _values[_order[i]];
            int at = -1;
            if (e.IsUtf8)
            {
                at = _snapshotTexts.WrittenCount;
                _snapshotTexts.Write(e.U.AsSpan(0, e.N));
            }
            _snapshot[i] = (_order[i], e, at);
        }
        _snapshotCount = _order.Count;
        _dirty = false;
    }

    void Written()
    {
        WriteCount++;
        if (_failing) _log?.Write($"preferences written to {FilePath} again");
        _failing = false;
        WriteFailure = null;
    }

    void Failed(string why)
    {
        // Keep the changes pending: the next write or the quit tries again. Said once, not every time.
        _dirty = true;
        WriteFailure = why;
        if (!_failing) _log?.Warning($"could not write preferences to {FilePath}: {why}; the game goes on and keeps trying");
        _failing = true;
    }

    // The log and the counters belong to the main thread: a background write's outcome is taken in here.
    void TakeBackgroundOutcome()
    {
        if (!_backgroundDone) return;
        _backgroundDone = false;
        var failure = _backgroundFailure;
        _backgroundFailure = null;
        if (failure == null) Written();
        else Failed(failure);
    }

    sealed class BackgroundWrite : IWrite
    {
        readonly PreferenceStore _store;
        public BackgroundWrite(PreferenceStore store) => _store = store;

        public void Execute()
        {
            var s = _store;
            // Nothing may escape a worker: it would end the program. Whatever went wrong is told on the main thread.
            try { s.WriteSnapshot(); }
            catch (Exception e) { s._backgroundFailure = e.Message; }
            finally
            {
                s._backgroundDone = true;
                s._inFlight = false;
                s._idle.Set();
            }
        }
    }

    /// <summary>Serialises the snapshot straight to UTF-8 (no tree, no text) and replaces the file with it.</summary>
    void WriteSnapshot()
    {
        _bytes.ResetWrittenCount();
        var w = _json ??= new Utf8JsonWriter(_bytes, new JsonWriterOptions { Indented = true });
        w.Reset(_bytes);
        w.WriteStartObject();
        for (int i = 0; i < _snapshotCount; i++)
        {
            var (key, e, textAt) = _snapshot[i];
            w.WriteStartObject(key);
            switch (e.Kind)
            {
                case Kind.Int: w.WriteNumber("int", e.I); break;
                case Kind.Float:
                    // JSON has no NaN or infinity: those go as text, which the reader accepts, instead of failing every later save.
                    if (float.IsFinite(e.F)) w.WriteNumber("float", e.F);
                    else w.WriteString("float", e.F.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    if (textAt >= 0) w.WriteString("text", _snapshotTexts.WrittenSpan.Slice(textAt, e.N));
                    else w.WriteString("text", e.S);
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.Flush();
        WriteAtomically(FilePath!, _bytes.WrittenSpan);
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="text"/> so that readers see the old or the new text, never a mix.</summary>
    public static void WriteAtomically(string path, string text) => WriteAtomically(path, new UTF8Encoding(false).GetBytes(text));

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/> so that readers see the old or the new file, never a mix.</summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        // Through a symbolic link to its target: renaming over the link would put a plain file in its place.
        path = ResolveLinks(Path.GetFullPath(path));
        var dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
        try
        {
            using (var handle = File.OpenHandle(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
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

    /// <summary>The file a path names once symbolic links are followed (the path itself when it is none, or a loop).</summary>
    public static string ResolveLinks(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget == null) return path;
            return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
        }
        catch (IOException) { return path; }
        catch (UnauthorizedAccessException) { return path; }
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
            // A link keeps pointing where it did: its target is copied aside, and the next write replaces the target.
            MovedAsidePath = ResolveLinks(path) != path ? KeepLinkedFileAside(path) : MoveAside(path, _log, "preferences");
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
        _unreadable.AddRange(keys);
        var names = string.Join(", ", keys.Select(k => "\"" + k + "\""));
        var what = keys.Count == 1
            ? $"preferences: could not read the entry {names}, which starts from its default; the other {_values.Count} entries were kept"
            : $"preferences: could not read the entries {names}, which start from their defaults; the other {_values.Count} entries were kept";
        var copy = CopyAside(path, out var failure);
        if (copy != null)
        {
            MovedAsidePath = copy;
            _dirty = true;
            _log?.Warning($"{what}, and the file as it was is kept as {copy}");
        }
        // No copy, no rewrite: the damaged text stays in place until a change of the player's is saved.
        else _log?.Warning($"{what}, but the file could not be copied aside ({failure})");
    }

    /// <summary>Copies the file as it is to a timestamped name beside it; null (and why) when that fails.</summary>
    static string? CopyAside(string path, out string? failure)
    {
        failure = null;
        var copy = path + ".unreadable-" + Stamp();
        try
        {
            File.Copy(path, copy, overwrite: false);
            return copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }
    }

    string? KeepLinkedFileAside(string path)
    {
        var copy = CopyAside(path, out var failure);
        if (copy != null) _log?.Warning($"the preferences file could not be read; it was kept as {copy} and the game starts from defaults");
        else _log?.Warning($"the preferences file {path} could not be read nor copied aside ({failure}); starting from defaults");
        return copy;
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
            // The temporaries of a linked file are made beside its target.
            path = ResolveLinks(Path.GetFullPath(path));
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
        return DataFolders.Default();
    }
}
