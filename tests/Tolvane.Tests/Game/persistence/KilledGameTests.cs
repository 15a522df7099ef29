using System.Diagnostics;
using System.Globalization;
using Tolvane.Engine;
using Xunit.Abstractions;

namespace Tolvane.Tests.Game.Persistence;

/// <summary>
/// The real program, headless, earns progress at a steady pace (the debug key F adds 50 gems and 50
/// coins, twenty times a second of its clock) and is killed with SIGKILL at random moments. Every time,
/// the save left behind must load, and what it lacks must be no more than about the last second of play.
/// </summary>
public class KilledGameTests
{
    readonly ITestOutputHelper _output;

    public KilledGameTests(ITestOutputHelper output) => _output = output;

    // A small step keeps the host's clock near the wall clock's (about 3x here), so that the write's own
    // time on disk, and a worker kept waiting on a loaded machine, weigh in the lag about as they would in
    // a window; at 0.002 s (13x) a load average of 30 stretched the worst kill past 3 s.
    const string TimeStep = "0.0005";
    const float FirstPress = 0.5f, PressEvery = 0.05f;
    const int Presses = 4000;
    /// <summary>Presses seen in the log before the kill's random wait starts: three seconds of play.</summary>
    const int PressesBeforeKill = 60;
    /// <summary>
    /// The store's second of coalescing, plus the write itself (its wall-clock time counts several times over
    /// on the fast headless clock, most on a loaded machine) and one press of sampling.
    /// </summary>
    const float MostLagSeconds = 2.5f;
    const int Workers = 4;
    const string PressLine = "Released by layer";

    [Fact]
    public void A_killed_game_has_all_but_about_the_last_second_of_its_progress_on_disk()
    {
        // By hand, for the figures: TOLVANE_KILL_TRIALS=1000 dotnet test --filter KilledGameTests
        int trials = int.TryParse(Environment.GetEnvironmentVariable("TOLVANE_KILL_TRIALS"), out int n) && n > 0 ? n : 32;
        var program = Path.Combine(AppContext.BaseDirectory, "Tolvane.dll");
        Assert.True(File.Exists(program), "the program is not built beside the tests: " + program);
        using var root = new TempFolder();
        var script = root.File("presses.script");
        File.WriteAllLines(script, Enumerable.Range(0, Presses).SelectMany(i =>
        {
            float at = FirstPress + i * PressEvery;
            return new[] { $"at {F(at)} key down F", $"at {F(at + PressEvery / 2)} key up F" };
        }));

        var lags = new List<float>();
        var faults = new List<string>();
        var gate = new object();
        Parallel.For(0, Workers, new ParallelOptions { MaxDegreeOfParallelism = Workers }, w =>
        {
            var random = new Random(2000 + w);
            for (int t = w; t < trials; t += Workers)
            {
                var folder = Path.Combine(root.Path, "trial" + t);
                var (lag, fault) = RunAndKill(program, script, folder, random.Next(0, 300));
                lock (gate)
                {
                    if (fault != null) faults.Add($"trial {t}: {fault}");
                    else lags.Add(lag);
                }
                try { Directory.Delete(folder, true); } catch (IOException) { }
            }
        });

        Assert.True(faults.Count == 0, string.Join("\n", faults));
        lags.Sort();
        _output.WriteLine($"{lags.Count} kills of the real program (headless, --time-step {TimeStep}); progress missing from the save, " +
            $"in seconds of the game's clock: worst {lags[^1]:0.00}, median {lags[lags.Count / 2]:0.00}, mean {lags.Average():0.00}; " +
            $"{lags.Count(l => l == 0f)} kills found every change on disk");
        Assert.True(lags[^1] <= MostLagSeconds, $"the worst kill lost {lags[^1]:0.00} s of progress");
    }

    static string F(float x) => x.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs the program until its log shows enough presses, waits, kills it, and returns how much of the
    /// game's clock the save lacks: the presses logged but not on disk, at one press each
    /// <see cref="PressEvery"/> (an upper bound: the kill came before the next press).
    /// </summary>
    static (float lag, string? fault) RunAndKill(string program, string script, string folder, int waitMs)
    {
        Directory.CreateDirectory(folder);
        var log = Path.Combine(folder, "game.log");
        var data = Path.Combine(folder, "data");
        var psi = new ProcessStartInfo(SaveChildBuild.DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { program, "--headless", "--skip-intro", "--debug-keys", "--seed", "1", "--time-step", TimeStep,
                     "--input-script", script, "--log", log, "--data-dir", data })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();

        var watch = Stopwatch.StartNew();
        while (LoggedPresses(log) < PressesBeforeKill)
        {
            if (p.HasExited) return (0, $"the program ended by itself with status {p.ExitCode}");
            if (watch.Elapsed > TimeSpan.FromSeconds(60)) { Kill(p); return (0, "the program showed no progress in 60 s"); }
            Thread.Sleep(2);
        }
        Thread.Sleep(waitMs);
        // SIGKILL: no quit, no signal handler, nothing flushed.
        Kill(p);
        if (p.ExitCode != 137 && p.ExitCode != -1) return (0, $"the program ended with status {p.ExitCode}, not by the kill");

        int logged = LoggedPresses(log);
        var store = new PreferenceStore(Path.Combine(data, PreferenceStore.FileName), new Log());
        if (store.MovedAsidePath != null || store.UnreadableKeys.Count > 0) return (0, "the preferences file could not be read");
        GameData? record;
        try { record = new DataHandler(new Runtime(prefs: store)).Load(); }
        catch (System.Text.Json.JsonException e) { return (0, "the record could not be read: " + e.Message); }
        int onDisk = record == null ? 0 : record.totalGemsAmount / 50;
        if (record != null && (record.totalGemsAmount % 50 != 0 || record.totalCoinsAmount != record.totalGemsAmount))
            return (0, $"the record holds {record.totalGemsAmount} gems and {record.totalCoinsAmount} coins");
        if (onDisk > logged) return (0, $"the record holds {onDisk} presses, the log only {logged}");
        return ((logged - onDisk) * PressEvery, null);
    }

    static void Kill(Process p)
    {
        try { p.Kill(); } catch (InvalidOperationException) { }
        p.WaitForExit();
    }

    static int LoggedPresses(string log)
    {
        if (!File.Exists(log)) return 0;
        using var s = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(s);
        int n = 0;
        // Only whole lines: the last one may still be being written.
        var text = r.ReadToEnd();
        int end = text.LastIndexOf('\n');
        for (int at = text.IndexOf(PressLine, StringComparison.Ordinal); at >= 0 && at < end; at = text.IndexOf(PressLine, at + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
