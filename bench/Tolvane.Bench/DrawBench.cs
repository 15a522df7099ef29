using System.Globalization;
using System.Numerics;
using System.Text;
using Tolvane.Desktop;
using Tolvane.Engine;

namespace Tolvane.Bench;

/// <summary>
/// The real game scene drawn in a real window, as a player pays for it: standing on the base, digging
/// (the camera following the digger through the field), on the base with 2,000 live particles, and on
/// the base with every screen put away (so that it differs from the first by the interface alone); the
/// first two at the default field and fields 10× and 100× its size. Every case runs in a process of its
/// own (fresh JIT tiering, heap and window) and is warmed up before it is measured, first uncapped (what
/// a frame costs, split into the game's step, collecting what the camera sees, submitting the draws,
/// the interface, and flush and swap), then capped at 60 frames a second (frames that missed their
/// slot). Figures are over the frames of all rounds together. Needs a display (xvfb-run).
/// </summary>
public static class DrawBench
{
    public const string Name = "draw";
    public const string About = "game scene in a window at 1x/10x/100x fields, on the base and digging, + 2000 particles, without its HUD: ms per part of the frame, bytes, dropped frames at 60";

    const int ParticleCount = 2000;
    /// <summary>Enemies kept in play (and in view) by the "enemies" case, at the cannon.</summary>
    public const int EnemyCount = 200;

    // Phases drawn at every field size; the others only at the default field.
    static readonly string[] Phases = { "base", "dig", "particles", "bare", "paused", "panel", "enemies" };
    /// <summary>
    /// Also decides the baseline: these phases are compared with themselves at 1x, the others with
    /// 1x-base.
    /// </summary>
    static readonly string[] EverySize = { "base", "dig" };

