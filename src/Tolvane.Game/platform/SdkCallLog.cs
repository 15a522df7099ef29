using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// What the local SDK layers were told, in order: kept in memory (the most recent calls), and, with a
/// data folder, appended as JSON lines to services.jsonl beside analytics.jsonl, each with a timestamp
/// and the service's name. Nothing leaves the machine; a file that cannot be written costs the line.
/// </summary>
public sealed class SdkCallLog
{
    public const string FileName = "services.jsonl";
    const int MaxKeptCalls = 10_000;

    readonly List<SdkCall> _calls = new();
    readonly ArrayBufferWriter<byte> _buffer = new(256);
    readonly Log? _log;
    bool _warned;

    public SdkCallLog(string? dataFolder = null, Log? log = null)
    {
        FilePath = dataFolder == null ? null : Path.Combine(dataFolder, FileName);
        _log = log;
    }

    public string? FilePath { get; }
    public IReadOnlyList<SdkCall> Calls => _calls;

    /// <summary>The calls made to one service, in order, as text (see <see cref="SdkCall.ToString"/>).</summary>
    public List<string> Of(string service) => _calls.Where(c => c.Service == service).Select(c => c.ToString()).ToList();

    public void Add(string service, string call, params KeyValuePair<string, object?>[] arguments)
    {
        if (_calls.Count >= MaxKeptCalls) _calls.RemoveRange(0, MaxKeptCalls / 10);
        _calls.Add(new SdkCall(service, call, arguments));
        if (FilePath != null) Append(service, call, arguments);
    }

    public static KeyValuePair<string, object?> Arg(string name, object? value) => new(name, value);

    void Append(string service, string call, KeyValuePair<string, object?>[] arguments)
    {
        _buffer.Clear();
        using (var w = new Utf8JsonWriter(_buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("service", service);
            w.WriteString("call", call);
            w.WriteStartObject("arguments");
            foreach (var (k, v) in arguments)
            {
                w.WritePropertyName(k);
                JsonLinesAnalyticsService.WriteValue(w, v);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        _buffer.Write("\n"u8);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using var fs = new FileStream(FilePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            fs.Write(_buffer.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_warned) return;
            _warned = true;
            _log?.Warning($"could not append to {FilePath}: {e.Message}; service calls are kept in memory only until it can");
        }
    }
}
