using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tolvane.Engine;

/// <summary>
/// A uniform hash grid of colliders by their cached world bounds. A collider sits in every cell its
/// bounds touch; one that would span too many cells is kept in a short list that every query reads.
/// </summary>
internal sealed class SpatialGrid
{
    /// <summary>Above this many cells a collider is not spread over the grid.</summary>
    public const int MaxCellsPerCollider = 256;
    const float CellLimit = 1_000_000f; // cell coordinates are clamped so they pack into 21 bits each

    // Each cell is a doubly linked list of entries kept in flat arrays, with freed entries reused: a
    // collider moving from cell to cell gives back as many entries as it takes, so a steady scene
    // with moving bodies allocates nothing.
    readonly Dictionary<long, int> _cells = new(new KeyComparer()); // cell -> first entry
    Collider?[] _entry = new Collider?[256];
    int[] _next = new int[256], _prev = new int[256];
    int _used;       // entries handed out at least once
    int _free = -1;  // first reusable entry
    readonly List<Collider> _oversized = new();
    float _inv;
    bool _hasExtents;
    Vector3 _extMin, _extMax;

    public SpatialGrid(float cellSize) { SetCellSize(cellSize); }

    public float CellSize { get; private set; }

    /// <summary>Union of every bounds ever inserted; only used to clip unbounded casts.</summary>
    public bool TryGetExtents(out Vector3 min, out Vector3 max)
    {
        min = _extMin; max = _extMax;
        return _hasExtents;
    }

    public void SetCellSize(float size)
    {
        CellSize = size;
        _inv = 1f / size;
    }

    public int CellCoord(float v)
    {
        float f = v * _inv;
        if (!(f >= -CellLimit)) f = -CellLimit; // also catches NaN
        else if (f > CellLimit) f = CellLimit;
        return (int)MathF.Floor(f);
    }

    /// <summary>Number of cells the bounds touch.</summary>
    public long CellCount(in Bounds b)
    {
        return (long)(CellCoord(b.max.X) - CellCoord(b.min.X) + 1)
             * (CellCoord(b.max.Y) - CellCoord(b.min.Y) + 1)
             * (CellCoord(b.max.Z) - CellCoord(b.min.Z) + 1);
    }

    static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    public void Insert(Collider c)
    {
        ref readonly var b = ref c.WorldBounds;
        Grow(b);
        c.InGrid = true;
        if (CellCount(b) > MaxCellsPerCollider)
        {
            c.Oversized = true;
            _oversized.Add(c);
            return;
        }
        c.Oversized = false;
        c.CellMinX = CellCoord(b.min.X); c.CellMaxX = CellCoord(b.max.X);
        c.CellMinY = CellCoord(b.min.Y); c.CellMaxY = CellCoord(b.max.Y);
        c.CellMinZ = CellCoord(b.min.Z); c.CellMaxZ = CellCoord(b.max.Z);
        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
            for (int y = c.CellMinY; y <= c.CellMaxY; y++)
                for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
                {
                    ref int head = ref CollectionsMarshal.GetValueRefOrAddDefault(_cells, Key(x, y, z), out bool exists);
                    if (!exists) head = -1;
                    int e = NewEntry();
                    _entry[e] = c;
                    _prev[e] = -1;
                    _next[e] = head;
                    if (head >= 0) _prev[head] = e;
                    head = e;
                }
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        if (c.Oversized)
        {
            _oversized.Remove(c);
            c.Oversized = false;
            return;
        }
        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
            for (int y = c.CellMinY; y <= c.CellMaxY; y++)
                for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
                {
                    long k = Key(x, y, z);
                    ref int head = ref CollectionsMarshal.GetValueRefOrNullRef(_cells, k);
                    if (Unsafe.IsNullRef(ref head)) continue;
                    for (int e = head; e >= 0; e = _next[e])
                    {
                        if (_entry[e] != c) continue;
                        if (_prev[e] >= 0) _next[_prev[e]] = _next[e]; else head = _next[e];
                        if (_next[e] >= 0) _prev[_next[e]] = _prev[e];
                        _entry[e] = null;
                        _next[e] = _free;
                        _free = e;
                        break;
                    }
                    if (head < 0) _cells.Remove(k);
                }
    }

