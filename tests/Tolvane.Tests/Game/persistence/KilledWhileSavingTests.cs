using System.Diagnostics;
using System.Runtime.CompilerServices;
using Tolvane.Engine;
using Xunit.Abstractions;

namespace Tolvane.Tests.Game.Persistence;

/// <summary>
/// A child process writes progress through the real manager and store in a tight loop and is killed at
/// random moments; every time, the save left behind must load and hold a value the child had written.
/// </summary>
public class KilledWhileSavingTests
{
    readonly ITestOutputHelper _output;

    public KilledWhileSavingTests(ITestOutputHelper output) => _output = output;

    const int Workers = 4;
    const int TrialsPerWorker = 60;

    [Fact]
    public void A_process_killed_while_saving_always_leaves_a_save_that_loads()
    {
        var child = SaveChildBuild.Locate();
        var results = new (int trials, int writes, List<string> faults)[Workers];
        using var root = new TempFolder();

        Parallel.For(0, Workers, new ParallelOptions { MaxDegreeOfParallelism = Workers }, w =>
        {
            var faults = new List<string>();
            var folder = Path.Combine(root.Path, "worker" + w);
            Directory.CreateDirectory(folder);
            var random = new Random(1000 + w);
            int lastGood = 0, trials = 0;
            for (int t = 0; t < TrialsPerWorker && faults.Count == 0; t++, trials++)
            {
                var (started, lastPrinted) = RunAndKill(child, folder, random.Next(0, 40));
                if (started < 0) { faults.Add($"trial {t}: the child did not start"); break; }
                if (started != lastGood) faults.Add($"trial {t}: the child loaded {started}, the last save held {lastGood}");

                var (value, fault) = ReadSave(folder);
                if (fault != null) { faults.Add($"trial {t}: {fault}"); break; }
                // The last good save, or one the child wrote (the write in flight may have finished unreported).
                int newest = Math.Max(lastPrinted, started) + 1;
                if (value < started || value > newest)
                    faults.Add($"trial {t}: the save holds {value}, the child wrote {started + 1}..{newest}");
                lastGood = value;
            }
            results[w] = (trials, lastGood, faults);
        });

        _output.WriteLine($"{results.Sum(r => r.trials)} kills; saves that loaded held counters up to {string.Join(", ", results.Select(r => r.writes))}");
        var all = results.SelectMany(r => r.faults).ToList();
        Assert.True(all.Count == 0, string.Join("\n", all));
        Assert.True(results.Sum(r => r.trials) >= 200);
    }

    /// <summary>Starts the child, lets it write for a while after it has loaded, then kills it.</summary>
    static (int started, int lastPrinted) RunAndKill(string childDll, string folder, int runMs)
    {
        var psi = new ProcessStartInfo(SaveChildBuild.DotnetHost, $"\"{childDll}\" \"{folder}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        int started = -1, last = -1;
        using var startedSignal = new ManualResetEventSlim();
        var lockObj = new object();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lockObj)
            {
                if (e.Data.StartsWith("start ", StringComparison.Ordinal)) { started = int.Parse(e.Data[6..]); startedSignal.Set(); }
                else if (int.TryParse(e.Data, out int n)) last = n;
            }
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!startedSignal.Wait(TimeSpan.FromSeconds(20)) && !p.HasExited) { p.Kill(true); p.WaitForExit(); return (-1, -1); }
        if (runMs > 0) Thread.Sleep(runMs);
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        p.WaitForExit();
        lock (lockObj) return (started, last);
    }

    /// <summary>Loads the folder's save as the next start would and checks that its fields agree.</summary>
    static (int value, string? fault) ReadSave(string folder)
    {
        var log = new Log();
        var store = new PreferenceStore(Path.Combine(folder, PreferenceStore.FileName), log);
        if (store.MovedAsidePath != null) return (0, "the preferences file could not be read: " + string.Join(" | ", log.Lines));
        GameData? data;
        try { data = new DataHandler(new Runtime(log, store)).Load(); }
        catch (System.Text.Json.JsonException e) { return (0, "the record could not be read: " + e.Message); }
        // Nothing saved yet counts as the counter's start.
        if (data == null) return store.HasKey(DataHandler.strPlayerPrefsDataKey) ? (0, "the stored record is empty") : (0, null);
        var expected = Expected(data.totalGemsAmount);
        if (!RecordKeeper.Describe(expected).SequenceEqual(RecordKeeper.Describe(data)))
            return (0, "the record's fields disagree: " + string.Join(", ", RecordKeeper.Describe(data)));
        if (store.GetInt(InventoryManager.strGemsCount) != data.totalGemsAmount)
            return (0, $"the record holds {data.totalGemsAmount} but the same frame's other key holds {store.GetInt(InventoryManager.strGemsCount)}");
        return (data.totalGemsAmount, null);
    }

    /// <summary>The record the child writes for counter n (its ProgressWriter fills the same fields).</summary>
    static GameData Expected(int n) => new()
    {
        totalGemsAmount = n,
        totalCoinsAmount = -n,
        baseMaxHP = n * 0.5f,
        currentLevel = n + 1,
        diggerCapacity = n % 97,
        firstPlay = n % 2 == 0,
        cannonDamage = n * 0.25f,
        diggerMoveSpeed = n + 0.125f,
    };
}

