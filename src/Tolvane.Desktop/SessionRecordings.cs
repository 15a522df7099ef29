using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// Where sessions are recorded and what a recording must match to be played again: the program's
/// version, the content it ran on and the options that change play.
/// </summary>
public static class SessionRecordings
{
    public const string FolderName = "recordings", ReportsFolderName = "reports";
    public const string Extension = ".tvrec", SessionPrefix = "session-";
    /// <summary>Windowed sessions kept in the data folder, the running one included.</summary>
    public const int Kept = 3;
    /// <summary>A session's recording stops past this size (hours of play; see the README's figures).</summary>
    public const long MaxBytes = 4L << 20;
    public const int KeptReports = 10;

    /// <summary>The version players see with the source revision after it, so that two builds of other code never pass for one.</summary>
    public static string BuildVersion { get; } =
        typeof(GameMotor).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameMotor).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>A SHA-256 over every file of the content folder, by relative path and bytes.</summary>
    public static string ContentHash(string folder)
    {
        var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => (rel: Path.GetRelativePath(folder, f).Replace('\\', '/'), full: f))
            .OrderBy(f => f.rel, StringComparer.Ordinal);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (rel, full) in files)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(rel + "\0"));
            var bytes = File.ReadAllBytes(full);
            sha.AppendData(BitConverter.GetBytes(bytes.LongLength));
            sha.AppendData(bytes);
        }
        return Convert.ToHexString(sha.GetHashAndReset()).ToLowerInvariant();
    }

    /// <summary>The options that change play, in a fixed order.</summary>
    public static string PlayOptions(GameOptions o)
    {
        var list = new List<string>();
        if (o.DebugKeys) list.Add("--debug-keys");
        if (o.SkipIntro) list.Add("--skip-intro");
        return string.Join(' ', list);
    }

    public static RecordingHeader Header(GameOptions o, int seed, string contentHash, byte[]? prefs) => new()
    {
        GameVersion = BuildVersion,
        Seed = seed,
        ContentHash = contentHash,
        Options = PlayOptions(o),
        StartedUtc = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
        Prefs = prefs,
    };

    /// <summary>The preferences file as a session finds it, or null when there is none to read.</summary>
    public static byte[]? ReadPrefs(string dataFolder)
    {
        var path = Path.Combine(dataFolder, PreferenceStore.FileName);
        try { return File.Exists(path) ? File.ReadAllBytes(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// A new session file in the data folder's recordings, after removing the oldest so that with it
    /// <see cref="Kept"/> remain.
    /// </summary>
    public static string NewSessionPath(string dataFolder, Log log)
    {
        var dir = Path.Combine(dataFolder, FolderName);
        Directory.CreateDirectory(dir);
        Prune(dir, SessionPrefix + "*" + Extension, Kept - 1, log, directories: false);
        return Path.Combine(dir, SessionPrefix + Stamp() + Extension);
    }

    /// <summary>A recording's file, open for reading while it is written (a bug report copies it in play).</summary>
    public static FileStream Create(string path) => new(path, FileMode.Create, FileAccess.Write, FileShare.Read | FileShare.Delete, 1 << 16);

    internal static string Stamp() => DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);

    /// <summary>Keeps the <paramref name="keep"/> newest entries matching the pattern (names sort by time).</summary>
    internal static void Prune(string dir, string pattern, int keep, Log log, bool directories)
    {
        try
        {
            var old = (directories ? Directory.GetDirectories(dir, pattern) : Directory.GetFiles(dir, pattern))
                .OrderByDescending(p => Path.GetFileName(p), StringComparer.Ordinal).Skip(keep);
            foreach (var p in old)
            {
                if (directories) Directory.Delete(p, recursive: true);
                else File.Delete(p);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Recording: old recordings in {dir} could not be removed: {e.Message}");
        }
    }

    /// <summary>Why a recording cannot be played with these options and content, or null when it can.</summary>
    public static string? Mismatch(RecordingHeader h, string name, string contentHash, GameOptions o)
    {
        if (h.GameVersion != BuildVersion)
            return $"{name} was recorded by version {h.GameVersion}; this is version {BuildVersion}, which cannot replay it";
        if (h.ContentHash != contentHash)
            return $"{name} was recorded with other content (hash {Short(h.ContentHash)}; this content's is {Short(contentHash)}): it cannot be replayed";
        if (o.Seed is int seed && seed != h.Seed)
            return $"{name} was recorded with --seed {h.Seed}, not {seed} (leave --seed out: a replay takes the recording's)";
        var recorded = h.Options.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var given in PlayOptions(o).Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (!recorded.Contains(given))
                return $"{name} was recorded without {given} (leave it out: a replay takes the recording's options)";
        if (o.InputScriptPath != null) return "--replay plays the recording's input: it takes no --input-script";
        if (o.RecordPath != null) return "--replay and --record cannot be used together";
        return null;
    }

    /// <summary>The options a replay runs with: the recording's seed and play options over the command line's.</summary>
    public static GameOptions ForReplay(GameOptions o, RecordingHeader h)
    {
        var recorded = h.Options.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return o with { Seed = h.Seed, DebugKeys = recorded.Contains("--debug-keys"), SkipIntro = recorded.Contains("--skip-intro") };
    }

    static string Short(string hash) => hash.Length > 12 ? hash[..12] : hash;
}

/// <summary>The scratch data folder a replay plays in, holding the save the recorded session started from.</summary>
static class ReplayFolder
{
    public static string Create(byte[]? prefs)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"tolvane-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        if (prefs != null) File.WriteAllBytes(Path.Combine(dir, PreferenceStore.FileName), prefs);
        return dir;
    }

    public static void Remove(string? dir)
    {
        if (dir == null) return;
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
