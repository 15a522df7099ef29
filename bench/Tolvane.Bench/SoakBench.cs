using System.Diagnostics;
using System.Globalization;
using Tolvane.Tests.Game.Scene;

namespace Tolvane.Bench;

/// <summary>
/// The tests' soak for as long as asked: seeded random input on the real game scene, headless, with
/// restarts on the same data folder, the game's invariants checked as it goes. The tests run it for half
/// an hour of game time per seed; this runs hours of it, for one seed or several.
/// </summary>
public static class SoakBench
{
    public const string Name = "soak";
    public const string About = "soak: minutes of random input on the headless game with restarts, checking its invariants (exit 1 if one breaks)";

    public static int Run(string[] args)
    {
        float minutes = 240f, step = 0.05f;
        int seed = 99, runs = 1;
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
                default:
                    Console.WriteLine("usage: soak [--minutes M] [--seed S] [--runs N] [--step DT] [--log FILE]\n" +
                        "  M minutes of game time per run (240), seeds S to S+N-1 (99, 1), DT seconds a frame (0.05),\n" +
                        "  FILE: the last run's log of the last seed");
                    return 2;
            }
        }
        if (!(minutes > 0f) || runs < 1 || !(step > 0f))
        {
            Console.WriteLine("soak: minutes and step must be above 0, runs at least 1");
            return 2;
        }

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
}
