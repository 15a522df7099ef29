using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;
using Tolvane.Desktop;
using Tolvane.Engine;

namespace Tolvane.Bench;

/// <summary>
/// Start-up of the real program in a window, as a player gets it: the time from the process's start to
/// the first drawn frame of the game scene, which the program writes in its log, and the process's
/// resident peak. Runs the built program (Release) several times in each variant, alternating so that
/// a busy machine hurts all alike: with sound and with --no-sound (straight into the game with
/// --skip-intro, so the difference is what sound costs), and with the entry scene, each in one data folder
/// kept across its runs as a player's is (the save and the runtime's start-up profile of the last start);
/// a first launch ever (no data folder yet) apart; and, for the floor
/// under them all, this bench started as a bare Raylib-cs window that draws one cleared frame. Also times the sound
/// device's opening and the clips' rendering in this process. With --fields, fresh processes of this
/// bench do what the program does on the way to the game's first frame (content, window, scene) at the
/// default field and fields 10× and 100× its size, and say what each step took and the memory then.
/// With --native PROGRAM every variant also runs the native build, paired with the JIT build in each round,
/// and the paired differences are given. Needs a display (xvfb-run) and, for sound, a sound server.
/// </summary>
public static class StartupBench
{
    public const string Name = "startup";
    public const string About = "program start to the game scene's first frame and peak memory: with sound, --no-sound, with the entry scene, against a bare window; --native PROGRAM: the same for the native build, paired; --fields: the steps at 1x/10x/100x fields";

    static readonly Regex Shown = new(@"first frame was drawn ([0-9.]+) s after", RegexOptions.Compiled);

