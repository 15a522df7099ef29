using System.Diagnostics;
using System.Numerics;
using Tolvane;
using Tolvane.Engine;

namespace Tolvane.Bench;

/// <summary>
/// Digging in the real game scene, headless: the character walks into the digging zone, rides down,
/// and the digger is driven back and forth through the field by a mouse drag, ramming blocks all the
/// way. Per-frame cost and allocation while digging, in the default field and fields 10× and 100× its size.
/// </summary>
public static class DigBench
{
    public const string Name = "dig";
    public const string About = "digging: ms and bytes per headless game frame while the digger digs through the default, 10x and 100x fields";

    static readonly (string label, int rows, int columns)[] Sizes = { ("1x", 30, 21), ("10x", 95, 66), ("100x", 300, 210) };
    static readonly Vector2 StickOrigin = new(270f, 760f);

    public static int Run(string[] args)
    {
        int frames = 1800, warmup = 300, seed = 7;
        string? content = null;
        for (int i = 0; i < args.Length; i++)
        {
            bool hasValue = i + 1 < args.Length;
            switch (args[i])
            {
                case "--frames" when hasValue && int.TryParse(args[i + 1], out frames): i++; break;
                case "--warmup" when hasValue && int.TryParse(args[i + 1], out warmup): i++; break;
                case "--seed" when hasValue && int.TryParse(args[i + 1], out seed): i++; break;
                case "--content" when hasValue: content = args[++i]; break;
                default:
                    Console.WriteLine("usage: dig [--frames N] [--warmup W] [--seed S] [--content DIR]");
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

        Console.WriteLine($"dig: real game scene, headless, 60 steps/s; {frames} digging frames after {warmup} warm-up");
        Console.WriteLine("size   rows×cols  blocks | hits  gems | frame p50    p99     max  | B/frame");
        foreach (var (label, rows, columns) in Sizes)
        {
            var r = Measure(content, rows, columns, frames, warmup, seed);
            Console.WriteLine($"{label,-6} {rows,4}×{columns,-4} {r.blocks,7} | {r.hits,4} {r.gems,5} | {r.p50,8:F4} {r.p99,7:F4} {r.max,7:F3} | {r.bytesPerFrame,7:F1}");
        }
        Console.WriteLine("hits: blocks rammed while measuring; gems: the digger's load at the end (it holds 3).");
        return 0;
    }

    sealed record Result(int blocks, int hits, int gems, double p50, double p99, double max, double bytesPerFrame);

    static Result Measure(string content, int rows, int columns, int frames, int warmup, int seed)
    {
        var input = new Hand();
        var host = new HeadlessHost(new Runtime(seed: seed), 1f / 60f, input);
        host.LoadScene(rt => GameScene.Build(rt, new GameSceneOptions { ContentFolder = content }));
        var scene = host.Scene!;
        var spawner = scene.FindFirst<CubeSpawner>()!;
        spawner.rowSize = rows;
        spawner.columnSize = columns;
        host.StepFrame();

        var player = PlayerController.Instance;
        var body = scene.FindObject("PlayerBody")!.transform;
        float zoneX = scene.FindObject(Tags.DigZone)!.transform.position.X;
        input.Right = true;
        for (int i = 0; i < 600 && body.position.X < zoneX; i++) host.StepFrame();
        input.Right = false;
        for (int i = 0; i < 600 && player.State != PlayerStates.OnVehicle; i++) host.StepFrame();
        if (player.State != PlayerStates.OnVehicle) throw new InvalidOperationException("the digger never came live");

        int blocks = 0;
        foreach (var c in scene.FindAll<CubeController>()) if (c.gameObject.layerName != CubeSpawner.strLayerCollectible) blocks++;
        int hits = 0;
        LevelManager.Instance.controller.OnPlayerDigTheCube += (_, _) => hits++;

        var drive = new Mower(input, player.transform);
        // The press places the stick under the finger; the drag pushes it from there.
        input.Held = true;
        input.At = StickOrigin;
        host.StepFrame();
        for (int f = 0; f < warmup; f++) { drive.Steer(); host.StepFrame(); }
        hits = 0;
        var ms = new double[frames];
        long bytes = 0;
        for (int f = 0; f < frames; f++)
        {
            drive.Steer();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.StepFrame();
            ms[f] = BenchTools.MsSince(t0);
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        double bytesPerFrame = (double)bytes / frames;
        int gems = CollectedGems(player);
        host.Quit();

        Array.Sort(ms);
        return new Result(blocks, hits, gems, BenchTools.Median(ms), BenchTools.Percentile(ms, 0.99), ms[^1], bytesPerFrame);
    }

    static int CollectedGems(PlayerController p)
        => (int)(typeof(PlayerController).GetField("collectedGemsAmount", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)?.GetValue(p) ?? 0);

    /// <summary>
    /// Drives the digger row by row through the regular band around the shaft, as a mouse drag with a
    /// touch of sideways push so that the drill faces where it goes. Steering allocates nothing.
    /// </summary>
    sealed class Mower
    {
        readonly Hand _input;
        readonly Transform _root;
        readonly Vector2[] _route;
        int _next;

        public Mower(Hand input, Transform root)
        {
            _input = input; _root = root;
            var route = new List<Vector2> { Cell(2, 10) };
            for (int row = 2; row <= 9; row++)
            {
                bool left = (row & 1) == 0;
                route.Add(Cell(row, left ? 3 : 17));
                route.Add(Cell(row + 1, left ? 3 : 17));
            }
            _route = route.ToArray();
        }

        static Vector2 Cell(int i, int j) => CubeSpawner.CellCentre(i, j);

        public void Steer()
        {
            var at = new Vector2(_root.position.X, _root.position.Y);
            var d = _route[_next] - at;
            if (MathF.Abs(d.X) < 0.1f && MathF.Abs(d.Y) < 0.1f) { _next = (_next + 1) % _route.Length; d = _route[_next] - at; }
            bool alongX = MathF.Abs(d.X) >= MathF.Abs(d.Y);
            float main = alongX ? d.X : d.Y, across = alongX ? d.Y : d.X;
            float push = MathF.Sign(main) * MathX.Clamp01(MathF.Abs(main) * 2f + 0.2f);
            float side = Math.Clamp(across * 2f, -0.3f, 0.3f);
            if (MathF.Abs(side) < 0.02f) side = side < 0f ? -0.02f : 0.02f;
            var p = alongX ? new Vector2(push, side) : new Vector2(side, push);
            _input.At = new Vector2(StickOrigin.X + p.X * 90f, StickOrigin.Y - p.Y * 90f);
        }
    }

    /// <summary>The mouse and the right arrow key, held as the bench says; sampling allocates nothing.</summary>
    sealed class Hand : IInputSource
    {
        public bool Held, Right;
        public Vector2 At;

        public void Sample(InputFrame frame, Clock clock)
        {
            frame.PointerHeld = Held;
            frame.PointerPosition = At;
            frame.KeysHeld[(int)Key.Right] = Right;
        }
    }
}
