using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Tolvane.Desktop;
using Tolvane.Engine;

namespace Tolvane.Bench;

/// <summary>Timing, order statistics, child processes and the content lookup the benches share.</summary>
static class BenchTools
{
    public static double MsSince(long timestamp) => (Stopwatch.GetTimestamp() - timestamp) * 1000.0 / Stopwatch.Frequency;

    /// <summary>The middle of values sorted ascending (the upper one of an even count).</summary>
    public static double Median(double[] sorted) => sorted[sorted.Length / 2];

    /// <summary>The nearest-rank percentile, 0 &lt; <paramref name="p"/> ≤ 1, of values sorted ascending.</summary>
    public static double Percentile(double[] sorted, double p)
        => sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * p) - 1, 0, sorted.Length - 1)];

    public static double[] Sorted(IEnumerable<double> values)
    {
        var a = values.ToArray();
        Array.Sort(a);
        return a;
    }

    /// <summary>The content folder beside the program or in a folder above it or the working folder.</summary>
    public static string? FindContent()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                string c = Path.Combine(d.FullName, "content");
                if (File.Exists(Path.Combine(c, ContentLoader.TuningFile))) return c;
            }
        return null;
    }

    /// <summary>
    /// Runs this bench program again as a child with <paramref name="args"/>, so that a case starts in a
    /// fresh process (its own JIT tiering, heap and window), and returns what it printed.
    /// </summary>
    public static string RunChild(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, UseShellExecute = false };
        var exe = Environment.ProcessPath!;
        // Started as "dotnet Tolvane.Bench.dll": the child needs the assembly too.
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(BenchTools).Assembly.Location);
        psi.FileName = exe;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"the child run '{string.Join(' ', args)}' ended with status {p.ExitCode}:\n{output}");
        return output;
    }

    /// <summary>
    /// A runtime as the desktop session makes it without sound: a log that keeps only its recent lines, a
    /// preference store backed by a file in a fresh folder (which also gets the analytics lines) and
    /// writing in the background, and the silent sound output with its record's room taken.
    /// </summary>
    public static Runtime GameRuntime(string dataFolder, int seed)
    {
        Directory.CreateDirectory(dataFolder);
        var log = new Log { MaxKeptLines = 20_000 };
        var prefs = new PreferenceStore(Path.Combine(dataFolder, PreferenceStore.FileName), log) { BackgroundWrites = true };
        var rt = new Runtime(log, prefs, seed) { DataFolder = dataFolder };
        rt.Services.Set<IAudioOutput>(new SilentAudioOutput(reserve: SilentAudioOutput.DefaultMaxKeptCalls));
        return rt;
    }

    /// <summary>
    /// For a bench that opens a window: true with the content folder to build from (the one given, or the
    /// repository's); false with an exit status after saying what is missing (no display: 1; no content: 2).
    /// </summary>
    public static bool CanOpenWindow(string bench, [NotNullWhen(true)] ref string? content, out int status)
    {
        status = 0;
        if (!Display.IsAvailable(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine($"{bench}: needs a display; run it under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            status = 1;
            return false;
        }
        content ??= FindContent();
        if (content != null) return true;
        Console.Error.WriteLine($"{bench}: no content folder found; pass --content DIR");
        status = 2;
        return false;
    }

    public static string FreshFolder(string what) => Path.Combine(Path.GetTempPath(), $"tolvane-bench-{what}-{Guid.NewGuid():N}");

    public static void DeleteFolder(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public static string F(double v, string format = "0.00") => v.ToString(format, CultureInfo.InvariantCulture);
}