    public static int Run(string[] args)
    {
        int runs = 7;
        bool fields = false, child = false, bare = false;
        string? size = null, native = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], out var r) && r > 0: runs = r; i++; break;
                case "--fields": fields = true; break;
                case "--native" when i + 1 < args.Length: native = Path.GetFullPath(args[++i]); break;
                case "--child" when i + 1 < args.Length: child = true; size = args[++i]; break;
                case "--bare-window": bare = true; break;
                default:
                    Console.Error.WriteLine($"startup: unknown option '{args[i]}' (--runs N, --native PROGRAM, --fields)");
                    return 2;
            }
        }
        if (!Display.IsAvailable(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine("startup: needs a display (run it under xvfb-run)");
            return 2;
        }
        if (bare) return BareWindow();
        if (child) return FieldChild(size!);
        if (fields) return Fields(runs);
        var program = FindProgram();
        if (program == null || !File.Exists(program))
        {
            Console.Error.WriteLine("startup: build the program first: dotnet build -c Release src/Tolvane.Desktop");
            return 2;
        }

        if (native != null && !File.Exists(native))
        {
            Console.Error.WriteLine($"startup: no native program at {native} (dotnet publish src/Tolvane.Desktop -c Release -r linux-x64 -o DIR)");
            return 2;
        }

        InProcess();

        // A player's start finds the data folder of the last one (its save, the runtime's start-up profile):
        // each case keeps one across its runs. The first launch ever gets a fresh folder every run.
        var cases = new (string name, string[] args)[]
        {
            ("skip-intro, sound", new[] { "--skip-intro", "--frames", "3" }),
            ("skip-intro, --no-sound", new[] { "--skip-intro", "--frames", "3", "--no-sound" }),
            ("entry scene, sound", new[] { "--frames", "330" }),
            (FirstLaunch, new[] { "--skip-intro", "--frames", "3", "--no-sound" }),
        };
        // With the native build, each case runs in both builds, one after the other in every round.
        var variants = native == null
            ? cases.Select(c => (name: c.name, program, c.args)).ToArray()
            : cases.SelectMany(c => new[] { (name: "JIT, " + c.name, program, c.args), (name: "native, " + c.name, program: native, c.args) }).ToArray();
        var bareTimes = new List<double>();
        var times = variants.Select(_ => new List<double>()).ToArray();
        var peaks = variants.Select(_ => new List<double>()).ToArray();
        var root = Path.Combine(Path.GetTempPath(), "tolvane-startup-" + Guid.NewGuid().ToString("N"));
        string Folder(int v, int run) => Path.Combine(root, variants[v].name.EndsWith(FirstLaunch, StringComparison.Ordinal) ? $"{v}-{run}" : $"{v}");
        try
        {
            // One unmeasured run of each: the first start pays for the disk cache, and leaves the data folder.
            for (int v = 0; v < variants.Length; v++) Start(variants[v].program, variants[v].args, Folder(v, -1), out _);
            for (int r = 0; r < runs; r++)
            {
                for (int v = 0; v < variants.Length; v++)
                {
                    var s = Start(variants[v].program, variants[v].args, Folder(v, r), out double peak);
                    if (peak > 0) peaks[v].Add(peak);
                    if (s is double seconds) times[v].Add(seconds * 1000.0);
                    else
                    {
                        // Kept as a gap, so that the rounds of the two builds stay paired.
                        times[v].Add(double.NaN);
                        Console.Error.WriteLine($"startup: run {r} of '{variants[v].name}' wrote no first-frame line");
                    }
                }
                var line = BenchTools.RunChild(new[] { Name, "--bare-window" }).Split('\n').First(l => l.StartsWith("bare ", StringComparison.Ordinal));
                bareTimes.Add(double.Parse(line[5..], CultureInfo.InvariantCulture));
            }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }

        Console.WriteLine($"program start to the game scene's first frame, {runs} runs each (ms), and the process's resident peak:");
        for (int v = 0; v < variants.Length; v++)
        {
            var sorted = times[v].Where(double.IsFinite).OrderBy(x => x).ToArray();
            if (sorted.Length == 0) continue;
            var peak = peaks[v].Count > 0 ? $"{BenchTools.Median(BenchTools.Sorted(peaks[v])),6:F1} MB" : "   n/a";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {variants[v].name,-32} median {BenchTools.Median(sorted),7:F0}   min {sorted[0],7:F0}   max {sorted[^1],7:F0}   peak {peak}"));
        }
        var bareSorted = BenchTools.Sorted(bareTimes);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {"bare Raylib-cs window",-32} median {BenchTools.Median(bareSorted),7:F0}   min {bareSorted[0],7:F0}   max {bareSorted[^1],7:F0}"));
        for (int v = 0; v < variants.Length; v++)
        {
            var sorted = times[v].Where(double.IsFinite).OrderBy(x => x).ToArray();
            if (sorted.Length > 0 && variants[v].args.Contains("--skip-intro"))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {variants[v].name} over the bare window: {BenchTools.Median(sorted) / BenchTools.Median(bareSorted):F2}x (medians)"));
        }
        if (native != null)
        {
            // Runs v and v + 1 of a round were made one after the other, so their difference is what the build changes.
            for (int v = 0; v + 1 < variants.Length; v += 2)
            {
                var diffs = times[v].Zip(times[v + 1], (jit, aot) => aot - jit).Where(double.IsFinite).OrderBy(x => x).ToArray();
                if (diffs.Length == 0) continue;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {cases[v / 2].name}: native minus JIT, paired, median {BenchTools.Median(diffs):F0} ms (min {diffs[0]:F0}, max {diffs[^1]:F0}); native faster in {diffs.Count(d => d < 0)} of {diffs.Length} rounds"));
            }
        }
        else
        {
            var with = times[0].Where(double.IsFinite).OrderBy(x => x).ToArray();
            var without = times[1].Where(double.IsFinite).OrderBy(x => x).ToArray();
            if (with.Length > 0 && without.Length > 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  sound adds {BenchTools.Median(with) - BenchTools.Median(without):F0} ms to the start (median with sound minus median without)"));
        }
        return 0;
    }

    // The program as the Release build leaves it, in the repository above this bench.
    static string? FindProgram()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var p = Path.Combine(d.FullName, "src", "Tolvane.Desktop", "bin", "Release", "net10.0", "Tolvane");
                if (File.Exists(p)) return p;
            }
        return null;
    }

    static void InProcess()
    {
        long t0 = Stopwatch.GetTimestamp();
        var log = new Log();
        using var audio = RaylibAudio.TryOpen(log, Environment.GetEnvironmentVariable);
        double open = BenchTools.MsSince(t0);
        t0 = Stopwatch.GetTimestamp();
        var clips = GameSounds.All;
        double bank = BenchTools.MsSince(t0);
        t0 = Stopwatch.GetTimestamp();
        foreach (var c in clips) _ = c.Data;
        double render = BenchTools.MsSince(t0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"sound device {(audio != null ? "opened" : "absent")} in {open:F1} ms; {clips.Count} clips described in {bank:F1} ms, rendered in {render:F0} ms on one thread (the program does this on a worker)"));
    }

    const string FirstLaunch = "skip-intro, first launch";

    static double? Start(string program, string[] args, string folder, out double peakMb)
    {
        Directory.CreateDirectory(folder);
        var log = Path.Combine(folder, "game.log");
        // A folder kept across runs: only this run's log is read.
        File.Delete(log);
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "--seed", "1", "--data-dir", Path.Combine(folder, "data"), "--log", log }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        peakMb = 0;
        // The resident peak, read until the process ends (the last reading is within a few ms of its end).
        string status = $"/proc/{p.Id}/status";
        while (!p.WaitForExit(5))
            if (ResidentPeak(status) is double mb) peakMb = mb;
        output.Wait();
        errors.Wait();
        if (!File.Exists(log)) return null;
        foreach (var line in File.ReadLines(log))
        {
            var m = Shown.Match(line);
            if (m.Success) return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        }
        return null;
    }

    /// <summary>The VmHWM line of a Linux process's status, in MB; null elsewhere or once it is gone.</summary>
    static double? ResidentPeak(string statusFile)
    {
        try
        {
            foreach (var line in File.ReadLines(statusFile))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    // ---- the steps to the first frame, by field size ----

    static int Fields(int runs)
    {
        var content = BenchTools.FindContent();
        if (content == null)
        {
            Console.Error.WriteLine("startup: no content folder found");
            return 2;
        }
        Console.WriteLine($"the steps to the game's first frame, {runs} fresh processes per field size; medians, ms from just before the process starts:");
        Console.WriteLine("  size   | runtime content  window   scene   first frame | peak resident  managed heap");
        foreach (var (label, _, _) in DigTrips.Sizes)
        {
            var rows = new List<double[]>();
            for (int r = 0; r < runs; r++)
            {
                long start = DateTime.UtcNow.Ticks;
                var line = BenchTools.RunChild(new[] { Name, "--child", label }).Split('\n').First(l => l.StartsWith("at ", StringComparison.Ordinal)).Split(' ');
                double Ms(int i) => (long.Parse(line[i], CultureInfo.InvariantCulture) - start) / (double)TimeSpan.TicksPerMillisecond;
                rows.Add(new[] { Ms(1), Ms(2), Ms(3), Ms(4), Ms(5), double.Parse(line[6], CultureInfo.InvariantCulture), double.Parse(line[7], CultureInfo.InvariantCulture) });
            }
            double Med(int i) => BenchTools.Median(BenchTools.Sorted(rows.Select(r => r[i])));
            Console.WriteLine($"  {label,-6} | {Med(0),7:0} {Med(1),7:0} {Med(2),7:0} {Med(3),7:0} {Med(4),13:0} | {Med(5),10:0.0} MB {Med(6),10:0.0} MB");
        }
        Console.WriteLine("  runtime: the bench's code first runs; content: read and checked; window: open; scene: built (the game scene,");
        Console.WriteLine("  no sound); first frame: shown, the field built in it; memory after a second of play.");
        return 0;
    }

    /// <summary>The floor: a window opened and one cleared frame shown, timed from the process's start as the program times its own.</summary>
    static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "Tolvane");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.EndDrawing();
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Raylib.CloseWindow();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare {ms:0.0}"));
        return 0;
    }

    static int FieldChild(string label)
    {
        long main = DateTime.UtcNow.Ticks;
        var (_, rows, columns) = DigTrips.Sizes.First(s => s.label == label);
        var content = ContentLoader.Load(BenchTools.FindContent()!);
        long loaded = DateTime.UtcNow.Ticks;
        string folder = BenchTools.FreshFolder("startup");
        var rt = BenchTools.GameRuntime(folder, 7);
        var window = DesktopWindow.Open(new WindowSettings(), rt.Log);
        long opened = DateTime.UtcNow.Ticks;
        var host = new GameHost(rt);
        host.LoadScene(r =>
        {
            var scene = Tolvane.Desktop.Program.BuildScene(r, content, skipIntro: true);
            DigTrips.SizeField(scene, rows, columns);
            return scene;
        });
        long built = DateTime.UtcNow.Ticks;
        void Frame()
        {
            window.FollowFrameRate(rt.Clock);
            host.Step(1f / 60f);
            window.DrawFrame(host.Scene);
        }
        Frame();
        long first = DateTime.UtcNow.Ticks;
        for (int i = 0; i < 60; i++) Frame();
        var me = Process.GetCurrentProcess();
        me.Refresh();
        double peak = me.PeakWorkingSet64 / (1024.0 * 1024.0);
        double heap = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        host.Quit();
        window.Dispose();
        BenchTools.DeleteFolder(folder);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"at {main} {loaded} {opened} {built} {first} {peak:0.0} {heap:0.0}"));
        return 0;
    }
}
