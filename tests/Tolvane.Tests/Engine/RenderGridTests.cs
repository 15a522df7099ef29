/*
 * Checks that the scene's RenderGrid returns the renderers whose bounding spheres may reach a
 * rectangle in x and y, and that it follows them as they move, switch off, change mesh or are
 * destroyed. Tests place cubes with Block, change them, and read the grid back through Query.
 * Changes to transforms, enabled state and the mesh property need no call to the grid, but parts
 * moved inside a mesh need RefreshBounds.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Tests.Engine;

/// <summary>The scene's renderers filed by where they are, found by rectangle without visiting the rest.</summary>
public class RenderGridTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    readonly Scene _scene;
    /// <summary>
    /// Shared by the blocks of all tests, so give a renderer a new mesh instead of altering this
    /// one's parts.
    /// </summary>
    static readonly Mesh Cube = Mesh.Of(Primitive.Cube);

    public RenderGridTests() { _scene = _host.LoadScene(rt => rt.Scene!); }

    /// <summary>
    /// Position and scale are local, so a block under a parent moves with it. A cube of size s has
    /// a bounding sphere of radius s × √3/2, which is 0.866 for size 1 and 1.732 for size 2.
    /// </summary>
    MeshRenderer Block(float x, float y, float size = 1f, Transform? parent = null)
    {
        var go = _scene.CreateObject($"Block {x},{y}", parent);
        go.transform.localPosition = new Vector3(x, y, 0f);
        go.transform.localScale = new Vector3(size);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Cube;
        return r;
    }

    List<MeshRenderer> Query(float x0, float y0, float x1, float y1)
    {
        var found = new List<MeshRenderer>();
        _scene.RenderGrid.Query(new Vector2(x0, y0), new Vector2(x1, y1), found);
        return found;
    }

    [Fact]
    public void A_query_returns_the_renderers_near_its_rectangle_each_once_and_not_the_far_ones()
    {
        var row = new List<MeshRenderer>();
        for (int i = 0; i < 2000; i++) row.Add(Block(i * 3f, 0f));

        var found = Query(29f, -1f, 31f, 1f);

        // The block at x = 30 and every block whose sphere could reach the rectangle; nothing far off.
        Assert.Contains(row[10], found);
        Assert.Equal(found.Count, found.Distinct().Count());
        // The grid may return near neighbours that don't touch the rectangle, so the check allows
        // three cells either side of 30 instead of an exact list. The row runs to x = 5997, so a
        // query that returned everything would fail.
        Assert.All(found, r => Assert.InRange(r.transform.position.X, 30f - 3 * RenderGrid.DefaultCellSize, 30f + 3 * RenderGrid.DefaultCellSize));
        Assert.Equal(2000, _scene.RenderGrid.Count);
    }

    [Fact]
    public void A_sphere_reaching_into_the_rectangle_from_a_neighbouring_cell_is_returned()
    {
        float edge = RenderGrid.DefaultCellSize;
        // Centre just past a cell boundary, half a block of reach back over it.
        var r = Block(edge + 0.2f, 0f);

        // The rectangle ends 0.3 short of the block's centre, well within its radius of 0.866,
        // although the centre lies in the next cell.
        Assert.Contains(r, Query(edge - 0.5f, -0.1f, edge - 0.1f, 0.1f));
        Assert.Equal(new Vector3(edge + 0.2f, 0f, 0f), r.WorldBoundsCentre);
        Assert.Equal(0.866f, r.WorldBoundsRadius, 3);
    }

    [Fact]
    public void A_moved_renderer_is_found_at_its_new_place_also_when_its_parent_moved_it()
    {
        var alone = Block(0f, 0f);
        var holder = _scene.CreateObject("Holder");
        var child = Block(0f, 0f, parent: holder.transform);
        // Querying first makes sure both blocks are already filed at the origin, so the moves
        // below test refiling and not first filing.
        Assert.Contains(alone, Query(-1f, -1f, 1f, 1f));

        alone.transform.position = new Vector3(500f, 0f, 0f);
        // Only the parent moves. The child's own local position stays zero, yet its world bounds
        // must follow.
        holder.transform.position = new Vector3(0f, -500f, 0f);

        var nearOrigin = Query(-1f, -1f, 1f, 1f);
        Assert.DoesNotContain(alone, nearOrigin);
        Assert.DoesNotContain(child, nearOrigin);
        Assert.Contains(alone, Query(499f, -1f, 501f, 1f));
        Assert.Contains(child, Query(-1f, -501f, 1f, -499f));
        Assert.Equal(new Vector3(0f, -500f, 0f), child.WorldBoundsCentre);
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_renderers_leave_the_grid_and_come_back_when_enabled()
    {
        var a = Block(0f, 0f);
        var b = Block(1f, 0f);
        var c = Block(2f, 0f);

        a.enabled = false;
        b.gameObject.SetActive(false);
        _scene.Destroy(c.gameObject);
        // The frame is stepped before counting, so removal of the destroyed object may wait for
        // it.
        _host.StepFrame();
        Assert.Empty(Query(-5f, -5f, 5f, 5f));
        Assert.Equal(0, _scene.RenderGrid.Count);

        // Moved while it was off: found where it is now.
        b.transform.position = new Vector3(40f, 0f, 0f);
        a.enabled = true;
        b.gameObject.SetActive(true);
        Assert.Equal(new[] { a }, Query(-5f, -5f, 5f, 5f));
        Assert.Equal(new[] { b }, Query(35f, -5f, 45f, 5f));
    }

    [Fact]
    public void A_renderer_too_large_for_the_grid_is_returned_by_every_query_and_a_new_mesh_or_moved_parts_are_filed_anew()
    {
        var ground = Block(0f, 0f, size: 200f);
        var small = Block(1000f, 1000f);

        // The ground's sphere reaches only about 173 from the origin, so it is returned here for
        // being large, not for being near.
        Assert.Contains(ground, Query(5000f, 5000f, 5001f, 5001f));
        Assert.Equal(1, _scene.RenderGrid.LargeCount);

        // A new mesh without moving: its bounds follow the mesh.
        small.mesh = new Mesh("Long", new MeshPart(Primitive.Cube, new Vector3(30f, 0f, 0f), Vector3.One));
        Assert.DoesNotContain(small, Query(999f, 999f, 1001f, 1001f));
        Assert.Contains(small, Query(1029f, 999f, 1031f, 1001f));

        // Its part moved within the mesh, and the renderer said so.
        small.mesh.Parts[0].Local = Matrix4x4.CreateTranslation(0f, 30f, 0f);
        small.RefreshBounds();
        Assert.Contains(small, Query(999f, 1029f, 1001f, 1031f));
        Assert.DoesNotContain(small, Query(1029f, 999f, 1031f, 1001f));
    }

    [Fact]
    public void Extents_cover_every_filed_sphere_and_an_empty_or_inverted_rectangle_finds_only_the_large()
    {
        Block(-10f, 4f);
        Block(20f, -8f, size: 2f);
        var big = Block(0f, 0f, size: 500f);

        Assert.True(_scene.RenderGrid.TryGetExtents(out var min, out var max));
        // The extents leave out the large block, whose radius of about 433 would otherwise put
        // min.X near -433 instead of -10.866.
        Assert.Equal(-10f - 0.866f, min.X, 3);
        Assert.Equal(20f + 1.732f, max.X, 3);
        Assert.Equal(-8f - 1.732f, min.Y, 3);
        Assert.Equal(new[] { big }, Query(1f, 1f, 0f, 0f));
    }
}