    int NewEntry()
    {
        if (_free >= 0)
        {
            int e = _free;
            _free = _next[e];
            return e;
        }
        if (_used == _entry.Length)
        {
            int n = _used * 2;
            Array.Resize(ref _entry, n);
            Array.Resize(ref _next, n);
            Array.Resize(ref _prev, n);
        }
        return _used++;
    }

    /// <summary>Re-files a collider whose cached bounds changed; nothing to do while it stays in the same cells.</summary>
    public void Update(Collider c)
    {
        if (c.InGrid)
        {
            ref readonly var b = ref c.WorldBounds;
            if (c.Oversized)
            {
                if (CellCount(b) > MaxCellsPerCollider) { Grow(b); return; }
            }
            else if (CellCoord(b.min.X) == c.CellMinX && CellCoord(b.max.X) == c.CellMaxX
                  && CellCoord(b.min.Y) == c.CellMinY && CellCoord(b.max.Y) == c.CellMaxY
                  && CellCoord(b.min.Z) == c.CellMinZ && CellCoord(b.max.Z) == c.CellMaxZ)
            {
                return;
            }
            Remove(c);
        }
        Insert(c);
    }

    /// <summary>
    /// Adds to <paramref name="into"/> every collider whose bounds meet <paramref name="q"/> and whose
    /// stamp is not yet <paramref name="stamp"/> (stamping it), so a collider in several cells comes once.
    /// Only what is added is stamped: a cast gathers segment by segment with one stamp.
    /// </summary>
    public void Gather(in Bounds q, int stamp, List<Collider> into)
    {
        int x0 = CellCoord(q.min.X), x1 = CellCoord(q.max.X);
        int y0 = CellCoord(q.min.Y), y1 = CellCoord(q.max.Y);
        int z0 = CellCoord(q.min.Z), z1 = CellCoord(q.max.Z);
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!_cells.TryGetValue(Key(x, y, z), out int e)) continue;
                    for (; e >= 0; e = _next[e])
                    {
                        var c = _entry[e]!;
                        if (c.QueryStamp == stamp || !c.WorldBounds.Intersects(q)) continue;
                        c.QueryStamp = stamp;
                        into.Add(c);
                    }
                }
        for (int i = 0; i < _oversized.Count; i++)
        {
            var c = _oversized[i];
            if (c.QueryStamp == stamp || !c.WorldBounds.Intersects(q)) continue;
            c.QueryStamp = stamp;
            into.Add(c);
        }
    }

    /// <summary>Room for <paramref name="entries"/> cell entries in as many cells, so filing that many allocates nothing.</summary>
    public void Reserve(int entries)
    {
        if (entries > _entry.Length)
        {
            Array.Resize(ref _entry, entries);
            Array.Resize(ref _next, entries);
            Array.Resize(ref _prev, entries);
        }
        _cells.EnsureCapacity(entries);
    }

    /// <summary>Empties the grid (the colliders are filed again by the caller).</summary>
    public void Clear()
    {
        _cells.Clear();
        Array.Clear(_entry);
        _used = 0;
        _free = -1;
        foreach (var c in _oversized) { c.InGrid = false; c.Oversized = false; }
        _oversized.Clear();
        _hasExtents = false;
    }

    void Grow(in Bounds b)
    {
        if (!IsFinite(b.min) || !IsFinite(b.max)) return;
        if (!_hasExtents) { _extMin = b.min; _extMax = b.max; _hasExtents = true; return; }
        _extMin = Vector3.Min(_extMin, b.min);
        _extMax = Vector3.Max(_extMax, b.max);
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    sealed class KeyComparer : IEqualityComparer<long>
    {
        public bool Equals(long a, long b) => a == b;
        public int GetHashCode(long k) => (int)(((ulong)k * 0x9E3779B97F4A7C15UL) >> 32);
    }
}
