using System.Diagnostics;
using Tolvane;
using Tolvane.Engine;

namespace Tolvane.Bench;

/// <summary>
/// The real game scene, headless, with its interface up: the character walking back and forth across the
/// base (through the zones, so their rings fill and empty) under the HUD, then the upgrade panel open
/// with game time frozen, then the pause screen. Bytes and milliseconds per frame in each, how many frames
/// allocated at all and the most one did (the game's timed save, once a minute of game time, is one).
/// </summary>
public static class HudBench
{
    public const string Name = "hud";
    public const string About = "the HUD on screen: bytes and ms per headless game frame walking on the base, with the upgrade panel open, paused";

    public static int Run(string[] args)
    {
        int frames = 3600, warmup = 300;
        for (int i = 0; i < args.Length; i++)
        {
            bool hasValue = i + 1 < args.Length;
            switch (args[i])
            {
                case "--frames" when hasValue && int.TryParse(args[i + 1], out frames) && frames > 0: i++; break;
                case "--warmup" when hasValue && int.TryParse(args[i + 1], out warmup) && warmup >= 0: i++; break;
                default:
                    Console.WriteLine("usage: hud [--frames N] [--warmup W]");
                    return 2;
            }
        }
        var content = BenchTools.FindContent();
        if (content == null)
        {
            Console.WriteLine("hud: no content folder found");
            return 2;
        }

        var keys = new Keys();
        var host = new HeadlessHost(new Runtime(seed: 7), 1f / 60f, keys);
        host.LoadScene(rt => GameScene.Build(rt, new GameSceneOptions { ContentFolder = content }));
        host.StepFrame();
        var scene = host.Scene!;
        var hud = scene.FindFirst<ViewPlayController>()!;
        var body = PlayerController.Instance.playerBody!.transform;

        Console.WriteLine($"hud: real game scene, headless, 60 steps/s; {frames} frames after {warmup} warm-up in each");
        Console.WriteLine("phase          frame p50    p99  | B/frame  frames that allocated  largest");
        // Walking: right until the dig zone's near edge, left until the battle zone's far one, and so on.
        void Walk()
        {
            float x = body.position.X;
            if (keys.Right && x > 1.3f) { keys.Right = false; keys.Left = true; }
            else if (keys.Left && x < -3f) { keys.Left = false; keys.Right = true; }
        }
        keys.Right = true;
        Report("walking", Measure(host, frames, warmup, Walk));
        keys.Right = keys.Left = false;
        hud.OpenTheUpgradePanel();
        Report("upgrade panel", Measure(host, frames, warmup, null));
        hud.CloseTheUpgradePanel();
        hud.OnButtonPauseClick();
        Report("paused", Measure(host, frames, warmup, null));
        host.Quit();
        return 0;
    }

    static void Report(string phase, (double p50, double p99, double bytes, int allocating, long largest) r)
        => Console.WriteLine($"{phase,-14} {r.p50,8:F4} {r.p99,7:F4} | {r.bytes,7:F1}  {r.allocating,6}  {r.largest,10}");

    static (double p50, double p99, double bytesPerFrame, int allocating, long largest) Measure(HeadlessHost host, int frames, int warmup, Action? steer)
    {
        for (int f = 0; f < warmup; f++) { steer?.Invoke(); host.StepFrame(); }
        var ms = new double[frames];
        long bytes = 0, largest = 0;
        int allocating = 0;
        for (int f = 0; f < frames; f++)
        {
            steer?.Invoke();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.StepFrame();
            ms[f] = BenchTools.MsSince(t0);
            long b = GC.GetAllocatedBytesForCurrentThread() - a0;
            bytes += b;
            if (b > 0) allocating++;
            largest = Math.Max(largest, b);
        }
        Array.Sort(ms);
        return (BenchTools.Median(ms), BenchTools.Percentile(ms, 0.99), (double)bytes / frames, allocating, largest);
    }

    /// <summary>The arrow keys, held as the bench says; sampling allocates nothing.</summary>
    sealed class Keys : IInputSource
    {
        public bool Left, Right;

        public void Sample(InputFrame frame, Clock clock)
        {
            frame.KeysHeld[(int)Key.Left] = Left;
            frame.KeysHeld[(int)Key.Right] = Right;
        }
    }
}
