namespace Tolvane;

/// <summary>One event as a service received it: wire name, parameters in order, extra parameters.</summary>
public sealed class AnalyticsEvent
{
    public AnalyticsEvent(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters, IReadOnlyDictionary<string, object>? eventData)
    {
        Name = name;
        Parameters = parameters;
        EventData = eventData;
    }

    public string Name { get; }
    public IReadOnlyList<KeyValuePair<string, object?>> Parameters { get; }
    public IReadOnlyDictionary<string, object>? EventData { get; }

    /// <summary>The value of a parameter, or null when the event has none of that name.</summary>
    public object? this[string parameter]
    {
        get
        {
            for (int i = 0; i < Parameters.Count; i++) if (Parameters[i].Key == parameter) return Parameters[i].Value;
            return null;
        }
    }

    public override string ToString()
        => Name + "(" + string.Join(", ", Parameters.Select(p => p.Key + "=" + p.Value)) + ")";
}