    public static int Run(string[] args)
    {
        int frames = 600, warmup = 240, rounds = 3, capped = 300, seed = 7;
        bool msaa = false, child = false;
        string? only = null, shots = null, content = null;
        for (int i = 0; i < args.Length; i++)
        {
            bool hasValue = i + 1 < args.Length;
            switch (args[i])
            {
                case "--frames" when hasValue && int.TryParse(args[i + 1], out frames) && frames > 0: i++; break;
                case "--warmup" when hasValue && int.TryParse(args[i + 1], out warmup) && warmup >= 0: i++; break;
                case "--rounds" when hasValue && int.TryParse(args[i + 1], out rounds) && rounds > 0: i++; break;
                case "--capped" when hasValue && int.TryParse(args[i + 1], out capped) && capped >= 0: i++; break;
                case "--seed" when hasValue && int.TryParse(args[i + 1], out seed): i++; break;
                case "--case" when hasValue: only = args[++i]; break;
                case "--content" when hasValue: content = args[++i]; break;
                case "--msaa": msaa = true; break;
                case "--shots" when hasValue: shots = args[++i]; break;
                case "--child": child = true; break;
                default:
                    Console.Error.WriteLine($"draw: unknown option '{args[i]}' (--frames N, --warmup N, --rounds N, --capped N, --seed S, --case SIZE-PHASE, --content DIR, --msaa, --shots DIR)");
                    return 2;
            }
        }
        if (!BenchTools.CanOpenWindow(Name, ref content, out int missing)) return missing;

        var cases = new List<string>();
        foreach (var phase in Phases)
            foreach (var (label, _, _) in DigTrips.Sizes)
                if (EverySize.Contains(phase) || label == "1x") cases.Add($"{label}-{phase}");
        if (only != null)
        {
            if (!cases.Contains(only))
            {
                Console.Error.WriteLine($"draw: no case '{only}' ({string.Join(", ", cases)})");
                return 2;
            }
            cases.RemoveAll(c => c != only);
        }
        if (child)
        {
            Measure(cases[0], content, frames, warmup, capped, seed, msaa, shots);
            return 0;
        }

        Console.WriteLine($"draw bench: the game scene in a 540 x 960 window, msaa {(msaa ? "4x" : "off")}; every case in its own process, {rounds} rounds,");
        Console.WriteLine($"  each {warmup} warm-up frames, {frames} frames uncapped, then {capped} frames capped at 60 fps; medians over the frames of all rounds");
        var all = cases.ToDictionary(c => c, _ => new List<Frame>());
        var roundMedians = cases.ToDictionary(c => c, _ => new List<double>());
        var kinds = new Dictionary<string, List<string>>();
        for (int round = 0; round < rounds; round++)
            foreach (var c in cases)
            {
                var a = new List<string> { Name, "--child", "--case", c, "--frames", $"{frames}", "--warmup", $"{warmup}", "--capped", $"{(round == 0 ? capped : 0)}", "--seed", $"{seed}", "--content", content };
                if (msaa) a.Add("--msaa");
                if (shots != null && round == 0) { a.Add("--shots"); a.Add(shots); }
                string output = BenchTools.RunChild(a);
                var got = Frame.ParseAll(output);
                if (round == 0) kinds[c] = output.Split('\n').Where(l => l.StartsWith("k ", StringComparison.Ordinal)).ToList();
                all[c].AddRange(got);
                roundMedians[c].Add(BenchTools.Median(BenchTools.Sorted(got.Where(f => !f.Capped).Select(f => f.Costs.FrameMs))));
            }

        Console.WriteLine();
        Console.WriteLine("uncapped, ms (median)      frame    p99 | step collect submit   ui  swap | calls drawn visited parts triangles | B/frame GCs | rounds' medians | vs 1x");
        var baseline = new Dictionary<string, double>();
        foreach (var c in cases)
        {
            var u = all[c].Where(f => !f.Capped).Select(f => f.Costs).ToArray();
            var frame = BenchTools.Sorted(u.Select(x => x.FrameMs));
            double med = BenchTools.Median(frame);
            string phase = c[(c.IndexOf('-') + 1)..];
            if (c.StartsWith("1x-", StringComparison.Ordinal)) baseline[phase] = med;
            string ratio = baseline.TryGetValue(EverySize.Contains(phase) ? phase : "base", out var b) ? $"{med / b:0.00}x" : "";
            var rm = roundMedians[c];
            Console.WriteLine($"  {c,-14} {med,13:0.00} {BenchTools.Percentile(frame, 0.99),6:0.00} | {Med(u, x => x.SimMs),4:0.00} {Med(u, x => x.CollectMs),7:0.00} {Med(u, x => x.SubmitMs),6:0.00} {Med(u, x => x.UiMs),4:0.00} {Med(u, x => x.SwapMs),5:0.00} | {Med(u, x => x.DrawCalls),5:0} {Med(u, x => x.DrawnRenderers),5:0} {Med(u, x => x.VisitedRenderers),7:0} {Med(u, x => x.Particles),5:0} {Med(u, x => x.Triangles),9:0} | {u.Average(x => x.Bytes),7:0.0} {u.Sum(x => x.Collections),3} | {rm.Min(),5:0.00} - {rm.Max(),5:0.00}   | {ratio}");
        }
        if (capped > 0)
        {
            Console.WriteLine();
            Console.WriteLine("capped at 60, first round    frames dropped | work ms median   p99    max | wait ms median");
            foreach (var c in cases)
            {
                var k = all[c].Where(f => f.Capped).Select(f => f.Costs).ToArray();
                if (k.Length == 0) continue;
                // A frame that took longer than one and a half slots showed the previous picture for a slot or more.
                const double slot = 1000.0 / 60.0;
                int dropped = k.Sum(x => x.FrameMs > slot * 1.5 ? (int)Math.Round(x.FrameMs / slot) - 1 : 0);
                var work = BenchTools.Sorted(k.Select(x => x.WorkMs));
                Console.WriteLine($"  {c,-14} {k.Length,15} {dropped,7} | {BenchTools.Median(work),14:0.00} {BenchTools.Percentile(work, 0.99),5:0.00} {work[^1],6:0.00} | {Med(k, x => x.WaitMs),14:0.00}");
            }
        }
        foreach (var (c, lines) in kinds)
        {
            if (lines.Count == 0) continue;
            Console.WriteLine();
            Console.WriteLine($"{c}, triangles per enemy as drawn at the end of the first round: kind, enemies, min, mean, max");
            foreach (var l in lines) Console.WriteLine("  " + string.Join("  ", l.Split(' ').Skip(1)));
        }
        Console.WriteLine();
        Console.WriteLine("step: the game's frame; collect: finding what the camera sees and uploading it; submit: sky and world draw calls;");
        Console.WriteLine("ui: the interface; swap: flush and swap (where the software renderer rasterises). vs 1x: against the same phase at");
        Console.WriteLine("the default field, or the base's there (particles: what 2,000 particles add; bare: the base without its interface;");
        Console.WriteLine("paused, panel: the base with the pause screen or the upgrade panel over it, game time frozen).");
        Console.WriteLine("calls: draw calls; drawn: renderers drawn; visited: renderers looked at to find them; parts: particles drawn;");
        Console.WriteLine($"triangles: of the world's meshes, every instance counted; enemies: the battle view with {EnemyCount} enemies kept in play.");
        Console.WriteLine("B/frame: main thread's managed bytes; GCs: collections in all measured frames.");
        return 0;
    }

