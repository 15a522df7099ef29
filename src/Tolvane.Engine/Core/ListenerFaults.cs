using System.Runtime.ExceptionServices;

namespace Tolvane.Engine;

/// <summary>
/// What an event does when one of its listeners throws: the fault is logged with the listener's own
/// place (not the raiser's), and the remaining listeners still run. With no host running there is no
/// log to write to, so the first fault is thrown again once every listener has had its call.
/// </summary>
public static class ListenerFaults
{
    /// <summary>Logs the listener's fault; returns the exception to throw later when there is no log.</summary>
    public static Exception? Report(Exception e, Delegate listener)
    {
        var log = Runtime.Current?.Log;
        if (log == null) return e;
        log.Exception(e, PlaceOf(listener));
        return null;
    }

    /// <summary>Throws what <see cref="Report"/> could not log, keeping its trace.</summary>
    public static void ThrowUnlogged(Exception? unlogged)
    {
        if (unlogged != null) ExceptionDispatchInfo.Throw(unlogged);
    }

    /// <summary>
    /// "Type on object.Method" for a component's method (or a lambda that captures only the component),
    /// else the declaring type and method; a lambda is named after the method that wrote it.
    /// </summary>
    public static string PlaceOf(Delegate listener)
    {
        var method = listener.Method;
        string name = MethodName(method.Name);
        if (listener.Target is Component c) return $"{c}.{name}";
        var type = method.DeclaringType;
        // A closure's class is nested in the type whose code wrote the lambda.
        while (type is { IsNested: true } && type.Name.StartsWith('<')) type = type.DeclaringType;
        return $"{type?.Name ?? "?"}.{name}";
    }

    // "<Awake>b__5_0" -> "Awake"; "<Build>g__Local|3_0" -> "Local".
    static string MethodName(string raw)
    {
        if (!raw.StartsWith('<')) return raw;
        int local = raw.IndexOf("g__", StringComparison.Ordinal);
        if (local >= 0)
        {
            int end = raw.IndexOf('|', local);
            return end > local ? raw[(local + 3)..end] : raw[(local + 3)..];
        }
        int close = raw.IndexOf('>');
        return close > 1 ? raw[1..close] : raw;
    }
}
