using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// Where a scene's enabled renderers are, so that a backend finds what a view can hold without visiting
/// the rest. Each renderer is filed under the square cell (in x and y) of its bounding sphere's centre;
/// a query widens its rectangle by the largest radius filed, so it meets every sphere that reaches into
/// it, and skips every cell whose box (around the spheres filed in it, in all three axes) the caller's
/// test rules out. Renderers too large for a cell's neighbourhood are kept apart and returned by every query.
/// A renderer that moves, or changes mesh, is only noted; it is filed again at the next query, so a
/// transform set many times in a frame costs one filing. Steady scenes allocate nothing.
/// </summary>
public sealed class RenderGrid
{
    public const float DefaultCellSize = 12f;
    /// <summary>Spheres wider than this many cells go to the list every query returns.</summary>
    const float LargeInCells = 2f;
    const float CellLimit = 1_000_000f;

    sealed class Cell
    {
        public MeshRenderer[] Items = new MeshRenderer[16];
        public int Count;
        /// <summary>Around every sphere filed here since the cell was last empty.</summary>
        public Vector3 Min, Max;
    }

    /// <summary>A query's test of a cell's box: false when nothing in the box can be wanted.</summary>
    public interface IBoxTest
    {
        bool MayHold(Vector3 min, Vector3 max);
    }

    readonly struct AnyBox : IBoxTest
    {
        public bool MayHold(Vector3 min, Vector3 max) => true;
    }

    readonly Dictionary<long, Cell> _cells = new();
    readonly List<MeshRenderer> _large = new();
    readonly List<MeshRenderer> _moved = new();
    readonly float _cellSize, _inv;
    float _maxRadius;
    bool _hasExtents;
    Vector3 _min, _max;