    /// <summary>
    /// Each column is sorted for itself, so the medians of the parts may come from different frames
    /// and needn't add up to the frame's median. The array must not be empty.
    /// </summary>
    static double Med(FrameCosts[] frames, Func<FrameCosts, double> pick) => BenchTools.Median(BenchTools.Sorted(frames.Select(pick)));

    static void Measure(string name, string content, int frames, int warmup, int capped, int seed, bool msaa, string? shots)
    {
        var size = DigTrips.Sizes.First(s => name.StartsWith(s.label + "-", StringComparison.Ordinal));
        string phase = name[(size.label.Length + 1)..];
        using var game = new WindowedGame(Name, content, seed, msaa);
        var (window, hand, scene) = (game.Window, game.Hand, game.Scene);
        DigTrips.SizeField(scene, size.rows, size.columns);
        var trips = new DigTrips(hand, scene);
        Crowd? crowd = null;
        void Frame()
        {
            if (phase == "dig") trips.Steer();
            crowd?.Refill();
            game.Frame();
        }

        Frame();
        if (phase == "dig")
            for (int i = 0; i < 1200 && trips.State != PlayerStates.OnVehicle; i++) Frame();
        if (phase == "particles") AddParticles(scene);
        if (phase == "enemies") crowd = Crowd.AtTheCannon(scene, hand, seed, Frame);
        // Game time frozen over the base: the pause screen, or the upgrade panel.
        if (phase == "paused") GameMotor.Instance.PauseGame();
        if (phase == "panel") scene.FindFirst<ViewPlayController>()!.OpenTheUpgradePanel();
        if (phase == "bare")
            foreach (var view in scene.FindAll<UiView>()) view.gameObject.SetActive(false);
        // Kept in place while measuring and written out afterwards, so the bench adds no bytes to the frames.
        var uncapped = new FrameCosts[frames];
        var atSixty = new FrameCosts[capped];
        for (int i = 0; i < warmup; i++) Frame();

        for (int i = 0; i < frames; i++)
        {
            Frame();
            uncapped[i] = window.LastFrame;
        }
        if (shots != null && !window.Capture(Path.Combine(shots, $"draw-{name}.png"), out var error)) Console.Error.WriteLine($"draw: no screenshot: {error}");
        window.Uncapped = false;
        for (int i = 0; i < capped; i++)
        {
            Frame();
            atSixty[i] = window.LastFrame;
        }
        var sb = new StringBuilder();
        crowd?.AppendTriangles(sb, window.Width, window.Height);
        foreach (var c in uncapped) Append(sb, 'u', c);
        foreach (var c in atSixty) Append(sb, 'c', c);
        Console.Write(sb.ToString());
    }

    /// <summary>
    /// The battle view with a crowd of enemies of the four kinds kept in play where a wave brings them;
    /// the cannon holds its fire (so none falls) and the base cannot fall.
    /// </summary>
    sealed class Crowd
    {
        readonly List<Enemy> _enemies = new(EnemyCount + 64);
        readonly Scene _scene;
        readonly Random _rng;

        Crowd(Scene scene, int seed) { _scene = scene; _rng = new Random(seed); }

        public static Crowd AtTheCannon(Scene scene, Hand hand, int seed, Action frame)
        {
            DigTrips.ManTheCannon(scene, hand, frame);
            PlayerController.Instance.cannonFireRate = 1e9f;
            scene.FindFirst<EnemySpawner>()!.enabled = false;
            return new Crowd(scene, seed);
        }

