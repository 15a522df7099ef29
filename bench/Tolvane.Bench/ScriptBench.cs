using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tolvane.Engine;

namespace Tolvane.Bench;

/// <summary>
/// What an input script costs a frame, by its length: a script of N lines (a key pressed and released,
/// one event every other frame, half of them by time and half by frame number) fed to a host with an empty
/// scene, so that the frame is the host's own work and the script's.
/// </summary>
public static class ScriptBench
{
    public const string Name = "script";
    public const string About = "script: an input script's cost a frame, for scripts of 1,000 to 1,000,000 lines";

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) && f > 0 ? f : 2000;
        Console.WriteLine($"script: an empty scene, headless, 60 steps/s, {frames} frames measured after 200 of warm-up");
        Console.WriteLine("lines      | parse ms | frame µs p50    p99     max  | events applied");
        foreach (int lines in new[] { 1_000, 10_000, 100_000, 1_000_000 })
        {
            var text = Script(lines);
            long t0 = Stopwatch.GetTimestamp();
            var events = InputScript.Parse(text, "bench");
            double parseMs = BenchTools.MsSince(t0);
            var input = new ScriptedInput(events);
            var host = new HeadlessHost(new Runtime(seed: 1), 1f / 60f, input);
            host.LoadScene(rt => new Scene(rt, "Empty"));
            for (int i = 0; i < 200; i++) host.StepFrame();
            int before = input.Pending;
            var us = new double[frames];
            for (int i = 0; i < frames; i++)
            {
                t0 = Stopwatch.GetTimestamp();
                host.StepFrame();
                us[i] = BenchTools.MsSince(t0) * 1000.0;
            }
            int applied = before - input.Pending;
            Array.Sort(us);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{lines,10:N0} | {parseMs,8:F1} | {BenchTools.Median(us),10:F2} {BenchTools.Percentile(us, 0.99),7:F2} {us[^1],8:F1} | {applied}"));
        }
        return 0;
    }

    // One event every other frame: most of a long script is still ahead of the frames measured.
    static string Script(int lines)
    {
        var b = new StringBuilder(lines * 24);
        for (int i = 0; i < lines; i++)
        {
            int frame = 2 * i + 1;
            string what = i % 2 == 0 ? "key down A" : "key up A";
            if (i % 4 < 2) b.Append("frame ").Append(frame.ToString(CultureInfo.InvariantCulture));
            else b.Append("at ").Append((frame / 60.0).ToString("0.######", CultureInfo.InvariantCulture));
            b.Append(' ').Append(what).Append('\n');
        }
        return b.ToString();
    }
}
