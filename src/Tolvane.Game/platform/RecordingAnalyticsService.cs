namespace Tolvane;

/// <summary>The local analytics service: keeps every event it is handed, in order, and sends nothing.</summary>
public sealed class RecordingAnalyticsService : IAnalyticsService
{
    public List<AnalyticsEvent> Events { get; } = new();

    public void Send(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters, IDictionary<string, object>? eventData)
    {
        // Copies, so a caller that reuses its collections cannot rewrite history.
        var p = parameters.ToArray();
        IReadOnlyDictionary<string, object>? data = eventData == null ? null : new Dictionary<string, object>(eventData);
        Events.Add(new AnalyticsEvent(eventName, p, data));
    }
}
