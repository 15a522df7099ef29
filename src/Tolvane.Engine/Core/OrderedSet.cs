namespace Tolvane.Engine;

/// <summary>
/// Components in the order they joined, safe to change while being walked: removals leave a hole
/// that walks skip and that is compacted, once holes are many, when no walk is in progress; additions
/// during a walk are visited by that walk.
/// </summary>
internal sealed class OrderedSet
{
    Component?[] _items = new Component?[64];
    int _count;
    int _walkers;
    int _holes;
    readonly Dictionary<Component, int> _index = new(ReferenceEqualityComparer.Instance);

    public int Count => _count;
    public Component? this[int i] => _items[i];

    public void Add(Component c)
    {
        if (_index.ContainsKey(c)) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _index[c] = _count;
        _items[_count++] = c;
    }

    /// <summary>Room for <paramref name="more"/> further members without growing.</summary>
    public void Reserve(int more)
    {
        if (more <= 0) return;
        int room = _count + more;
        if (_items.Length < room) Array.Resize(ref _items, room);
        _index.EnsureCapacity(_index.Count + more);
    }

    public void Remove(Component c)
    {
        if (!_index.Remove(c, out int i)) return;
        _items[i] = null;
        _holes++;
        // Compacting is a pass over the whole set: do it once holes are half of it, so a removal costs
        // O(1) amortised instead of O(n) (pooled objects come and go by the thousand).
        if (_walkers == 0 && _holes * 2 > _count) Compact();
    }

    public void BeginWalk() => _walkers++;

    public void EndWalk()
    {
        if (--_walkers == 0 && _holes * 2 > _count) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            _items[w] = c;
            _index[c] = w;
            w++;
        }
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = 0;
    }
}
