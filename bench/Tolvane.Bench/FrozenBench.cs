using System.Globalization;
using Tolvane.Desktop;
using Tolvane.Engine;

namespace Tolvane.Bench;

/// <summary>
/// What a frozen screen costs against play, in one window and one process: the game standing on the
/// base, then paused, then with the upgrade panel open, in turn, round after round (the order turning
/// each round, so no state always follows the same one). Each turn settles first (the screen's show
/// animation, the first frozen frame that draws the world into its picture), then measures a block of
/// uncapped frames. Every round gives paused/base and panel/base from its own blocks, which met the same
/// load; the figures are the medians over the rounds, with their quartiles. Needs a display (xvfb-run).
/// </summary>
public static class FrozenBench
{
    public const string Name = "frozen";
    public const string About = "base, paused and upgrade-panel frames interleaved in one window: paused/base and panel/base frame work per round";

    static readonly string[] States = { "base", "paused", "panel" };

    public static int Run(string[] args)
    {
        int rounds = 40, frames = 60, settle = 40, warmup = 300, seed = 7;
        string? content = null, shots = null;
        for (int i = 0; i < args.Length; i++)
        {
            bool hasValue = i + 1 < args.Length;
            switch (args[i])
            {
                case "--rounds" when hasValue && int.TryParse(args[i + 1], out rounds) && rounds > 0: i++; break;
                case "--frames" when hasValue && int.TryParse(args[i + 1], out frames) && frames > 0: i++; break;
                case "--settle" when hasValue && int.TryParse(args[i + 1], out settle) && settle >= 0: i++; break;
                case "--warmup" when hasValue && int.TryParse(args[i + 1], out warmup) && warmup >= 0: i++; break;
                case "--seed" when hasValue && int.TryParse(args[i + 1], out seed): i++; break;
                case "--content" when hasValue: content = args[++i]; break;
                case "--shots" when hasValue: shots = args[++i]; break;
                default:
                    Console.Error.WriteLine($"frozen: unknown option '{args[i]}' (--rounds N, --frames N, --settle N, --warmup N, --seed S, --content DIR, --shots DIR)");
                    return 2;
            }
        }
        if (!BenchTools.CanOpenWindow(Name, ref content, out int missing)) return missing;

        using var game = new WindowedGame(Name, content, seed);
        var (window, scene) = (game.Window, game.Scene);
        var hud = scene.FindFirst<ViewPlayController>()!;
        void Frame() => game.Frame();
        void Enter(string state)
        {
            if (GameMotor.Instance.gameState == GameState.PAUSED) GameMotor.Instance.ResumeGame();
            if (hud.upgradePanel.activeSelf) hud.CloseTheUpgradePanel();
            if (state == "paused") GameMotor.Instance.PauseGame();
            else if (state == "panel") hud.OpenTheUpgradePanel();
        }

        // Every state once through its warm-up, so each frame's code is compiled before anything is measured.
        foreach (var s in States)
        {
            Enter(s);
            for (int i = 0; i < warmup; i++) Frame();
            if (shots != null && !window.Capture(Path.Combine(shots, $"frozen-{s}.png"), out var error)) Console.Error.WriteLine($"frozen: no screenshot: {error}");
        }

        // Kept in place while measuring, so the bench adds no bytes to the frames.
        var costs = States.ToDictionary(s => s, _ => new FrameCosts[rounds * frames]);
        var pictures = States.ToDictionary(s => s, _ => 0);
        // The first frames of each turn: where the world and the interface go into their pictures.
        const int Firsts = 3;
        var firsts = States.ToDictionary(s => s, _ => new double[Firsts][]);
        foreach (var s in States) for (int i = 0; i < Firsts; i++) firsts[s][i] = new double[rounds];
        for (int round = 0; round < rounds; round++)
            for (int n = 0; n < States.Length; n++)
            {
                string s = States[(n + round) % States.Length];
                Enter(s);
                for (int i = 0; i < settle; i++)
                {
                    Frame();
                    if (i < Firsts) firsts[s][i][round] = window.LastFrame.WorkMs;
                }
                var into = costs[s];
                for (int i = 0; i < frames; i++)
                {
                    Frame();
                    into[round * frames + i] = window.LastFrame;
                    if (window.Renderer.ShowedPicture) pictures[s]++;
                }
            }

        Console.WriteLine($"frozen bench: 540 x 960, uncapped; {warmup} warm-up frames in each state, then {rounds} rounds of base, paused and panel");
        Console.WriteLine($"  in turning order, each {settle} frames to settle and {frames} measured; work = frame minus its wait");
        Console.WriteLine("state   | work ms  p90   | step submit   ui  swap | calls picture | B/frame | /base: median  quartiles");
        double RoundMedian(string s, int round, Func<FrameCosts, double> pick)
            => BenchTools.Median(BenchTools.Sorted(costs[s].Skip(round * frames).Take(frames).Select(pick)));
        foreach (var s in States)
        {
            var all = costs[s];
            var work = BenchTools.Sorted(all.Select(c => c.WorkMs));
            string ratio = "";
            if (s != "base")
            {
                var r = BenchTools.Sorted(Enumerable.Range(0, rounds).Select(k => RoundMedian(s, k, c => c.WorkMs) / RoundMedian("base", k, c => c.WorkMs)));
                ratio = string.Create(CultureInfo.InvariantCulture, $"{BenchTools.Median(r),7:0.000}x  {BenchTools.Percentile(r, 0.25):0.000} - {BenchTools.Percentile(r, 0.75):0.000}");
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{s,-7} | {BenchTools.Median(work),7:0.00} {BenchTools.Percentile(work, 0.9),5:0.00} | {Med(all, c => c.SimMs),4:0.00} {Med(all, c => c.SubmitMs),6:0.00} {Med(all, c => c.UiMs),4:0.00} {Med(all, c => c.SwapMs),5:0.00} | {Med(all, c => c.DrawCalls),5:0} {pictures[s] * 100.0 / all.Length,6:0}% | {all.Average(c => c.Bytes),7:0.0} | {ratio}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first {Firsts} frames of a turn, work ms (median over the rounds; needs --settle {Firsts} or more):"));
        foreach (var s in States)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {s,-7} {string.Join("  ", firsts[s].Select(f => $"{BenchTools.Median(BenchTools.Sorted(f)),5:0.00}"))}"));
        Console.WriteLine("work and its parts: medians over every measured frame; /base: each round's median over that round's base median.");
        Console.WriteLine("step: the game's step; submit: sky and world draws (or showing the picture); ui: the interface; swap: flush and");
        Console.WriteLine("swap, where the software renderer rasterises; calls: world draw calls; picture: frames that showed the frozen picture.");
        return 0;
    }

    static double Med(FrameCosts[] frames, Func<FrameCosts, double> pick) => BenchTools.Median(BenchTools.Sorted(frames.Select(pick)));
}
