using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The desktop's analytics service: appends each event as one JSON line to analytics.jsonl in the data
/// folder; nothing leaves the machine. Enumerated values are written by name, levels as the text given.
/// A file that cannot be written costs the event, never the game.
/// </summary>
public sealed class JsonLinesAnalyticsService : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    readonly ArrayBufferWriter<byte> _buffer = new(512);
    readonly Log? _log;
    bool _warned;

    public JsonLinesAnalyticsService(string dataFolder, Log? log = null)
    {
        FilePath = Path.Combine(dataFolder, FileName);
        _log = log;
    }

    public string FilePath { get; }

    public void Send(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters, IDictionary<string, object>? eventData)
    {
        _buffer.Clear();
        using (var w = new Utf8JsonWriter(_buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("event", eventName);
            w.WriteStartObject("parameters");
            for (int i = 0; i < parameters.Count; i++)
            {
                w.WritePropertyName(parameters[i].Key);
                WriteValue(w, parameters[i].Value);
            }
            w.WriteEndObject();
            if (eventData != null)
            {
                w.WriteStartObject("eventData");
                foreach (var (k, v) in eventData)
                {
                    w.WritePropertyName(k);
                    WriteValue(w, v);
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        _buffer.Write("\n"u8);

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            // One write of the whole line on a stream opened for appending: lines never interleave.
            using var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            fs.Write(_buffer.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_warned) return;
            _warned = true;
            _log?.Warning($"could not append analytics to {FilePath}: {e.Message}; events are dropped until it can");
        }
    }

    /// <summary>A value as the local services write it: enumerations by name, numbers as numbers, the rest as text.</summary>
    internal static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case IFormattable f: w.WriteStringValue(f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteStringValue(v.ToString()); break;
        }
    }
}
