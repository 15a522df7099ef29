/*
 * Checks how many triangles round parts cost at a given size on screen. The first test sweeps
 * PrimitiveMeshes.DetailFor over growing radii and measures how far the polygon falls inside the
 * true circle. The second runs the game to the cannon's view, spawns enemies one at a time at
 * fixed places, and adds up their parts' triangles through MeshBatcher, at the level it picks and
 * at full detail.
 */
using System.Numerics;
using Tolvane.Desktop;
using Tolvane.Engine;

namespace Tolvane.Tests.Desktop;

/// <summary>Round parts get the coarsest mesh that keeps their outline on screen, worked out without a window.</summary>
public class MeshDetailTests
{
    [Fact]
    public void The_level_of_detail_keeps_the_outline_within_the_tolerance_and_grows_with_the_size_on_screen()
    {
        int last = 0;
        // Growing by a tenth each time covers 0.1 to 400 pixels in under a hundred steps, close
        // together at the small radii.
        for (float r = 0.1f; r < 400f; r *= 1.1f)
        {
            int level = PrimitiveMeshes.DetailFor(r);
            Assert.True(level >= last, $"a larger circle ({r} px) got a coarser level");
            last = level;
            // Either the polygon's sides are within the tolerance, or it is already the full mesh.
            float inside = r * (1f - MathF.Cos(MathF.PI / PrimitiveMeshes.Slices[level]));
            // The middle of a side lies r * cos(pi / n) from the centre, which gives the gap
            // above: 8 slices at 10 pixels fall 0.76 pixels inside. The 1e-4 allows for float
            // rounding.
            Assert.True(inside <= PrimitiveMeshes.OutlineTolerancePx + 1e-4f || level == PrimitiveMeshes.FullDetail, $"{r} px: {inside} px inside");
        }
        Assert.Equal(0, PrimitiveMeshes.DetailFor(0.3f));
        Assert.Equal(8, PrimitiveMeshes.Triangles(Primitive.Sphere, 0));
        Assert.Equal(PrimitiveMeshes.FullDetail, PrimitiveMeshes.DetailFor(200f));
        Assert.Equal(396, PrimitiveMeshes.Triangles(Primitive.Sphere, PrimitiveMeshes.FullDetail));
        Assert.Equal(12, PrimitiveMeshes.Triangles(Primitive.Cube, 0));
    }

    [Fact]
    public void Every_kind_of_enemy_seen_from_the_battle_view_takes_at_most_500_triangles_and_less_than_half_its_full_detail()
    {
        using var g = new TestGame();
        g.ManTheCannon();
        foreach (var e in g.Enemies()) g.Pool.ReleasePooledObject(e.gameObject.transform.root.gameObject, false);
        g.StepSeconds(2f);
        var camera = g.Scene.MainCamera!;
        // Read once, after the two seconds have run, so each count below measures from this same
        // point.
        var eye = camera.transform.position;
        // The divisor is the height seen at distance 1, so this is pixels per unit at that
        // distance in a view 960 pixels tall: about 831 for a 60 degree field of view.
        float pixelsPerUnit = 960f / (2f * MathF.Tan(camera.fieldOfView * 0.5f * MathX.Deg2Rad));
        var renderers = new List<MeshRenderer>();
        // Triangles of what the window draws of the object: at the level of detail it picks, and at full detail.
        (int drawn, int full) Count(SceneObject root)
        {
            renderers.Clear();
            root.GetComponentsInChildren(renderers);
            int full = 0, drawn = 0;
            foreach (var r in renderers)
            {
                // Skipped in both totals, so the two compare the same parts.
                if (!r.IsDrawn) continue;
                var world = r.transform.localToWorldMatrix;
                foreach (var part in r.mesh!.Parts)
                {
                    full += MeshBatcher.TrianglesOf(part, PrimitiveMeshes.FullDetail);
                    // The part's own placement applies first, then the object's: System.Numerics
                    // multiplies in that order.
                    drawn += MeshBatcher.TrianglesOf(part, MeshBatcher.DetailOf(part, part.Local * world, eye, pixelsPerUnit));
                }
            }
            return (drawn, full);
        }

        var places = new (string kind, Vector3 at)[]
        {
            (Tags.BasicEnemy, new Vector3(-17f, 0f, 2.3f)), (Tags.BasicEnemy, new Vector3(-6f, 0f, 2.3f)),
            (Tags.BombEnemy, new Vector3(17f, 0f, 2.3f)), (Tags.BombEnemy, new Vector3(7f, 0f, 2.3f)),
            (Tags.ParachuteEnemy, new Vector3(-5f, 21f, 3.05f)), (Tags.ParachuteEnemy, new Vector3(3f, 6f, 3.05f)),
            (Tags.PlaneEnemy, new Vector3(5f, 21f, 3.05f)), (Tags.PlaneEnemy, new Vector3(-4f, 14f, 3.05f)),
        };
        foreach (var (kind, at) in places)
        {
            var root = g.Spawn(kind, at).transform.root.gameObject;
            var (drawn, full) = Count(root);
            // Doubling avoids integer division, and exactly half fails: 250 of 500 gives 500 <
            // 500.
            Assert.True(drawn * 2 < full, $"{kind} at {at}: {drawn} triangles, at full detail {full}");
            Assert.True(drawn <= 500, $"{kind} at {at}: {drawn} triangles");
            g.Pool.ReleasePooledObject(root, false);
        }

        // A parachutist that has landed folds its canopy, still drawn, before it goes.
        var landed = g.Spawn(Tags.ParachuteEnemy, new Vector3(2f, 0.3f, 3.05f));
        // Stops at the landing or after 120 steps; the state check below catches one that never
        // landed.
        for (int i = 0; i < 120 && landed.enemyState != Enemy.EnemyStates.OnGround; i++) g.Step();
        g.StepSeconds(0.5f);
        Assert.Equal(Enemy.EnemyStates.OnGround, landed.enemyState);
        // Without this check a canopy already gone would drop out of the count, and the limit
        // would pass without testing it.
        Assert.True(landed.parachute!.activeInHierarchy, "the canopy is still folding");
        var folding = Count(landed.parachuteEnemyParent!);
        Assert.True(folding.drawn <= 500, $"a landed parachutist: {folding.drawn} triangles");
    }
}
