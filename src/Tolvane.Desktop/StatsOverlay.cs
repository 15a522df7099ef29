using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Tolvane.Desktop;

/// <summary>
/// What F3 shows over the game: frames per second, the frame's milliseconds split into work and wait,
/// draw calls, and the managed bytes the last frame allocated. The figures change four times a second
/// (readable, and frames per second averaged over that time); the text is made in a buffer of its own,
/// so showing it allocates nothing.
/// </summary>
public sealed class StatsOverlay
{
    const int FramesPerRefresh = 15;
    /// <summary>The panel's text, in window pixels.</summary>
    public const float TextSize = 18f;
    const float Padding = 8f, Spacing = 1f;

    readonly byte[] _text = new byte[512];
    readonly int[] _lineStarts = new int[4];
    int _lineCount;
    int _framesSinceRefresh = FramesPerRefresh;
    double _msSinceRefresh;

    public bool Visible { get; set; }

    /// <summary>Takes in a drawn frame's costs; refreshes the text every few frames.</summary>
    public void Record(in FrameCosts c)
    {
        _msSinceRefresh += c.FrameMs;
        if (++_framesSinceRefresh < FramesPerRefresh) return;
        double fps = _msSinceRefresh > 0 ? _framesSinceRefresh * 1000.0 / _msSinceRefresh : 0;
        _framesSinceRefresh = 0;
        _msSinceRefresh = 0;
        Format(fps, c);
    }

    void Format(double fps, in FrameCosts c)
    {
        var w = new Writer(_text);
        _lineCount = 0;
        Line(ref w);
        w.Number(fps, "0"); w.Text(" fps   "); w.Number(c.FrameMs, "0.0"); w.Text(" ms a frame");
        Line(ref w);
        w.Text("work "); w.Number(c.WorkMs, "0.0"); w.Text(" ms   wait "); w.Number(c.WaitMs, "0.0"); w.Text(" ms");
        Line(ref w);
        w.Number(c.DrawCalls, "0"); w.Text(" draw calls");
        Line(ref w);
        w.Number(c.Bytes, "0"); w.Text(" bytes allocated");
        w.End();
    }

    void Line(ref Writer w)
    {
        if (_lineCount > 0) w.End();
        _lineStarts[_lineCount++] = w.Position;
    }

    /// <summary>Draws the panel in the top-left corner (call in the 2D pass, after the interface).</summary>
    public unsafe void Draw(Font font)
    {
        if (!Visible || _lineCount == 0) return;
        if (font.Texture.Id == 0) font = Raylib.GetFontDefault();
        float lineHeight = TextSize * 1.25f;
        float width = 0f;
        fixed (byte* text = _text)
        {
            for (int i = 0; i < _lineCount; i++)
                width = MathF.Max(width, Raylib.MeasureTextEx(font, (sbyte*)(text + _lineStarts[i]), TextSize, Spacing).X);
            Raylib.DrawRectangleRec(new Rectangle(0f, 0f, width + 2f * Padding, lineHeight * _lineCount + 2f * Padding), new Color(0, 0, 0, 170));
            for (int i = 0; i < _lineCount; i++)
                Raylib.DrawTextEx(font, (sbyte*)(text + _lineStarts[i]), new Vector2(Padding, Padding + i * lineHeight), TextSize, Spacing, Color.White);
        }
    }

    /// <summary>Appends ASCII text and numbers to a byte buffer, each line ended by a zero.</summary>
    ref struct Writer
    {
        readonly Span<byte> _buffer;
        public int Position;

        public Writer(Span<byte> buffer) { _buffer = buffer; Position = 0; }

        public void Text(string s) => Position += Encoding.ASCII.GetBytes(s, _buffer[Position..]);

        public void Number(double v, string format)
        {
            if (v.TryFormat(_buffer[Position..], out int n, format, CultureInfo.InvariantCulture)) Position += n;
        }

        public void Number(long v, string format)
        {
            if (v.TryFormat(_buffer[Position..], out int n, format, CultureInfo.InvariantCulture)) Position += n;
        }

        public void End() => _buffer[Position++] = 0;
    }
}
