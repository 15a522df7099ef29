namespace Tolvane.Engine;

/// <summary>
/// Subscribers of a multicast event for events with very many listeners (one per pooled object):
/// adding and removing cost O(1) instead of the copy a C# delegate makes on every removal. Raising
/// calls the subscribers in subscription order; changes made during a raise apply to the next one.
/// </summary>
public sealed class EventList<T> where T : Delegate
{
    sealed class Node { public T Handler = null!; public Node? Prev, Next; }

    readonly Dictionary<T, Node> _index = new();
    Node? _head, _tail;
    T[] _snapshot = Array.Empty<T>();
    bool _snapshotStale;

    public int Count => _index.Count;

    /// <summary>Adds a subscriber; adding the same one twice keeps one entry (unlike a C# delegate).</summary>
    public void Add(T? handler)
    {
        if (handler == null || _index.ContainsKey(handler)) return;
        var n = new Node { Handler = handler, Prev = _tail };
        if (_tail != null) _tail.Next = n; else _head = n;
        _tail = n;
        _index[handler] = n;
        _snapshotStale = true;
    }

    public void Remove(T? handler)
    {
        if (handler == null || !_index.Remove(handler, out var n)) return;
        if (n.Prev != null) n.Prev.Next = n.Next; else _head = n.Next;
        if (n.Next != null) n.Next.Prev = n.Prev; else _tail = n.Prev;
        _snapshotStale = true;
    }

    /// <summary>The subscribers in order, as of now; stays valid while handlers change the list.</summary>
    public ReadOnlySpan<T> Snapshot()
    {
        if (_snapshotStale)
        {
            var a = new T[_index.Count];
            int i = 0;
            for (var n = _head; n != null; n = n.Next) a[i++] = n.Handler;
            _snapshot = a;
            _snapshotStale = false;
        }
        return _snapshot;
    }
}
