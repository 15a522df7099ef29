namespace Tolvane;

/// <summary>
/// The standard-events analytics service: takes an event by its wire name with its named parameters,
/// in order, and an optional dictionary of extra parameters. What happens next is the service's business.
/// </summary>
public interface IAnalyticsService
{
    void Send(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters, IDictionary<string, object>? eventData);
}
