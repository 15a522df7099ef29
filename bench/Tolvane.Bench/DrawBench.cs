using System.Diagnostics;
using System.Numerics;
using Tolvane.Desktop;
using Tolvane.Engine;

namespace Tolvane.Bench;

/// <summary>
/// Frames drawn in a real window, uncapped: the first scene, the first scene over a field of about
/// 700 blocks seen through the game's camera (most of them off screen), and the same field seen
/// whole. Each frame is timed from the end of one to the end of the next, so the simulation step,
/// the drawing and the buffer swap all count. Needs a display (run it under xvfb-run).
/// </summary>
public static class DrawBench
{
    public const string Name = "draw";
    public const string About = "windowed frames, uncapped: clear only, first scene, + 700-block field, field seen whole, the game with its HUD and without; ms per frame median and p99";

    public static int Run(string[] args)
    {
        int frames = 600, warmup = 60, rounds = 3;
        bool msaa = false;
        string? only = null, shots = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var f) && f > 0: frames = f; i++; break;
                case "--warmup" when i + 1 < args.Length && int.TryParse(args[i + 1], out var w) && w >= 0: warmup = w; i++; break;
                case "--rounds" when i + 1 < args.Length && int.TryParse(args[i + 1], out var r) && r > 0: rounds = r; i++; break;
                case "--variant" when i + 1 < args.Length: only = args[++i]; break;
                case "--msaa": msaa = true; break;
                case "--shots" when i + 1 < args.Length: shots = args[++i]; break;
                default:
                    Console.Error.WriteLine($"draw: unknown option '{args[i]}' (--frames N, --warmup N, --rounds N, --variant clear|first|field|field-whole|game-hud|game-bare, --msaa, --shots DIR)");
                    return 2;
            }
        }
        if (!Display.IsAvailable(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine("draw: needs a display; run it under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return 1;
        }

        var variants = new (string name, Func<Runtime, Scene> build)[]
        {
            // Clearing and swapping only: what every frame costs before anything is drawn.
            ("clear", rt => rt.Scene!),
            ("first", rt => FirstScene.Build(rt)),
            ("field", rt => WithField(rt, whole: false)),
            ("field-whole", rt => WithField(rt, whole: true)),
            // The game itself as it starts: the base, the field below and the play HUD with its first-play guidance.
            ("game-hud", rt => GameScene.Build(rt, new GameSceneOptions { ContentFolder = BenchTools.FindContent() })),
            // The same with every screen put away, so the two differ by the interface alone.
            ("game-bare", rt => WithoutScreens(GameScene.Build(rt, new GameSceneOptions { ContentFolder = BenchTools.FindContent() }))),
        };

        var log = new Log();
        using var window = DesktopWindow.Open(new WindowSettings { Uncapped = true, Msaa = msaa }, log);
        Console.WriteLine($"draw bench: {window.Width} x {window.Height}, msaa {(msaa ? "4x" : "off")}, {frames} frames after {warmup} warm-up frames, best of {rounds} rounds");
        var best = new Dictionary<string, (double median, double p99, string counts)>();
        for (int round = 0; round < rounds; round++)
            foreach (var (name, build) in variants)
            {
                if (only != null && only != name) continue;
                string? shot = shots != null && round == 0 ? Path.Combine(shots, $"draw-{name}.png") : null;
                var (median, p99) = Measure(window, log, build, frames, warmup, shot);
                var b = window.Renderer.Batcher;
                string counts = $"renderers drawn {b.DrawnRenderers}, culled {b.CulledRenderers}, draw calls {b.DrawCalls}";
                if (!best.TryGetValue(name, out var seen) || median < seen.median) best[name] = (median, p99, counts);
            }
        // Other work on the machine only ever slows a round down, so the best round is the fairest.
        foreach (var (name, (median, p99, counts)) in best)
            Console.WriteLine($"  {name,-12} median {median,6:0.00} ms   p99 {p99,6:0.00} ms   {counts}");
        return 0;
    }

    static (double median, double p99) Measure(DesktopWindow window, Log log, Func<Runtime, Scene> build, int frames, int warmup, string? shot)
    {
        var rt = new Runtime(log, seed: 1);
        var host = new GameHost(rt);
        host.LoadScene(build);
        var times = new double[frames];
        var clock = Stopwatch.StartNew();
        long last = 0;
        for (int i = -warmup; i < frames; i++)
        {
            window.FollowFrameRate(rt.Clock);
            host.Step(1f / 60f);
            window.DrawFrame(host.Scene);
            long now = clock.ElapsedTicks;
            if (i >= 0) times[i] = (now - last) * 1000.0 / Stopwatch.Frequency;
            last = now;
        }
        if (shot != null && !window.Capture(shot, out var error)) Console.Error.WriteLine($"draw: no screenshot {shot}: {error}");
        host.Quit();
        Array.Sort(times);
        return (BenchTools.Median(times), BenchTools.Percentile(times, 0.99));
    }

    static Scene WithoutScreens(Scene scene)
    {
        foreach (var view in scene.FindAll<UiView>()) view.gameObject.SetActive(false);
        return scene;
    }

    /// <summary>
    /// The first scene over a full field of 35 rows of 20 columns, which takes the place of its dozen
    /// blocks and the soil around them.
    /// </summary>
    static Scene WithField(Runtime rt, bool whole)
    {
        var scene = FirstScene.Build(rt);
        foreach (var name in new[] { "Blocks", "SoilLeft", "SoilRight", "SoilBelow", "FieldBack", "Pebble" })
            for (var go = scene.FindObject(name); go != null; go = scene.FindObject(name))
                scene.DestroyImmediate(go);
        FirstScene.AddBlockField(scene, 35, 20, new Rng(5), theme: 1);
        if (whole)
        {
            var cam = scene.MainCamera!.transform;
            var centre = (FirstScene.CellCentre(0, 0) + FirstScene.CellCentre(34, 19)) * 0.5f;
            cam.position = centre + new Vector3(0f, 0f, -100f);
            cam.LookAt(centre);
            scene.MainCamera!.farClipPlane = 400f;
        }
        return scene;
    }
}
