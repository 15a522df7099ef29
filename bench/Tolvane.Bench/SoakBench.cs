using System.Diagnostics;
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Tests.Game.Scene;
using Tolvane.Tests.Support;

namespace Tolvane.Bench;

/// <summary>
/// The tests' soak for as long as asked: seeded random input on the real game scene, headless, with
/// restarts on the same data folder, the game's invariants checked as it goes. The tests run it for half
/// an hour of game time per seed; this runs hours of it, for one seed or several. With --levels it plays
/// that many levels instead, each won at once with the debug keys, and shows the managed heap as they go:
/// what a level builds must not outlive it.
/// </summary>
public static class SoakBench
{
    public const string Name = "soak";
    public const string About = "soak: minutes of random input on the headless game with restarts, checking its invariants (exit 1 if one breaks)";

    public static int Run(string[] args)
    {
        float minutes = 240f, step = 0.05f;
        int seed = 99, runs = 1, levels = 0;
        string? log = null;
        for (int i = 0; i < args.Length; i++)
        {
            bool hasValue = i + 1 < args.Length;
            switch (args[i])
            {
                case "--minutes" when hasValue && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out minutes): i++; break;
                case "--seed" when hasValue && int.TryParse(args[i + 1], out seed): i++; break;
                case "--runs" when hasValue && int.TryParse(args[i + 1], out runs): i++; break;
                case "--step" when hasValue && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out step): i++; break;
                case "--log" when hasValue: log = args[++i]; break;
                case "--levels" when hasValue && int.TryParse(args[i + 1], out levels) && levels > 0: i++; break;
                default:
                    Console.WriteLine("usage: soak [--minutes M] [--seed S] [--runs N] [--step DT] [--log FILE] | soak --levels L [--seed S]\n" +
                        "  M minutes of game time per run (240), seeds S to S+N-1 (99, 1), DT seconds a frame (0.05),\n" +
                        "  FILE: the last run's log of the last seed; L levels won in a row, the heap shown ten times");
                    return 2;
            }
        }
        if (!(minutes > 0f) || runs < 1 || !(step > 0f))
        {
            Console.WriteLine("soak: minutes and step must be above 0, runs at least 1");
            return 2;
        }

        if (levels > 0) return Levels(levels, seed);

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: {minutes} min of game time per seed at {step} s a frame, seeds {seed} to {seed + runs - 1}"));
        int failed = 0;
        for (int s = seed; s < seed + runs; s++)
        {
            long t0 = Stopwatch.GetTimestamp();
            SoakRun? soak = null;
            try
            {
                soak = new SoakRun(s, step);
                soak.Run(minutes, s == seed + runs - 1 ? log : null);
                double ms = BenchTools.MsSince(t0);
                Console.WriteLine(soak.Summary());
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {ms / 1000.0:0.0} s, {soak.Frames / (ms / 1000.0):0} frames/s, {soak.Frames * step / (ms / 1000.0):0}x real time"));
                // As in the tests: a soak that never dug or ended a level proved little.
                if (soak.Trips == 0 || soak.Digs == 0 || soak.Games < 2) Console.WriteLine("  note: the random input never dug or never ended a level");
            }
            catch (Exception e)
            {
                failed++;
                Console.WriteLine($"seed {s}: FAILED after {(soak?.Frames ?? 0)} frames");
                Console.WriteLine(e.ToString());
            }
            finally
            {
                soak?.Dispose();
            }
        }
        Console.WriteLine(failed == 0 ? $"soak: {runs} run(s), every invariant held" : $"soak: {failed} of {runs} run(s) failed");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Wins <paramref name="levels"/> levels in a row (W, then the finish screen's play button), with the
    /// managed heap after a full collection ten times on the way. The fixture's record of haptics, which the
    /// program does not keep, is emptied as it goes; the log and the services' record keep their own bounds.
    /// </summary>
    static int Levels(int levels, int seed)
    {
        Console.WriteLine($"soak: {levels} levels won in a row, seed {seed}");
        using var g = new TestGame(seed: seed, debugKeys: true, recordAnalytics: false, watchEvents: false);
        // As the program keeps it.
        g.Runtime.Log.MaxKeptLines = 20_000;
        long t0 = Stopwatch.GetTimestamp();
        int won = 0, report = Math.Max(1, levels / 10), frames = 0;
        while (won < levels)
        {
            if (++frames > levels * 50) { Console.WriteLine($"soak: stuck after {won} levels"); return 1; }
            var key = g.Motor.GetState() == GameState.PLAYING && !g.Data.bIsLevelFinished ? Key.W : g.Data.bIsLevelFinished ? Key.T : Key.None;
            if (key != Key.None) { g.Input.KeyDown(key); g.Step(); g.Input.KeyUp(key); }
            g.Step();
            if (key != Key.W) continue;
            won++;
            g.Haptics.Requests.Clear();
            if (won % report != 0 && won != 1) continue;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  level {won,6}: heap {GC.GetTotalMemory(true) / 1e6,6:0.00} MB, {g.Scene.Objects.Count} objects, {g.Scene.ComponentCount} components, {g.Sdks.Calls.Count} service calls and {g.Runtime.Log.Lines.Count} log lines kept"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {BenchTools.MsSince(t0) / 1000.0:0.0} s"));
        return 0;
    }
}