/// <summary>Finds the built child program beside this test assembly's build, or builds it when missing or stale.</summary>
static class SaveChildBuild
{
    static readonly object Gate = new();
    static string? _dll;

    public static string DotnetHost
    {
        get
        {
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
            var self = Environment.ProcessPath;
            if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
            return "dotnet";
        }
    }

    public static string Locate([CallerFilePath] string thisFile = "")
    {
        lock (Gate)
        {
            if (_dll != null) return _dll;
            var repo = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(thisFile)!, "..", "..", "..", ".."));
            var project = Path.Combine(repo, "tests", "Tolvane.SaveChild", "Tolvane.SaveChild.csproj");
            // Same layout as this assembly's folder, with the project's name swapped.
            var testDir = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
            var beside = Path.Combine(testDir.Replace("Tolvane.Tests", "Tolvane.SaveChild"), "Tolvane.SaveChild.dll");
            if (IsFresh(beside, project)) return _dll = beside;

            // A folder per checkout that lasts between runs (string hashes change from run to run).
            var key = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(repo)))[..12];
            var artifacts = Path.Combine(Path.GetTempPath(), "tolvane-savechild-" + key);
            var built = Path.Combine(artifacts, "bin", "Tolvane.SaveChild", "debug", "Tolvane.SaveChild.dll");
            if (IsFresh(built, project)) return _dll = built;

            var psi = new ProcessStartInfo(DotnetHost, $"build \"{project}\" --artifacts-path \"{artifacts}\" -nologo -v q")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0 || !File.Exists(built))
                throw new InvalidOperationException($"could not build {project}:\n{output.Result}\n{errors}");
            return _dll = built;
        }
    }

    /// <summary>Built no earlier than its own sources and the engine and game that this test run uses.</summary>
    static bool IsFresh(string dll, string project)
    {
        if (!File.Exists(dll)) return false;
        var stamp = File.GetLastWriteTimeUtc(dll);
        var dir = Path.GetDirectoryName(dll)!;
        foreach (var lib in new[] { typeof(GameData).Assembly.Location, typeof(PreferenceStore).Assembly.Location })
        {
            var copy = Path.Combine(dir, Path.GetFileName(lib));
            if (!File.Exists(copy) || File.GetLastWriteTimeUtc(copy) < File.GetLastWriteTimeUtc(lib)) return false;
        }
        foreach (var src in Directory.EnumerateFiles(Path.GetDirectoryName(project)!, "*.cs*"))
            if (File.GetLastWriteTimeUtc(src) > stamp) return false;
        return true;
    }
}
