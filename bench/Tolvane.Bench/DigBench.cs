/*
 * Measures dig trips by running this program again once for each field size and turning the raw
 * figures each child prints into one table row. `Run` reads the options and then acts as parent or
 * child: with `--child` it only calls `Measure`, otherwise it starts a child for each chosen size.
 * `Measure` plays the scene, records time, bytes, writes and saves per frame, and prints them as
 * plain text once the game has quit. `Result.Parse` reads that text back into arrays that share
 * the frame as their index. The printed line layout is therefore a contract between `Measure` and
 * `Parse`: change both together.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tolvane;
using Tolvane.Engine;

namespace Tolvane.Bench;

/// <summary>
/// Dig trips in the real game scene, headless, on a save file of its own: walk into the digging zone,
/// ride down, dig until the digger is full, drive home and bank, again and again, for well over a
/// minute of game time, so the preference writes of banking and the timed save fall among the measured
/// frames; each bank also refreshes the record. Each field size runs in its own process, after its own warm-up.
/// </summary>
public static class DigBench
{
    public const string Name = "dig";
    public const string About = "dig trips with banking past the 60 s save: ms and bytes per headless game frame, default, 10x and 100x fields, each in its own process";

    /// <summary>
    /// A frame counts as slow only when strictly above this. The table heading spells the limit out
    /// as "&gt;4ms", so change that text with it.
    /// </summary>
    const double SlowFrameMs = 4.0;

    /// <summary>
    /// Returns 0 after a run and 2 for bad options, missing content or an unknown size. A child
    /// that ends with any other status than 0 makes `RunChild` throw, which stops the whole table.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = 5400, warmup = 600, seed = 7;
        string? content = null, only = null;
        bool child = false;
        for (int i = 0; i < args.Length; i++)
        {
            bool hasValue = i + 1 < args.Length;
            switch (args[i])
            {
                // A value that does not parse fails the `when` guard and drops to the usage
                // message, so the 0 that `TryParse` then leaves in the variable is never used. The
                // extra `i++` steps over the value.
                case "--frames" when hasValue && int.TryParse(args[i + 1], out frames): i++; break;
                case "--warmup" when hasValue && int.TryParse(args[i + 1], out warmup): i++; break;
                case "--seed" when hasValue && int.TryParse(args[i + 1], out seed): i++; break;
                case "--content" when hasValue: content = args[++i]; break;
                case "--size" when hasValue: only = args[++i]; break;
                case "--child": child = true; break;
                default:
                    Console.WriteLine("usage: dig [--frames N] [--warmup W] [--seed S] [--content DIR] [--size 1x|10x|100x]");
                    return 2;
            }
        }
        if (frames < 1 || warmup < 0)
        {
            Console.WriteLine("dig: frames must be at least 1, warmup at least 0");
            return 2;
        }
        content ??= BenchTools.FindContent();
        if (content == null)
        {
            Console.WriteLine("dig: no content folder found; pass --content DIR");
            return 2;
        }
        // Without `--size` all sizes stay; with it the label must match exactly, so "10X" selects
        // nothing.
        var sizes = DigTrips.Sizes.Where(s => only == null || s.label == only).ToArray();
        if (sizes.Length == 0)
        {
            Console.WriteLine($"dig: no size '{only}' (1x, 10x, 100x)");
            return 2;
        }
        // A child measures only the first size left by the filter, so the parent passes `--size`
        // with every child.
        if (child)
        {
            Measure(content, sizes[0].rows, sizes[0].columns, frames, warmup, seed);
            return 0;
        }

        Console.WriteLine($"dig: real game scene, headless, 60 steps/s, its own save file; each size in its own process:");
        Console.WriteLine($"     {warmup} warm-up frames of digging, then {frames} measured frames ({frames / 60.0:0} s of game time)");
        Console.WriteLine("size   blocks | hits banked  save@s | frame p50    p99     max  >4ms | writes  worst write  timed save  save bytes | refreshes  worst refresh | B/frame  other frames");
        foreach (var (label, _, _) in sizes)
        {
            // The settings are passed on in full, defaults and the found content folder included,
            // so that the child does not have to work them out again.
            var output = BenchTools.RunChild(new[] { Name, "--child", "--size", label, "--frames", $"{frames}", "--warmup", $"{warmup}", "--seed", $"{seed}", "--content", content });
            var r = Result.Parse(output);
            // `Sorted` returns a copy: `r.Ms` has to stay in frame order, because the loop below
            // pairs it with the other arrays by index.
            var ms = BenchTools.Sorted(r.Ms);
            // NaN stands for "did not happen" and prints as such, for instance when the run is too
            // short to reach a timed save.
            double worstWrite = 0, timedSave = double.NaN, worstRefresh = double.NaN;
            long saveBytes = 0, otherBytes = 0;
            int writes = 0, others = 0, refreshes = 0;
            for (int f = 0; f < r.Ms.Length; f++)
            {
                if (r.Writes[f] > 0) { writes += r.Writes[f]; worstWrite = Math.Max(worstWrite, r.Ms[f]); }
                // `Math.Max` with NaN gives NaN, so the first refresh has to replace it outright:
                // NaN, then 0.8, then 1.2 ends as 1.2.
                if (r.Refreshes[f] > 0 && !r.TimedSave[f]) { refreshes += r.Refreshes[f]; worstRefresh = double.IsNaN(worstRefresh) ? r.Ms[f] : Math.Max(worstRefresh, r.Ms[f]); }
                // Should several timed saves fall in the run, the last one's figures are shown,
                // yet all of them stay out of the "other frames" average.
                if (r.TimedSave[f]) { timedSave = r.Ms[f]; saveBytes = r.Bytes[f]; }
                else { otherBytes += r.Bytes[f]; others++; }
            }
            int slow = r.Ms.Count(m => m > SlowFrameMs);
            Console.WriteLine($"{label,-6} {r.Blocks,6} | {r.Hits,4} {r.Banked,6} {r.SaveAt,7} | {ms[ms.Length / 2],8:F4} {BenchTools.Percentile(ms, 0.99),7:F4} {ms[^1],7:F3} {slow,4} | {writes,6} {worstWrite,9:F3} ms {timedSave,8:F3} ms {saveBytes,9} B | {refreshes,9} {worstRefresh,10:F3} ms | {r.Bytes.Average(),7:F1} {(double)otherBytes / Math.Max(1, others),9:F1}");
        }
        Console.WriteLine("hits: blocks rammed while measuring; banked: loads driven home and banked; save@s: game time of the timed save;");
        Console.WriteLine("writes: preference file writes while measuring, worst write: the slowest frame that wrote;");
        Console.WriteLine("refreshes: frames that refreshed the record after a change of progress (not the timed save), worst refresh: the slowest of them;");
        Console.WriteLine("B/frame: main thread's managed bytes per frame, over all frames and over the frames without the timed save.");
        return 0;
    }

    /// <summary>
    /// The child's side: plays one field size and writes a "meta" line, then one line per measured
    /// frame, to standard output.
    /// </summary>
    static void Measure(string content, int rows, int columns, int frames, int warmup, int seed)
    {
        string folder = BenchTools.FreshFolder("dig");
        var hand = new Hand();
        var rt = BenchTools.GameRuntime(folder, seed);
        var host = new HeadlessHost(rt, 1f / 60f, hand);
        host.LoadScene(r => GameScene.Build(r, new GameSceneOptions { ContentFolder = content }));
        var scene = host.Scene!;
        DigTrips.SizeField(scene, rows, columns);
        host.StepFrame();

        int blocks = 0;
        // Cubes on the collectible layer are left out, so the table's block count covers only the
        // rest.
        foreach (var c in scene.FindAll<CubeController>()) if (c.gameObject.layerName != CubeSpawner.strLayerCollectible) blocks++;
        int hits = 0;
        LevelManager.Instance.controller.OnPlayerDigTheCube += (_, _) => hits++;
        var trips = new DigTrips(hand, scene);
        var saver = scene.FindFirst<DataPersistenceManager>()!;

        for (int f = 0; f < warmup; f++) { trips.Steer(); host.StepFrame(); }
        // Warm-up hits are dropped here; `trips.Banked` keeps running, so its value is noted and
        // subtracted at the end.
        hits = 0;
        int banked0 = trips.Banked;
        var ms = new double[frames];
        var bytes = new long[frames];
        var writes = new int[frames];
        var refreshes = new int[frames];
        var timed = new bool[frames];
        double saveAt = double.NaN;
        for (int f = 0; f < frames; f++)
        {
            // Steering comes before the counters and the clock are read, so its cost is not
            // charged to the frame.
            trips.Steer();
            int w0 = rt.Prefs.WriteCount;
            float counter = saver.saveTimeCounter;
            int s0 = saver.dataHandler.SaveCount;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.StepFrame();
            ms[f] = BenchTools.MsSince(t0);
            bytes[f] = GC.GetAllocatedBytesForCurrentThread() - a0;
            writes[f] = rt.Prefs.WriteCount - w0;
            // Counts the timed save too; `Run` leaves that frame out of the refreshes by its
            // `timed` flag.
            refreshes[f] = saver.dataHandler.SaveCount - s0;
            // The save counter being lower after the step than before it marks the timed save, as
            // when it goes from 59.99 back to 0.
            if (saver.saveTimeCounter < counter) { timed[f] = true; saveAt = rt.Clock.TimeSinceStart; }
        }
        host.Quit();
        BenchTools.DeleteFolder(folder);

        // Text is built only after the measured loop, so formatting and console output cost no
        // frame anything. A frame line such as "0.21 48 1 0 0" means 0.21 ms, 48 bytes, one write,
        // no timed save and no refresh.
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"meta {blocks} {hits} {trips.Banked - banked0} {(double.IsNaN(saveAt) ? "-" : saveAt.ToString("0.0", CultureInfo.InvariantCulture))}\n");
        for (int f = 0; f < frames; f++)
            sb.Append(CultureInfo.InvariantCulture, $"{ms[f]:R} {bytes[f]} {writes[f]} {(timed[f] ? 1 : 0)} {refreshes[f]}\n");
        Console.Write(sb.ToString());
    }

    sealed class Result
    {
        public int Blocks, Hits, Banked;
        /// <summary>
        /// Kept as text because it is only printed; "-" means no timed save was seen.
        /// </summary>
        public string SaveAt = "-";
        public double[] Ms = Array.Empty<double>();
        public long[] Bytes = Array.Empty<long>();
        public int[] Writes = Array.Empty<int>();
        public bool[] TimedSave = Array.Empty<bool>();
        public int[] Refreshes = Array.Empty<int>();

        /// <summary>
        /// Takes every line but "meta" as a frame, so anything else the child prints to standard
        /// output breaks the parsing. Both sides use the invariant culture, which keeps the decimal
        /// point the same whatever the machine's settings.
        /// </summary>
        public static Result Parse(string output)
        {
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var meta = lines.First(l => l.StartsWith("meta ", StringComparison.Ordinal)).Split(' ');
            var rows = lines.Where(l => !l.StartsWith("meta ", StringComparison.Ordinal)).Select(l => l.Split(' ')).ToArray();
            return new Result
            {
                Blocks = int.Parse(meta[1], CultureInfo.InvariantCulture),
                Hits = int.Parse(meta[2], CultureInfo.InvariantCulture),
                Banked = int.Parse(meta[3], CultureInfo.InvariantCulture),
                SaveAt = meta[4],
                Ms = rows.Select(r => double.Parse(r[0], CultureInfo.InvariantCulture)).ToArray(),
                Bytes = rows.Select(r => long.Parse(r[1], CultureInfo.InvariantCulture)).ToArray(),
                Writes = rows.Select(r => int.Parse(r[2], CultureInfo.InvariantCulture)).ToArray(),
                TimedSave = rows.Select(r => r[3] == "1").ToArray(),
                Refreshes = rows.Select(r => int.Parse(r[4], CultureInfo.InvariantCulture)).ToArray(),
            };
        }
    }
}
