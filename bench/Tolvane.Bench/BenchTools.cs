using System.Diagnostics;

namespace Tolvane.Bench;

/// <summary>Timing, order statistics and the content lookup the benches share.</summary>
static class BenchTools
{
    public static double MsSince(long timestamp) => (Stopwatch.GetTimestamp() - timestamp) * 1000.0 / Stopwatch.Frequency;

    /// <summary>The middle of values sorted ascending (the upper one of an even count).</summary>
    public static double Median(double[] sorted) => sorted[sorted.Length / 2];

    /// <summary>The nearest-rank percentile, 0 &lt; <paramref name="p"/> ≤ 1, of values sorted ascending.</summary>
    public static double Percentile(double[] sorted, double p)
        => sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * p) - 1, 0, sorted.Length - 1)];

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
}
