using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The desktop's analytics service: appends each event as one JSON line to analytics.jsonl in the data
/// folder; nothing leaves the machine. Enumerated values are written by name, levels as the text given.
/// A file that cannot be written costs the event, never the game.
/// </summary>
public sealed class JsonLinesAnalyticsService : IAnalyticsService, IDisposable
{
    public const string FileName = "analytics.jsonl";

    readonly JsonLinesFile _file;

    public JsonLinesAnalyticsService(string dataFolder, Log? log = null)
    {
        _file = new JsonLinesFile(Path.Combine(dataFolder, FileName), log, "could not append analytics to {0}: {1}; events are dropped until it can");
        // An event of every kind of value made and not written, while loading: code run for the first
        // time allocates, and the first event in play would pay it.
        Format("warm-up", WarmUp, new Dictionary<string, object> { ["number"] = 0 });
    }

    static readonly KeyValuePair<string, object?>[] WarmUp =
        [new("name", ScreenName.None), new("text", ""), new("flag", false), new("int", 0), new("long", 0L), new("float", 0f), new("double", 0.0), new("none", null)];

    public string FilePath => _file.FilePath;

    public void Send(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters, IDictionary<string, object>? eventData)
    {
        Format(eventName, parameters, eventData);
        _file.End();
    }

    void Format(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters, IDictionary<string, object>? eventData)
    {
        var w = _file.Begin();
        w.WriteString("event", eventName);
        w.WriteStartObject("parameters");
        for (int i = 0; i < parameters.Count; i++)
        {
            w.WritePropertyName(parameters[i].Key);
            JsonLinesFile.WriteValue(w, parameters[i].Value);
        }
        w.WriteEndObject();
        if (eventData != null)
        {
            w.WriteStartObject("eventData");
            foreach (var (k, v) in eventData)
            {
                w.WritePropertyName(k);
                JsonLinesFile.WriteValue(w, v);
            }
            w.WriteEndObject();
        }
    }

    /// <summary>Lets the file go (at quit); a later event opens it again.</summary>
    public void Dispose() => _file.Dispose();
}
