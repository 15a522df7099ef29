namespace Tolvane.Engine;

/// <summary>
/// A list of callbacks that take one value, raised by a widget. Like <see cref="UiEvent"/>: raising walks
/// a snapshot, so listeners may come and go while it runs, and raising allocates nothing.
/// </summary>
public sealed class UiValueEvent<T>
{
    Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[_listeners.Length + 1];
        Array.Copy(_listeners, next, _listeners.Length);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes the last registration of the listener, if any.</summary>
    public void RemoveListener(Action<T> listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, next.Length - i);
        _listeners = next;
    }

    public void Invoke(T value)
    {
        var snapshot = _listeners;
        Exception? unlogged = null;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](value); }
            catch (Exception e) { unlogged ??= ListenerFaults.Report(e, snapshot[i]); }
        }
        ListenerFaults.ThrowUnlogged(unlogged);
    }
}