    public RenderGrid(float cellSize = DefaultCellSize)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        _cellSize = cellSize;
        _inv = 1f / cellSize;
    }

    public float CellSize => _cellSize;
    /// <summary>Renderers filed (in cells or among the large ones).</summary>
    public int Count { get; private set; }
    /// <summary>Renderers returned by every query because they are too large for the grid.</summary>
    public int LargeCount => _large.Count;
    /// <summary>Goes up whenever a renderer is filed, leaves, or moves (or changes its mesh): a picture of the world taken at one value still shows it while the value holds.</summary>
    public long Version { get; private set; }

    /// <summary>
    /// The union of every sphere ever filed in a cell (large renderers aside); it never shrinks. A view
    /// can be clipped to it before its rectangle is worked out.
    /// </summary>
    public bool TryGetExtents(out Vector3 min, out Vector3 max)
    {
        Refile();
        min = _min;
        max = _max;
        return _hasExtents;
    }

    /// <summary>
    /// Makes the cells of the rectangle from <paramref name="min"/> to <paramref name="max"/> (x and y) now,
    /// each with room for <paramref name="perCell"/> renderers, so that renderers reaching them later (shots
    /// flying out over the world, a crowd gathering) are filed without allocating. Queries are not widened by it.
    /// </summary>
    public void Reserve(Vector2 min, Vector2 max, int perCell)
    {
        if (!(min.X <= max.X && min.Y <= max.Y)) return;
        int x0 = Coord(min.X), x1 = Coord(max.X), y0 = Coord(min.Y), y1 = Coord(max.Y);
        _cells.EnsureCapacity(_cells.Count + (x1 - x0 + 1) * (y1 - y0 + 1));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                long key = Key(x, y);
                if (!_cells.TryGetValue(key, out var cell)) _cells.Add(key, cell = new Cell());
                if (cell.Items.Length < perCell) Array.Resize(ref cell.Items, perCell);
            }
    }

    /// <summary>Room for <paramref name="more"/> further renderers to be noted as moved in one frame without growing.</summary>
    internal void ReserveMoves(int more) => _moved.EnsureCapacity(Count + more);

    internal void Add(MeshRenderer r)
    {
        if (r.GridFiled) return;
        r.GridFiled = true;
        Count++;
        Version++;
        File(r);
    }

    internal void Remove(MeshRenderer r)
    {
        if (!r.GridFiled) return;
        Unfile(r);
        r.GridFiled = false;
        Count--;
        Version++;
        // Out of the queue of moves too: with no query to work it off (a headless run), every renderer
        // that left while queued would stay referenced from it, and a level's scenery with it.
        if (r.GridQueued) Unqueue(r);
    }

    internal void Moved(MeshRenderer r)
    {
        if (!r.GridFiled) return;
        Version++;
        if (r.GridQueued) return;
        r.GridQueued = true;
        r.GridMovedSlot = _moved.Count;
        _moved.Add(r);
    }

    void Unqueue(MeshRenderer r)
    {
        int i = r.GridMovedSlot, last = _moved.Count - 1;
        _moved[i] = _moved[last];
        _moved[i].GridMovedSlot = i;
        _moved.RemoveAt(last);
        r.GridQueued = false;
    }

    /// <summary>
    /// Adds to <paramref name="into"/> every renderer whose bounding sphere may reach into the rectangle
    /// from <paramref name="min"/> to <paramref name="max"/> (x and y), each once, and every large one.
    /// The spheres to test them against are the renderers' <see cref="MeshRenderer.WorldBoundsCentre"/> and
    /// <see cref="MeshRenderer.WorldBoundsRadius"/>.
    /// </summary>
    public void Query(Vector2 min, Vector2 max, List<MeshRenderer> into) => Query(min, max, default(AnyBox), into);

    /// <summary>As <see cref="Query(Vector2, Vector2, List{MeshRenderer})"/>, leaving out the cells whose box <paramref name="test"/> rules out.</summary>
    public void Query<TTest>(Vector2 min, Vector2 max, in TTest test, List<MeshRenderer> into) where TTest : struct, IBoxTest
    {
        Refile();
        for (int i = 0; i < _large.Count; i++) into.Add(_large[i]);
        if (!(min.X <= max.X && min.Y <= max.Y) || _cells.Count == 0) return;
        // Only where something is filed: a far plane hundreds of units away must not mean a million empty cells.
        min = Vector2.Max(min, new Vector2(_min.X, _min.Y));
        max = Vector2.Min(max, new Vector2(_max.X, _max.Y));
        if (!(min.X <= max.X && min.Y <= max.Y)) return;
        float reach = _maxRadius;
        int x0 = Coord(min.X - reach), x1 = Coord(max.X + reach);
        int y0 = Coord(min.Y - reach), y1 = Coord(max.Y + reach);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                if (!_cells.TryGetValue(Key(x, y), out var cell) || cell.Count == 0 || !test.MayHold(cell.Min, cell.Max)) continue;
                var items = cell.Items;
                for (int i = 0; i < cell.Count; i++) into.Add(items[i]);
            }
    }

    void Refile()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            var r = _moved[i];
            r.GridQueued = false;
            if (!r.GridFiled) continue;
            Unfile(r);
            File(r);
        }
        _moved.Clear();
    }

    void File(MeshRenderer r)
    {
        Bounds(r, out var centre, out float radius);
        r.WorldBoundsCentre = centre;
        r.WorldBoundsRadius = radius;
        if (radius > LargeInCells * _cellSize)
        {
            r.GridLarge = true;
            r.GridIndex = _large.Count;
            _large.Add(r);
            return;
        }
        r.GridLarge = false;
        if (radius > _maxRadius) _maxRadius = radius;
        var lo = centre - new Vector3(radius);
        var hi = centre + new Vector3(radius);
        if (!_hasExtents) { _min = lo; _max = hi; _hasExtents = true; }
        else { _min = Vector3.Min(_min, lo); _max = Vector3.Max(_max, hi); }

        long key = Key(Coord(centre.X), Coord(centre.Y));
        if (!_cells.TryGetValue(key, out var cell)) _cells.Add(key, cell = new Cell());
        if (cell.Count == 0) { cell.Min = lo; cell.Max = hi; }
        else { cell.Min = Vector3.Min(cell.Min, lo); cell.Max = Vector3.Max(cell.Max, hi); }
        if (cell.Count == cell.Items.Length) Array.Resize(ref cell.Items, cell.Count * 2);
        r.GridCell = key;
        r.GridIndex = cell.Count;
        cell.Items[cell.Count++] = r;
    }

    void Unfile(MeshRenderer r)
    {
        int i = r.GridIndex;
        if (r.GridLarge)
        {
            int last = _large.Count - 1;
            _large[i] = _large[last];
            _large[i].GridIndex = i;
            _large.RemoveAt(last);
            return;
        }
        // Emptied cells stay (the same blocks come back to them at the next level); their box starts afresh.
        var cell = _cells[r.GridCell];
        int end = --cell.Count;
        cell.Items[i] = cell.Items[end];
        cell.Items[i].GridIndex = i;
        cell.Items[end] = null!;
    }

    /// <summary>The renderer's mesh's bounding sphere, in the world.</summary>
    static void Bounds(MeshRenderer r, out Vector3 centre, out float radius)
    {
        var world = r.transform.localToWorldMatrix;
        var mesh = r.mesh;
        if (mesh == null || mesh.Parts.Count == 0)
        {
            centre = world.Translation;
            radius = 0f;
            return;
        }
        mesh.GetLocalBounds(out var local, out float localRadius);
        centre = Vector3.Transform(local, world);
        radius = localRadius * MaxScale(world);
    }

    /// <summary>The largest factor by which a matrix stretches any direction's length, bounded by its longest axis.</summary>
    public static float MaxScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    int Coord(float v)
    {
        float f = v * _inv;
        if (!(f >= -CellLimit)) f = -CellLimit; // NaN too
        else if (f > CellLimit) f = CellLimit;
        return (int)MathF.Floor(f);
    }

    static long Key(int x, int y) => ((long)x << 32) | (uint)y;
}
