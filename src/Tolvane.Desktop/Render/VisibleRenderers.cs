using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// Finds the renderers a view can see without visiting the others: the view is cut to the depths where
/// the scene's renderers lie, the render grid hands over those filed in the cells near the rectangle
/// that leaves whose boxes meet the view, and each is tested against the view's planes with the
/// bounding sphere the grid keeps for it.
/// </summary>
public sealed class VisibleRenderers
{
    readonly List<MeshRenderer> _candidates = new(1024);

    /// <summary>Renderers the last search tested (drawn or not); far ones are never visited.</summary>
    public int Visited { get; private set; }
    /// <summary>Of those, the ones the view's planes turned away.</summary>
    public int Culled { get; private set; }

    /// <summary>
    /// Adds to <paramref name="into"/> every drawn renderer whose bounds meet the view.
    /// <paramref name="viewProjection"/> is in our own coordinates (not mirrored), in the window layer's
    /// convention (see <see cref="Frustum.FromViewProjection"/>).
    /// </summary>
    public void Find(Scene scene, in Matrix4x4 viewProjection, List<MeshRenderer> into)
    {
        var frustum = Frustum.FromViewProjection(viewProjection);
        var grid = scene.RenderGrid;
        _candidates.Clear();
        if (grid.TryGetExtents(out var lo, out var hi) && Frustum.SlabRectangle(viewProjection, lo.Z, hi.Z, out var min, out var max))
            grid.Query(min, max, frustum, _candidates);
        else
            grid.Query(Vector2.One, Vector2.Zero, _candidates);

        int culled = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var r = _candidates[i];
            if (!r.IsDrawn) continue;
            if (!frustum.Intersects(r.WorldBoundsCentre, r.WorldBoundsRadius)) { culled++; continue; }
            into.Add(r);
        }
        Visited = _candidates.Count;
        Culled = culled;
        _candidates.Clear();
    }
}
