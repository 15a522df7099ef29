using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Tolvane.Desktop;
using Tolvane.Engine;

namespace Tolvane.Bench;

/// <summary>
/// Start-up of the real program in a window, as a player gets it: the time from the process's start to
/// the first drawn frame of the game scene, which the program writes in its log. Runs the built program
/// (Release) several times in each variant, alternating so that a busy machine hurts all alike:
/// with sound and with --no-sound (straight into the game with --skip-intro, so the difference is what
/// sound costs), and with the entry scene. Also times the sound device's opening and the clips'
/// rendering in this process. Needs a display (xvfb-run) and, for sound, a sound server.
/// </summary>
public static class StartupBench
{
    public const string Name = "startup";
    public const string About = "program start to the game scene's first frame: with sound, --no-sound, with the entry scene; sound device and clip rendering ms";

    static readonly Regex Shown = new(@"first frame was drawn ([0-9.]+) s after", RegexOptions.Compiled);

    public static int Run(string[] args)
    {
        int runs = 7;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], out var r) && r > 0: runs = r; i++; break;
                default:
                    Console.Error.WriteLine($"startup: unknown option '{args[i]}' (--runs N)");
                    return 2;
            }
        }
        if (!Display.IsAvailable(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine("startup: needs a display (run it under xvfb-run)");
            return 2;
        }
        var program = FindProgram();
        if (program == null || !File.Exists(program))
        {
            Console.Error.WriteLine("startup: build the program first: dotnet build -c Release src/Tolvane.Desktop");
            return 2;
        }

        InProcess();

        var variants = new (string name, string[] args)[]
        {
            ("skip-intro, sound", new[] { "--skip-intro", "--frames", "3" }),
            ("skip-intro, --no-sound", new[] { "--skip-intro", "--frames", "3", "--no-sound" }),
            ("entry scene, sound", new[] { "--frames", "330" }),
        };
        var times = variants.Select(_ => new List<double>()).ToArray();
        var root = Path.Combine(Path.GetTempPath(), "tolvane-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            // One unmeasured run: the first start pays for the disk cache.
            Start(program, variants[0].args, Path.Combine(root, "warm"));
            for (int r = 0; r < runs; r++)
                for (int v = 0; v < variants.Length; v++)
                {
                    var s = Start(program, variants[v].args, Path.Combine(root, $"{v}-{r}"));
                    if (s is double seconds) times[v].Add(seconds * 1000.0);
                    else Console.Error.WriteLine($"startup: run {r} of '{variants[v].name}' wrote no first-frame line");
                }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }

        Console.WriteLine($"program start to the game scene's first frame, {runs} runs each (ms):");
        for (int v = 0; v < variants.Length; v++)
        {
            var sorted = times[v].OrderBy(x => x).ToArray();
            if (sorted.Length == 0) continue;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {variants[v].name,-24} median {BenchTools.Median(sorted),7:F0}   min {sorted[0],7:F0}   max {sorted[^1],7:F0}"));
        }
        if (times[0].Count > 0 && times[1].Count > 0)
        {
            double grow = BenchTools.Median(times[0].OrderBy(x => x).ToArray()) - BenchTools.Median(times[1].OrderBy(x => x).ToArray());
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  sound adds {grow:F0} ms to the start (median with sound minus median without)"));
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

    static double? Start(string program, string[] args, string folder)
    {
        Directory.CreateDirectory(folder);
        var log = Path.Combine(folder, "game.log");
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "--seed", "1", "--data-dir", Path.Combine(folder, "data"), "--log", log }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (!File.Exists(log)) return null;
        foreach (var line in File.ReadLines(log))
        {
            var m = Shown.Match(line);
            if (m.Success) return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        }
        return null;
    }
}