        /// <summary>
        /// Each kind's triangles per enemy as the window draws them now (its levels of detail): lines "k KIND
        /// COUNT MIN MEAN MAX". A kind the crowd has lost by then (bombers blow up at the base) gets a few placed.
        /// </summary>
        public void AppendTriangles(StringBuilder sb, int width, int height)
        {
            var camera = _scene.MainCamera!;
            var eye = camera.transform.position;
            float fov = camera.FieldOfViewFor(width / (float)Math.Max(1, height));
            float pixelsPerUnit = height / (2f * MathF.Tan(fov * 0.5f * MathX.Deg2Rad));
            var renderers = new List<MeshRenderer>();
            foreach (var kind in BattleBench.Kinds)
            {
                _enemies.Clear();
                _scene.FindAll(_enemies);
                if (!_enemies.Any(e => e.gameObject.CompareTag(kind)))
                {
                    for (int i = 0; i < 4; i++) BattleBench.Place(_rng, kind);
                    _enemies.Clear();
                    _scene.FindAll(_enemies);
                }
                var counts = new List<int>();
                foreach (var e in _enemies)
                {
                    if (!e.gameObject.CompareTag(kind)) continue;
                    renderers.Clear();
                    e.transform.root.gameObject.GetComponentsInChildren(renderers);
                    int n = 0;
                    foreach (var r in renderers)
                    {
                        if (!r.IsDrawn) continue;
                        var world = r.transform.localToWorldMatrix;
                        foreach (var part in r.mesh!.Parts) n += MeshBatcher.TrianglesOf(part, MeshBatcher.DetailOf(part, part.Local * world, eye, pixelsPerUnit));
                    }
                    counts.Add(n);
                }
                if (counts.Count > 0) sb.Append(CultureInfo.InvariantCulture, $"k {kind} {counts.Count} {counts.Min()} {counts.Average():0.0} {counts.Max()}\n");
            }
        }

        public void Refill()
        {
            _enemies.Clear();
            _scene.FindAll(_enemies);
            for (int i = _enemies.Count; i < EnemyCount; i++) BattleBench.Place(_rng, BattleBench.Kinds[i % BattleBench.Kinds.Length]);
        }
    }

    /// <summary>Two effects in front of the base, one of cubes, one of spheres, that keep 2,000 particles alive between them.</summary>
    static void AddParticles(Scene scene)
    {
        for (int k = 0; k < 2; k++)
        {
            var go = scene.CreateObject("BenchParticles" + k);
            go.transform.position = new Vector3(k == 0 ? -2.5f : 2.5f, 2f, 0f);
            var fx = go.AddComponent<ParticleEffect>();
            fx.Clear();
            // Each effect is held to 1,000. The burst fills it at once, and a rate of 2,000 with a
            // lifetime of 4 asks for far more than the limit, so particles that die are soon
            // replaced.
            fx.maxParticles = ParticleCount / 2;
            fx.burstCount = ParticleCount / 2;
            fx.lifetime = 4f;
            fx.emissionRate = ParticleCount;
            fx.loop = true;
            fx.gravity = 0.5f;
            fx.startSpeedMin = 0.5f;
            fx.startSpeedMax = 2f;
            fx.spreadAngle = 180f;
            fx.startSize = 0.25f;
            fx.endSize = 0.1f;
            fx.startColor = new Engine.Color(1f, 0.8f, 0.3f, 1f);
            fx.endColor = new Engine.Color(1f, 0.4f, 0.1f, 0.3f);
            fx.shape = k == 0 ? Primitive.Cube : Primitive.Sphere;
            // Comes last, so that the effect starts with the values set above.
            fx.Play();
        }
    }

    static void Append(StringBuilder sb, char kind, in FrameCosts c)
        => sb.Append(CultureInfo.InvariantCulture, $"{kind} {c.FrameMs:R} {c.SimMs:R} {c.CollectMs:R} {c.SubmitMs:R} {c.UiMs:R} {c.SwapMs:R} {c.WaitMs:R} {c.DrawCalls} {c.DrawnRenderers} {c.VisitedRenderers} {c.Particles} {c.Bytes} {c.Collections} {c.Triangles}\n");

    readonly record struct Frame(bool Capped, FrameCosts Costs)
    {
        public static List<Frame> ParseAll(string output)
        {
            var list = new List<Frame>();
            foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var p = line.Split(' ');
                if (p.Length != 15 || (p[0] != "u" && p[0] != "c")) continue;
                double D(int i) => double.Parse(p[i], CultureInfo.InvariantCulture);
                int I(int i) => int.Parse(p[i], CultureInfo.InvariantCulture);
                list.Add(new Frame(p[0] == "c", new FrameCosts
                {
                    FrameMs = D(1), SimMs = D(2), CollectMs = D(3), SubmitMs = D(4), UiMs = D(5), SwapMs = D(6), WaitMs = D(7),
                    DrawCalls = I(8), DrawnRenderers = I(9), VisitedRenderers = I(10), Particles = I(11), Bytes = long.Parse(p[12], CultureInfo.InvariantCulture), Collections = I(13), Triangles = long.Parse(p[14], CultureInfo.InvariantCulture),
                }));
            }
            return list;
        }
    }
}
