namespace Tolvane;

/// <summary>One call a local SDK layer was told: the service, the call and its arguments in order.</summary>
public sealed class SdkCall
{
    public SdkCall(string service, string call, IReadOnlyList<KeyValuePair<string, object?>> arguments)
    {
        Service = service;
        Call = call;
        Arguments = arguments;
    }

    public string Service { get; }
    public string Call { get; }
    public IReadOnlyList<KeyValuePair<string, object?>> Arguments { get; }

    public object? this[string argument]
    {
        get
        {
            foreach (var (k, v) in Arguments) if (k == argument) return v;
            return null;
        }
    }

    /// <summary>For example "Orvessa NotifyLevelStarted(level=4)".</summary>
    public override string ToString()
        => Service + " " + Call + "(" + string.Join(", ", Arguments.Select(a => a.Key + "=" + (a.Value ?? "null"))) + ")";
}
