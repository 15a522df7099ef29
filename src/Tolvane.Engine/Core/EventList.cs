namespace Tolvane.Engine;

/// <summary>
/// Subscribers of a multicast event for events with very many listeners (one per pooled object):
/// adding and removing cost O(1) instead of the copy a C# delegate makes on every removal. Raising
/// calls the subscribers in subscription order; changes made during a raise apply to the next one. A
/// subscriber that throws is logged under its own name and the next one still runs.
/// </summary>
public sealed class EventList<T> where T : Delegate
{
    sealed class Node { public T Handler = null!; public Node? Prev, Next; }

    readonly Dictionary<T, Node> _index = new();
    Node? _head, _tail;
    // Nodes of departed subscribers, kept for the next ones: pooled listeners come and go all the time.
    Node? _free;
    int _freeCount;
    T[] _snapshot = Array.Empty<T>();
    int _snapshotCount;
    bool _snapshotStale;
    // Raises under way through BeginRaise, and whether Snapshot has handed the array out: while either
    // may still be reading it, a changed list is copied into a new array instead of the old one.
    int _raising;
    bool _snapshotShared;

    public int Count => _index.Count;

    /// <summary>Adds a subscriber; adding the same one twice keeps one entry (unlike a C# delegate).</summary>
    public void Add(T? handler)
    {
        if (handler == null || _index.ContainsKey(handler)) return;
        Node n;
        if (_free != null) { n = _free; _free = n.Next; _freeCount--; }
        else n = new Node();
        n.Handler = handler;
        n.Prev = _tail;
        n.Next = null;
        if (_tail != null) _tail.Next = n; else _head = n;
        _tail = n;
        _index[handler] = n;
        _snapshotStale = true;
    }

    /// <summary>
    /// Makes room for <paramref name="more"/> further subscribers, so that they join (and a raise lists
    /// them) without allocating: for a known crowd of listeners that come and go in play.
    /// </summary>
    public void Reserve(int more)
    {
        if (more <= 0) return;
        for (int i = 0; i < more; i++) _free = new Node { Next = _free };
        _freeCount += more;
        int room = _index.Count + _freeCount;
        _index.EnsureCapacity(room);
        // The raise list grows now unless a raise or a snapshot may still be reading it.
        if (_snapshot.Length < room && _raising == 0 && !_snapshotShared)
        {
            var a = new T[Math.Max(room, _snapshot.Length * 2)];
            Array.Copy(_snapshot, a, _snapshotCount);
            _snapshot = a;
        }
    }

    public void Remove(T? handler)
    {
        if (handler == null || !_index.Remove(handler, out var n)) return;
        if (n.Prev != null) n.Prev.Next = n.Next; else _head = n.Next;
        if (n.Next != null) n.Next.Prev = n.Prev; else _tail = n.Prev;
        n.Handler = null!;
        n.Prev = null;
        n.Next = _free;
        _free = n;
        _freeCount++;
        _snapshotStale = true;
    }

    /// <summary>The subscribers in order, as of now; stays valid while handlers change the list.</summary>
    public ReadOnlySpan<T> Snapshot()
    {
        Refresh(reuse: false);
        _snapshotShared = true;
        return new ReadOnlySpan<T>(_snapshot, 0, _snapshotCount);
    }

    /// <summary>
    /// Starts a raise: the subscribers in order, as of now, valid until the matching <see cref="EndRaise"/>
    /// while handlers change the list. Unlike <see cref="Snapshot"/>, a changed list is written into the
    /// same storage when nothing else is reading it, so raising allocates nothing once the list has
    /// reached its size, however often subscribers come and go between raises.
    /// </summary>
    public ReadOnlySpan<T> BeginRaise()
    {
        Refresh(reuse: _raising == 0 && !_snapshotShared);
        _raising++;
        return new ReadOnlySpan<T>(_snapshot, 0, _snapshotCount);
    }

    /// <summary>
    /// Calls every subscriber through <paramref name="call"/> (a static lambda, so raising allocates
    /// nothing), each one guarded: a fault is logged with the subscriber's place and the rest still run.
    /// </summary>
    public void Raise(Action<T> call)
    {
        var handlers = BeginRaise();
        Exception? unlogged = null;
        try
        {
            foreach (var h in handlers)
            {
                try { call(h); }
                catch (Exception e) { unlogged ??= ListenerFaults.Report(e, h); }
            }
        }
        finally { EndRaise(); }
        ListenerFaults.ThrowUnlogged(unlogged);
    }

    /// <summary>As <see cref="Raise(Action{T})"/>, with the event's arguments passed as <paramref name="args"/>.</summary>
    public void Raise<TArgs>(TArgs args, Action<T, TArgs> call)
    {
        var handlers = BeginRaise();
        Exception? unlogged = null;
        try
        {
            foreach (var h in handlers)
            {
                try { call(h, args); }
                catch (Exception e) { unlogged ??= ListenerFaults.Report(e, h); }
            }
        }
        finally { EndRaise(); }
        ListenerFaults.ThrowUnlogged(unlogged);
    }

    /// <summary>Ends the raise started by the matching <see cref="BeginRaise"/>.</summary>
    public void EndRaise()
    {
        if (_raising > 0) _raising--;
    }

    void Refresh(bool reuse)
    {
        if (!_snapshotStale) return;
        int count = _index.Count;
        bool same = reuse && _snapshot.Length >= count;
        // New storage has room to grow, so a list that gains one subscriber at a time is not copied each time.
        var a = same ? _snapshot : new T[count == 0 ? 0 : count + count / 2 + 4];
        int i = 0;
        for (var n = _head; n != null; n = n.Next) a[i++] = n.Handler;
        // A departed subscriber must not be kept alive by the storage beyond the end.
        if (same && _snapshotCount > count) Array.Clear(a, count, _snapshotCount - count);
        else if (!same) _snapshotShared = false;
        _snapshot = a;
        _snapshotCount = count;
        _snapshotStale = false;
    }
}
