using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Tolvane.Engine;

/// <summary>
/// The diagnostic log. Lines are taken as written, rich-text colour tags included; the terminal
/// shows the tags as colours and a plain file gets them stripped. Each sink takes lines from a level
/// up (the terminal may show only warnings and errors while a file gets everything). The last lines
/// are kept for reading back, in a ring: once it holds <see cref="MaxKeptLines"/>, each new line takes
/// the place of the oldest, so a long session's log costs no memory beyond that and no copying. A line
/// that is a text and a number (<see cref="Write(string, int)"/>) is kept as the two and becomes a string
/// only when read back, so a line written many times a second with a new number allocates nothing.
/// </summary>
public sealed partial class Log
{
    const int FirstRing = 256;

    readonly List<(ILogSink Sink, LogLevel Minimum)> _sinks = new();
    Kept[] _ring = new Kept[FirstRing];
    int _oldest, _count, _maxKept = 200_000;
    readonly KeptLines _lines;

    public Log() { _lines = new KeptLines(this); }

    /// <summary>
    /// How many of the latest lines are kept. Until the ring is full it grows by doubling; setting this
    /// (as the program does at start) takes the whole ring at once, so a session never grows it in play.
    /// </summary>
    public int MaxKeptLines
    {
        get => _maxKept;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _maxKept = value;
            Resize(value);
        }
    }

    public int DroppedLines { get; private set; }
    public int ExceptionCount { get; private set; }

    /// <summary>The lines written so far (oldest dropped beyond <see cref="MaxKeptLines"/>), tags as written, oldest first.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Adds a sink that gets every line from <paramref name="minimum"/> up.</summary>
    public void AddSink(ILogSink sink, LogLevel minimum = LogLevel.Info) => _sinks.Add((sink, minimum));
    public void RemoveSink(ILogSink sink) => _sinks.RemoveAll(s => s.Sink == sink);

    public void Write(string line) => Write(line, LogLevel.Info);

    /// <summary>
    /// Writes <paramref name="text"/> followed by <paramref name="number"/> in invariant digits, as one
    /// line; the same line as <c>Write(text + number)</c>, made without a string.
    /// </summary>
    public void Write(string text, int number)
    {
        text ??= "";
        Keep(new Kept(text, number, numbered: true));
        for (int i = 0; i < _sinks.Count; i++)
        {
            if (LogLevel.Info < _sinks[i].Minimum) continue;
            try { _sinks[i].Sink.Write(text, number); } catch { /* a broken sink must not stop the game */ }
        }
    }

    /// <summary>The line <see cref="Write(string, int)"/> writes, as a string.</summary>
    public static string Numbered(string text, int number) => string.Concat(text, number.ToString(CultureInfo.InvariantCulture));

    public void Warning(string line) => Write("<color='yellow'>Warning</color>: " + line, LogLevel.Warning);

    public void Exception(Exception e, string where)
    {
        ExceptionCount++;
        Write($"<color='red'>Exception</color> in {where}: {e.GetType().Name}: {e.Message}", LogLevel.Error);
        var trace = e.StackTrace;
        if (trace != null)
            foreach (var l in trace.Split('\n').Take(8)) Write("    " + l.TrimEnd(), LogLevel.Error);
        try { ExceptionLogged?.Invoke(); } catch { /* a failing listener must not stop the game */ }
    }

    /// <summary>Raised after an exception and its trace were written (the desktop files a bug report).</summary>
    public event Action? ExceptionLogged;

    void Write(string line, LogLevel level)
    {
        line ??= "";
        Keep(new Kept(line, 0, numbered: false));
        for (int i = 0; i < _sinks.Count; i++)
        {
            if (level < _sinks[i].Minimum) continue;
            try { _sinks[i].Sink.Write(line); } catch { /* a broken sink must not stop the game */ }
        }
    }

    public void Clear()
    {
        Array.Clear(_ring);
        _oldest = _count = 0;
        DroppedLines = 0;
    }

    // One kept line: a text, and a number after it for lines written as the two.
    readonly struct Kept
    {
        readonly string _text;
        readonly int _number;
        readonly bool _numbered;

        public Kept(string text, int number, bool numbered) { _text = text; _number = number; _numbered = numbered; }

        public string Line => _numbered ? Numbered(_text, _number) : _text;
    }

    void Keep(Kept line)
    {
        if (_count == _maxKept)
        {
            // Full: the newest takes the oldest's place.
            _ring[_oldest] = line;
            _oldest = (_oldest + 1) % _ring.Length;
            DroppedLines++;
            return;
        }
        if (_count == _ring.Length) Resize(Math.Min(_maxKept, _ring.Length * 2));
        _ring[(_oldest + _count) % _ring.Length] = line;
        _count++;
    }

    /// <summary>A ring of <paramref name="size"/> holding the latest lines that fit, oldest at the start.</summary>
    void Resize(int size)
    {
        int keep = Math.Min(_count, size);
        int skip = _count - keep;
        var next = new Kept[size];
        for (int i = 0; i < keep; i++) next[i] = _ring[(_oldest + skip + i) % _ring.Length];
        DroppedLines += skip;
        _ring = next;
        _oldest = 0;
        _count = keep;
    }

    /// <summary>The kept lines in order, read in place.</summary>
    sealed class KeptLines : IReadOnlyList<string>
    {
        readonly Log _log;
        public KeptLines(Log log) => _log = log;

        public int Count => _log._count;

        public string this[int index]
        {
            get
            {
                var l = _log;
                if ((uint)index >= (uint)l._count) throw new ArgumentOutOfRangeException(nameof(index));
                return l._ring[(l._oldest + index) % l._ring.Length].Line;
            }
        }

        public IEnumerator<string> GetEnumerator()
        {
            for (int i = 0; i < Count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    public void Flush()
    {
        foreach (var s in _sinks) { try { s.Sink.Flush(); } catch { } }
    }

    public void Close()
    {
        foreach (var s in _sinks) { try { s.Sink.Dispose(); } catch { } }
        _sinks.Clear();
    }

    [GeneratedRegex("</?color(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex ColorTag();

    /// <summary>The line without its rich-text colour tags.</summary>
    public static string StripTags(string line) => line.IndexOf('<') < 0 ? line : ColorTag().Replace(line, "");

    /// <summary>The line with its colour tags turned into terminal colour codes.</summary>
    public static string ToAnsi(string line)
    {
        if (line.IndexOf('<') < 0) return line;
        var sb = new StringBuilder(line.Length + 16);
        int depth = 0;
        int pos = 0;
        foreach (Match m in ColorTag().Matches(line))
        {
            sb.Append(line, pos, m.Index - pos);
            pos = m.Index + m.Length;
            if (m.Value.StartsWith("</", StringComparison.Ordinal))
            {
                if (depth > 0) depth--;
                sb.Append("\u001b[0m");
            }
            else
            {
                depth++;
                string name = m.Groups[1].Value.TrimStart('=').Trim('\'', '"', ' ').ToLowerInvariant();
                sb.Append(AnsiFor(name));
            }
        }
        sb.Append(line, pos, line.Length - pos);
        if (depth > 0) sb.Append("\u001b[0m");
        return sb.ToString();
    }

    static string AnsiFor(string name) => name switch
    {
        "red" => "\u001b[31m",
        "green" => "\u001b[32m",
        "yellow" => "\u001b[33m",
        "blue" => "\u001b[34m",
        "purple" or "magenta" => "\u001b[35m",
        "cyan" => "\u001b[36m",
        "white" => "\u001b[97m",
        "orange" => "\u001b[38;5;208m",
        "grey" or "gray" => "\u001b[90m",
        _ => "\u001b[39m",
    };
}

/// <summary>How much a line matters: a sink takes lines from its chosen level up.</summary>
public enum LogLevel : byte { Info, Warning, Error }

public interface ILogSink : IDisposable
{
    void Write(string richLine);
    /// <summary>The line <paramref name="richText"/> followed by <paramref name="number"/>; a sink may write it without making a string.</summary>
    void Write(string richText, int number) => Write(Log.Numbered(richText, number));
    void Flush();
}

/// <summary>Writes lines to a text writer, as colours (terminal) or stripped (plain).</summary>
public sealed class TextLogSink : ILogSink
{
    readonly TextWriter _w;
    readonly bool _colours, _owns;

    public TextLogSink(TextWriter w, bool colours, bool ownsWriter = false)
    {
        _w = w; _colours = colours; _owns = ownsWriter;
    }

    /// <summary>
    /// A plain-text log file (tags stripped), created with its folder. Each line reaches the file as it
    /// is written, whole, so <c>tail -f</c> follows the game and a crash or a kill loses no finished line.
    /// </summary>
    public static TextLogSink ToFile(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // One write a line, through the writer's own buffers (no allocation).
        var sw = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
        return new TextLogSink(sw, colours: false, ownsWriter: true);
    }

    public void Write(string richLine) => _w.WriteLine(_colours ? Log.ToAnsi(richLine) : Log.StripTags(richLine));

    public void Write(string richText, int number)
    {
        // A text with tags, or too long for the stack, takes the string path.
        if (richText.Length > 200 || richText.IndexOf('<') >= 0) { Write(Log.Numbered(richText, number)); return; }
        Span<char> line = stackalloc char[richText.Length + 11];
        richText.AsSpan().CopyTo(line);
        number.TryFormat(line[richText.Length..], out int digits, default, CultureInfo.InvariantCulture);
        _w.WriteLine(line[..(richText.Length + digits)]);
    }
    public void Flush() => _w.Flush();
    public void Dispose()
    {
        _w.Flush();
        if (_owns) _w.Dispose();
    }
}
