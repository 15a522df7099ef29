using System.Numerics;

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

    sealed class Cell
    {
        public Collider[] Items = new Collider[4];
        public int Count;
    }

    readonly Dictionary<long, Cell> _cells = new(new KeyComparer());
    readonly Stack<Cell> _pool = new();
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
                    long k = Key(x, y, z);
                    if (!_cells.TryGetValue(k, out var cell))
                    {
                        cell = _pool.Count > 0 ? _pool.Pop() : new Cell();
                        _cells.Add(k, cell);
                    }
                    if (cell.Count == cell.Items.Length) Array.Resize(ref cell.Items, cell.Count * 2);
                    cell.Items[cell.Count++] = c;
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
                    if (!_cells.TryGetValue(k, out var cell)) continue;
                    var items = cell.Items;
                    for (int i = 0; i < cell.Count; i++)
                    {
                        if (items[i] != c) continue;
                        items[i] = items[--cell.Count];
                        items[cell.Count] = null!;
                        break;
                    }
                    if (cell.Count == 0)
                    {
                        _cells.Remove(k);
                        _pool.Push(cell);
                    }
                }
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
                    if (!_cells.TryGetValue(Key(x, y, z), out var cell)) continue;
                    var items = cell.Items;
                    for (int i = 0; i < cell.Count; i++)
                    {
                        var c = items[i];
                        if (c.QueryStamp == stamp) continue;
                        c.QueryStamp = stamp;
                        if (c.WorldBounds.Intersects(q)) into.Add(c);
                    }
                }
        for (int i = 0; i < _oversized.Count; i++)
        {
            var c = _oversized[i];
            if (c.QueryStamp == stamp) continue;
            c.QueryStamp = stamp;
            if (c.WorldBounds.Intersects(q)) into.Add(c);
        }
    }

    /// <summary>Empties the grid (the colliders are filed again by the caller).</summary>
    public void Clear()
    {
        foreach (var cell in _cells.Values)
        {
            Array.Clear(cell.Items);
            cell.Count = 0;
            _pool.Push(cell);
        }
        _cells.Clear();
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
