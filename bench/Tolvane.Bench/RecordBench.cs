using System.Diagnostics;
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Bench;

/// <summary>
/// What recording a session costs a frame: an hour of frames at 60 a second, each with a new time step and
/// the pointer moving (the busiest input a session sees: a drag every frame), stepped through a host with no
/// scene, once plain and once with the recorder over the input (and its flush once a second). Microseconds
/// per frame of each, the slowest flush, bytes allocated, and the file's size per minute.
/// </summary>
public static class RecordBench
{
    public const string Name = "record";
    public const string About = "the session recorder: us per frame with and without it, flush ms, allocations, bytes a minute for a drag every frame";

    sealed class Drag : IInputSource
    {
        int _i;
        public void Sample(InputFrame f, Clock clock)
        {
            int i = _i++;
            f.PointerHeld = (i / 120) % 2 == 0;
            f.PointerPosition = new Vector2(270f + 200f * MathF.Sin(i * 0.05f), 700f + 100f * MathF.Cos(i * 0.03f));
            f.KeysHeld[(int)Key.Left] = (i / 90) % 3 == 0;
        }
    }

    public static int Run(string[] args)
    {
        int frames = 60 * 60 * 60;
        if (args.Length == 2 && args[0] == "--frames" && int.TryParse(args[1], out int n) && n > 0) frames = n;
        else if (args.Length != 0)
        {
            Console.WriteLine("usage: record [--frames N]");
            return 2;
        }
        var path = Path.Combine(Path.GetTempPath(), $"tolvane-record-bench-{Environment.ProcessId}.tvrec");
        var (plain, _, _, _) = Pass(frames, null);
        var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        var log = new Log();
        var rec = new RecordingInput(null, RecordingWriter.Start(file, new RecordingHeader { GameVersion = "bench" }), log);
        var (recorded, flush, allocated, _) = Pass(frames, rec);
        rec.Close();
        long size = new FileInfo(path).Length;
        File.Delete(path);
        double minutes = frames / 3600.0;
        Console.WriteLine($"record: {frames} frames ({minutes:0.#} min at 60 fps): {plain:0.000} us a frame plain, {recorded:0.000} us with the recorder " +
                          $"(its flushes included; slowest flush {flush:0.000} ms); {allocated} bytes allocated while recording; " +
                          $"{size} bytes, {size / minutes / 1024:0.0} KB a minute");
        return 0;
    }

    static (double usPerFrame, double worstFlushMs, long allocated, int frames) Pass(int frames, RecordingInput? rec)
    {
        var drag = new Drag();
        if (rec != null) rec.Inner = drag;
        using var host = new HeadlessHost(new Runtime(), input: rec ?? (IInputSource)drag);
        var rng = new Rng(5);
        for (int i = 0; i < 600; i++) host.Step(1f / 60f);
        double worst = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            host.Step(1f / 60f + rng.Range(-0.002f, 0.002f));
            if (rec != null && i % 60 == 59)
            {
                long f0 = Stopwatch.GetTimestamp();
                rec.Flush();
                worst = Math.Max(worst, Stopwatch.GetElapsedTime(f0).TotalMilliseconds);
            }
        }
        double us = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0 / frames;
        return (us, worst, GC.GetAllocatedBytesForCurrentThread() - bytes, frames);
    }
}
