using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// A file of JSON lines that the local services append to, one line a call, without allocating: one
/// writer and one buffer for every line, the time formatted in place, and the file opened once, when the
/// service is made (while loading), and kept open. Each line is handed to the system whole, at the end of
/// the file, in the call that makes it (nothing waits in a buffer of ours), so a crash loses no finished
/// line. A file that cannot be opened or written costs the line, says so once, and is tried again at the
/// next line.
/// </summary>
public sealed class JsonLinesFile : IDisposable
{
    readonly ArrayBufferWriter<byte> _buffer = new(512);
    readonly Utf8JsonWriter _json;
    readonly Log? _log;
    readonly string _warning;
    SafeFileHandle? _file;
    bool _warned;

    /// <param name="warning">the warning said once when a line is lost: {0} the file, {1} the reason</param>
    public JsonLinesFile(string path, Log? log, string warning)
    {
        FilePath = path;
        _log = log;
        _warning = warning;
        _json = new Utf8JsonWriter(_buffer);
        Open();
    }

    public string FilePath { get; }

    /// <summary>Starts a line: an object whose first field is the time, "time", in the round-trip format.</summary>
    public Utf8JsonWriter Begin()
    {
        _buffer.ResetWrittenCount();
        _json.Reset();
        _json.WriteStartObject();
        Span<byte> time = stackalloc byte[40];
        DateTime.UtcNow.TryFormat(time, out int n, "O", CultureInfo.InvariantCulture);
        _json.WriteString("time"u8, time[..n]);
        return _json;
    }

    /// <summary>Ends the line that <see cref="Begin"/> started and appends it to the file.</summary>
    public void End()
    {
        _json.WriteEndObject();
        _json.Flush();
        _buffer.Write("\n"u8);
        if (_file == null && !Open()) return;
        try
        {
            // At the end as it is now, so that a line never lands on one another writer has just added.
            RandomAccess.Write(_file!, _buffer.WrittenSpan, RandomAccess.GetLength(_file!));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Dispose();
            Failed(e);
        }
    }

    bool Open()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            _file = File.OpenHandle(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e);
            return false;
        }
    }

    void Failed(Exception e)
    {
        if (_warned) return;
        _warned = true;
        _log?.Warning(string.Format(CultureInfo.InvariantCulture, _warning, FilePath, e.Message));
    }

    /// <summary>Lets the file go (at quit); a later line opens it again.</summary>
    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }

    /// <summary>A value as the local services write it: enumerations by name, numbers as numbers, the rest as text.</summary>
    public static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case Enum e: w.WriteStringValue(EnumNames.Of(e)); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case IFormattable f: w.WriteStringValue(f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteStringValue(v.ToString()); break;
        }
    }
}
