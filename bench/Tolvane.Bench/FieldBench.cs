/*
 * Times the filling, clearing and rebuilding of a block field, then the game frames that run with
 * it. Run checks the options, calls Measure once per entry of Sizes and prints a table row from
 * each Result. Measure makes a new runtime and scene every time, with the same seed, and keeps a
 * fixed order: set the field's size, time the first frame, time the rebuilds, count the blocks,
 * run the warm-up, time the frames. The field left by the last rebuild is the one those frames run
 * with.
 */
using System.Diagnostics;
using Tolvane.Engine;

namespace Tolvane.Bench;

/// <summary>
/// The block field in the real game scene, headless: what it costs to build the default field and
/// fields 10× and 100× its size, to return them to the pool, and what a game frame costs with each
/// field in place.
/// </summary>
public static class FieldBench
{
    public const string Name = "field";
    public const string About = "block field: build and clear the default, 10x and 100x fields; ms per headless game frame with each in place";

    // Sides scaled by √10 per step, so the block count grows about ten times.
    static readonly (string label, int rows, int columns)[] Sizes =
    {
        ("empty", 0, 0), ("1x", 30, 21), ("10x", 95, 66), ("100x", 300, 210),
    };

    /// <summary>
    /// Called before every measured frame with the frame's number. Frames run with the character
    /// standing on the base; a run that digs sets this (or passes --input-script) to drive the digger.
    /// </summary>
    public static Action<HeadlessHost, int>? BeforeFrame;

    public static int Run(string[] args)
    {
        int frames = 1200, warmup = 300, rebuilds = 5, seed = 7;
        string? content = null, script = null;
        // Each matched option steps i past its value. An unknown option, a missing value or a
        // number that doesn't parse fails every guarded case and lands in default, so Run prints
        // the usage and returns 2 before anything is built.
        for (int i = 0; i < args.Length; i++)
        {
            bool hasValue = i + 1 < args.Length;
            switch (args[i])
            {
                case "--frames" when hasValue && int.TryParse(args[i + 1], out frames): i++; break;
                case "--warmup" when hasValue && int.TryParse(args[i + 1], out warmup): i++; break;
                case "--rebuilds" when hasValue && int.TryParse(args[i + 1], out rebuilds): i++; break;
                case "--seed" when hasValue && int.TryParse(args[i + 1], out seed): i++; break;
                case "--content" when hasValue: content = args[++i]; break;
                case "--input-script" when hasValue: script = args[++i]; break;
                default:
                    Console.WriteLine("usage: field [--frames N] [--warmup W] [--rebuilds R] [--seed S] [--content DIR] [--input-script FILE]");
                    return 2;
            }
        }
        // Measure divides by frames and reads the last element of its sorted times, so it needs at
        // least one frame. Without a rebuild the medians would have no samples and prepareBytes
        // would keep its starting value. A warm-up of zero just skips that loop.
        if (frames < 1 || warmup < 0 || rebuilds < 1)
        {
            Console.WriteLine("field: frames and rebuilds must be at least 1, warmup at least 0");
            return 2;
        }
        content ??= BenchTools.FindContent();
        if (content == null)
        {
            Console.WriteLine("field: no content folder found; pass --content DIR");
            return 2;
        }
        string? scriptText = script != null ? File.ReadAllText(script) : null;

        Console.WriteLine($"field: real game scene, headless, 60 steps/s; {rebuilds} rebuilds, {frames} frames after {warmup} warm-up");
        Console.WriteLine("size   rows×cols  blocks  gems | first ms | clear ms  build ms  build alloc | frame p50   p99     max  | B/frame");
        double? baseBuild = null;
        // The sizes give 0, 630, 6,270 and 63,000 cells, in that order.
        foreach (var (label, rows, columns) in Sizes)
        {
            var r = Measure(content, rows, columns, frames, warmup, rebuilds, seed, scriptText);
            baseBuild ??= r.prepareMs;
            Console.WriteLine($"{label,-6} {rows,4}×{columns,-4} {r.blocks,7} {r.gems,5} | {r.firstMs,8:F1} | {r.clearMs,8:F2} {r.prepareMs,9:F2} {r.prepareBytes / 1024.0,9:F0} KB | {r.p50,8:F4} {r.p99,7:F4} {r.max,7:F3} | {r.bytesPerFrame,7:F1}");
        }
        Console.WriteLine("first: the frame that fills the pool (growing it to the field) and builds the first field.");
        Console.WriteLine("clear: the level won, every block and gem back to the pool. build: the next level's whole preparation, field from the pool.");
        Console.WriteLine("The empty row is the preparation without a field; the field's own share is the difference.");
        return 0;
    }

