using System.Diagnostics;
using System.Globalization;
using Tolvane.Desktop;
using Tolvane.Engine;

namespace Tolvane.Bench;

/// <summary>
/// What starting the game costs a player: each run is a fresh process that does what the program does
/// (read and check the content, open the save, open the window, build the game scene) and shows the
/// first game frame. The time is counted from just before the process is started, so the runtime's own
/// start and the first compilation of everything count too. Peak memory is the process's resident peak
/// after a second of play, and the managed heap then.
/// </summary>
public static class StartupBench
{
    public const string Name = "startup";
    public const string About = "time from process start to the first game frame (content, window, scene) and peak memory, fresh processes, 1x/10x/100x fields";

    public static int Run(string[] args)
    {
        int runs = 5;
        string? content = null, only = null;
        bool child = false, headless = false;
        for (int i = 0; i < args.Length; i++)
        {
            bool hasValue = i + 1 < args.Length;
            switch (args[i])
            {
                case "--runs" when hasValue && int.TryParse(args[i + 1], out runs) && runs > 0: i++; break;
                case "--content" when hasValue: content = args[++i]; break;
                case "--size" when hasValue: only = args[++i]; break;
                case "--headless": headless = true; break;
                case "--child": child = true; break;
                default:
                    Console.WriteLine("usage: startup [--runs N] [--size 1x|10x|100x] [--headless] [--content DIR]");
                    return 2;
            }
        }
        content ??= BenchTools.FindContent();
        if (content == null)
        {
            Console.WriteLine("startup: no content folder found; pass --content DIR");
            return 2;
        }
        if (!headless && !Display.IsAvailable(Environment.GetEnvironmentVariable))
        {
            Console.WriteLine("startup: no display; run it under xvfb-run -a -s \"-screen 0 1280x1024x24\", or pass --headless");
            return 1;
        }
        var sizes = DigTrips.Sizes.Where(s => only == null || s.label == only).ToArray();
        if (sizes.Length == 0)
        {
            Console.WriteLine($"startup: no size '{only}' (1x, 10x, 100x)");
            return 2;
        }
        if (child) return Child(content, sizes[0].rows, sizes[0].columns, headless);

        Console.WriteLine($"startup: {runs} fresh processes per field size, {(headless ? "headless" : "in a 540 x 960 window")}; medians, ms from just before the process starts");
        Console.WriteLine("size   | runtime content  window   scene   first frame | peak resident  managed heap");
        foreach (var (label, _, _) in sizes)
        {
            var rows = new List<double[]>();
            for (int r = 0; r < runs; r++)
            {
                var a = new List<string> { Name, "--child", "--size", label, "--content", content };
                if (headless) a.Add("--headless");
                long start = DateTime.UtcNow.Ticks;
                var line = BenchTools.RunChild(a).Split('\n').First(l => l.StartsWith("at ", StringComparison.Ordinal)).Split(' ');
                double Ms(int i) => (long.Parse(line[i], CultureInfo.InvariantCulture) - start) / (double)TimeSpan.TicksPerMillisecond;
                rows.Add(new[] { Ms(1), Ms(2), Ms(3), Ms(4), Ms(5), double.Parse(line[6], CultureInfo.InvariantCulture), double.Parse(line[7], CultureInfo.InvariantCulture) });
            }
            double Med(int i) => BenchTools.Median(BenchTools.Sorted(rows.Select(r => r[i])));
            Console.WriteLine($"{label,-6} | {Med(0),7:0} {Med(1),7:0} {Med(2),7:0} {Med(3),7:0} {Med(4),13:0} | {Med(5),10:0.0} MB {Med(6),10:0.0} MB");
        }
        Console.WriteLine("runtime: the bench's code first runs; content: read and checked; window: open; scene: built; first frame: shown.");
        return 0;
    }

    static int Child(string contentFolder, int rows, int columns, bool headless)
    {
        long main = DateTime.UtcNow.Ticks;
        var content = ContentLoader.Load(contentFolder);
        long loaded = DateTime.UtcNow.Ticks;
        string folder = BenchTools.FreshFolder("startup");
        var rt = BenchTools.GameRuntime(folder, 7);
        var window = headless ? null : DesktopWindow.Open(new WindowSettings(), rt.Log);
        long opened = DateTime.UtcNow.Ticks;
        var host = new GameHost(rt);
        host.LoadScene(r =>
        {
            var scene = Tolvane.Desktop.Program.BuildScene(r, content);
            DigTrips.SizeField(scene, rows, columns);
            return scene;
        });
        long built = DateTime.UtcNow.Ticks;
        void Frame()
        {
            window?.FollowFrameRate(rt.Clock);
            host.Step(1f / 60f);
            window?.DrawFrame(host.Scene);
        }
        Frame();
        long first = DateTime.UtcNow.Ticks;
        for (int i = 0; i < 60; i++) Frame();
        var me = Process.GetCurrentProcess();
        me.Refresh();
        double peak = me.PeakWorkingSet64 / (1024.0 * 1024.0);
        double heap = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        host.Quit();
        window?.Dispose();
        BenchTools.DeleteFolder(folder);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"at {main} {loaded} {opened} {built} {first} {peak:0.0} {heap:0.0}"));
        return 0;
    }
}
