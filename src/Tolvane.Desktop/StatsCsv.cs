using System.Globalization;
using System.Text;

namespace Tolvane.Desktop;

/// <summary>
/// <c>--stats FILE</c>: one CSV line per frame with what the frame cost (the figures of the F3 panel and the
/// parts of the frame), for the benches and for scripts. Lines are made as bytes in a buffer of the
/// writer's own, made at the start, and go to the file when it is full and at the end: writing them
/// allocates nothing, then or later.
/// </summary>
public sealed class StatsCsv : IDisposable
{
    public const string Header = "frame,frame_ms,work_ms,wait_ms,step_ms,collect_ms,submit_ms,ui_ms,swap_ms,draw_calls,drawn,visited,particles,bytes,gcs,triangles";
    const int LongestLine = 512;

    readonly FileStream _file;
    readonly byte[] _buffer = new byte[1 << 16];
    int _used;

    StatsCsv(FileStream file)
    {
        _file = file;
        _used = Encoding.ASCII.GetBytes(Header + "\n", _buffer);
    }

    /// <summary>Creates the file (and its folder); throws the usual file errors.</summary>
    public static StatsCsv Create(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // No buffer of the stream's own: the lines are buffered here.
        return new StatsCsv(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0));
    }

    public void Write(in FrameCosts c)
    {
        if (_used + LongestLine > _buffer.Length) Flush();
        var s = _buffer.AsSpan(_used);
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
        Put(s, ref at, c.Triangles);
        s[at - 1] = (byte)'\n';
        _used += at;
    }

    static void Put(Span<byte> s, ref int at, long v)
    {
        v.TryFormat(s[at..], out int n, default, CultureInfo.InvariantCulture);
        at += n;
        s[at++] = (byte)',';
    }

    static void Put(Span<byte> s, ref int at, double v)
    {
        v.TryFormat(s[at..], out int n, "0.000", CultureInfo.InvariantCulture);
        at += n;
        s[at++] = (byte)',';
    }

    void Flush()
    {
        _file.Write(_buffer, 0, _used);
        _used = 0;
    }

    public void Dispose()
    {
        Flush();
        _file.Dispose();
    }
}
