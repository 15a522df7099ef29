using System.Globalization;
using System.Text;

namespace Tolvane.Desktop;

/// <summary>
/// <c>--stats FILE</c>: one CSV line per frame with what the frame cost (the figures of the F3 panel and the
/// parts of the frame), for the benches and for scripts. Lines are made in a buffer of their own and go
/// to the file through the writer's buffers, so writing them allocates nothing per frame.
/// </summary>
public sealed class StatsCsv : IDisposable
{
    public const string Header = "frame,frame_ms,work_ms,wait_ms,step_ms,collect_ms,submit_ms,ui_ms,swap_ms,draw_calls,drawn,visited,particles,bytes,gcs";

    readonly StreamWriter _writer;
    readonly char[] _line = new char[256];

    StatsCsv(StreamWriter writer)
    {
        _writer = writer;
        _writer.WriteLine(Header);
    }

    /// <summary>Creates the file (and its folder); throws the usual file errors.</summary>
    public static StatsCsv Create(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        return new StatsCsv(new StreamWriter(stream, new UTF8Encoding(false), 1 << 16) { NewLine = "\n" });
    }

    public void Write(in FrameCosts c)
    {
        var s = _line.AsSpan();
        int at = 0;
        Put(s, ref at, c.Frame);
        Put(s, ref at, c.FrameMs);
        Put(s, ref at, c.WorkMs);
        Put(s, ref at, c.WaitMs);
        Put(s, ref at, c.SimMs);
        Put(s, ref at, c.CollectMs);
        Put(s, ref at, c.SubmitMs);
        Put(s, ref at, c.UiMs);
        Put(s, ref at, c.SwapMs);
        Put(s, ref at, c.DrawCalls);
        Put(s, ref at, c.DrawnRenderers);
        Put(s, ref at, c.VisitedRenderers);
        Put(s, ref at, c.Particles);
        Put(s, ref at, c.Bytes);
        Put(s, ref at, c.Collections);
        s[at - 1] = '\n';
        _writer.Write(s[..at]);
    }

    static void Put(Span<char> s, ref int at, long v)
    {
        v.TryFormat(s[at..], out int n, default, CultureInfo.InvariantCulture);
        at += n;
        s[at++] = ',';
    }

    static void Put(Span<char> s, ref int at, double v)
    {
        v.TryFormat(s[at..], out int n, "0.000", CultureInfo.InvariantCulture);
        at += n;
        s[at++] = ',';
    }

    public void Dispose() => _writer.Dispose();
}