    /// <summary>
    /// firstMs is a single sample, clearMs and prepareMs are medians over the rebuilds, and
    /// prepareBytes is the smallest allocation of any rebuild.
    /// </summary>
    sealed record Result(int blocks, int gems, double firstMs, double clearMs, double prepareMs, long prepareBytes,
                         double p50, double p99, double max, double bytesPerFrame);

    static Result Measure(string content, int rows, int columns, int frames, int warmup, int rebuilds, int seed, string? script)
    {
        // The script is parsed again for each size, so every measurement starts with an input of
        // its own.
        var input = new ScriptedInput(script != null ? InputScript.Parse(script, "input script") : null);
        var host = new HeadlessHost(new Runtime(seed: seed), 1f / 60f, input);
        host.LoadScene(rt => GameScene.Build(rt, new GameSceneOptions { ContentFolder = content }));
        var scene = host.Scene!;
        var spawner = scene.FindFirst<CubeSpawner>()!;
        // The size must be set before the first StepFrame, because that frame fills the pool and
        // builds the first field from these values.
        spawner.rowSize = rows;
        spawner.columnSize = columns;

        long t0 = Stopwatch.GetTimestamp();
        host.StepFrame(); // the pool fills and the level manager starts the first game
        double firstMs = BenchTools.MsSince(t0);

        var hub = LevelManager.Instance.controller;
        var motor = GameMotor.Instance;
        var clear = new double[rebuilds];
        var prepare = new double[rebuilds];
        long prepareBytes = long.MaxValue;
        // Each round clears the current field and prepares the next, timing the two apart. The
        // StepFrame that ends the round lies outside both timings.
        for (int n = 0; n < rebuilds; n++)
        {
            t0 = Stopwatch.GetTimestamp();
            hub.CompleteLevel();
            clear[n] = BenchTools.MsSince(t0);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            t0 = Stopwatch.GetTimestamp();
            motor.StartGameInstantly(false);
            prepare[n] = BenchTools.MsSince(t0);
            // Keeping the minimum drops rounds with extra one-off allocations. The counter covers
            // this thread's allocations alone.
            prepareBytes = Math.Min(prepareBytes, GC.GetAllocatedBytesForCurrentThread() - a0);
            host.StepFrame();
        }

        int blocks = 0, gems = 0;
        foreach (var c in scene.FindAll<CubeController>())
            if (c.gameObject.layerName == CubeSpawner.strLayerCollectible) gems++; else blocks++;

        for (int f = 0; f < warmup; f++) { BeforeFrame?.Invoke(host, f); host.StepFrame(); }
        var ms = new double[frames];
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            // Frame numbers carry on from the warm-up: with 300 warm-up frames the first measured
            // frame is 300. The hook runs before the timestamp, so its time is left out of ms, but
            // its allocations do count in bytesPerFrame.
            BeforeFrame?.Invoke(host, warmup + f);
            t0 = Stopwatch.GetTimestamp();
            host.StepFrame();
            ms[f] = BenchTools.MsSince(t0);
        }
        double bytesPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - alloc0) / frames;
        host.Quit();

        // Sorting puts the slowest frame last, which is why ms[^1] can serve as the maximum below.
        Array.Sort(ms);
        Array.Sort(clear);
        Array.Sort(prepare);
        return new Result(blocks, gems, firstMs, BenchTools.Median(clear), BenchTools.Median(prepare), prepareBytes,
            BenchTools.Median(ms), BenchTools.Percentile(ms, 0.99), ms[^1], bytesPerFrame);
    }
}
