namespace Tolvane.Engine;

/// <summary>
/// A list of callbacks raised by a widget. Raising walks a snapshot, so listeners may add or remove
/// listeners (their own included) while it runs; raising itself allocates nothing. A listener that throws
/// is logged under its own name and the next one still runs (<see cref="ListenerFaults"/>).
/// </summary>
public sealed class UiEvent
{
    Action[] _listeners = Array.Empty<Action>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        Array.Copy(_listeners, next, _listeners.Length);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes the last registration of the listener, if any.</summary>
    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, next.Length - i);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    /// <summary>Calls every listener in the order they were added.</summary>
    public void Invoke()
    {
        var snapshot = _listeners;
        Exception? unlogged = null;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception e) { unlogged ??= ListenerFaults.Report(e, snapshot[i]); }
        }
        ListenerFaults.ThrowUnlogged(unlogged);
    }
}
