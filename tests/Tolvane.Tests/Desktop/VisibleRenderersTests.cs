using System.Numerics;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Desktop;

/// <summary>
/// What the drawing finds through the render grid is what a test of every renderer against the view
/// finds, in the real game as it plays: on the base, riding down, digging through the field and after
/// blocks went back to the pool, at the default field and one 100 times larger.
/// </summary>
public class VisibleRenderersTests
{
    /// <summary>Every drawn renderer whose bounds, worked out afresh, meet the view: no grid involved.</summary>
    static HashSet<MeshRenderer> Everything(Scene scene, in Matrix4x4 viewProjection)
    {
        var frustum = Frustum.FromViewProjection(viewProjection);
        var seen = new HashSet<MeshRenderer>();
        foreach (var r in scene.ActiveRenderers)
        {
            if (!r.IsDrawn) continue;
            var world = r.transform.localToWorldMatrix;
            r.mesh!.GetLocalBounds(out var centre, out float radius);
            if (frustum.Intersects(Vector3.Transform(centre, world), radius * RenderGrid.MaxScale(world))) seen.Add(r);
        }
        return seen;
    }

    static void AssertSameAsEverything(TestGame game, VisibleRenderers finder, string moment)
    {
        var scene = game.Scene;
        var vp = WorldView.CullingViewProjection(scene.MainCamera!, 540, 960);
        var found = new List<MeshRenderer>();
        finder.Find(scene, vp, found);
        var expected = Everything(scene, vp);
        Assert.True(expected.SetEquals(found), $"{moment}: the grid found {found.Count}, a full pass {expected.Count}");
        // The bounds it works from are those of now, for every renderer (gems' looks move within their mesh).
        foreach (var r in scene.ActiveRenderers)
        {
            var world = r.transform.localToWorldMatrix;
            r.mesh!.GetLocalBounds(out var centre, out float radius);
            Assert.True(Vector3.Distance(Vector3.Transform(centre, world), r.WorldBoundsCentre) < 1e-3f, $"{moment}: {r.gameObject.name} is filed at {r.WorldBoundsCentre}, is at {Vector3.Transform(centre, world)}");
            Assert.Equal(radius * RenderGrid.MaxScale(world), r.WorldBoundsRadius, 3);
        }
        Assert.Equal(found.Count, found.Distinct().Count());
        // Far blocks are not even visited.
        Assert.True(finder.Visited < scene.ActiveRenderers.Count / 3, $"{moment}: visited {finder.Visited} of {scene.ActiveRenderers.Count}");
    }

    [Theory]
    [InlineData(30, 21)]
    [InlineData(300, 210)]
    public void The_grid_finds_what_a_pass_over_every_renderer_finds_while_the_game_plays(int rows, int columns)
    {
        using var game = new TestGame(startPlaying: false);
        var spawner = game.Scene.FindFirst<CubeSpawner>()!;
        spawner.rowSize = rows;
        spawner.columnSize = columns;
        game.Step();
        var finder = new VisibleRenderers();
        AssertSameAsEverything(game, finder, "on the base");

        game.WalkTo(game.ZoneX(Tags.DigZone));
        game.Step(game.Frames(2.5f));
        AssertSameAsEverything(game, finder, "riding down");
        game.RideDown();

        // Down the shaft and along a row, ramming blocks on the way.
        game.PressStick();
        for (int i = 0; i < 240; i++)
        {
            game.Push(i < 120 ? 0.02f : -1f, i < 120 ? -1f : 0.02f);
            game.Step();
            if (i % 60 == 59) AssertSameAsEverything(game, finder, $"digging, frame {i + 1}");
        }
        Assert.Contains(game.Events, e => e.StartsWith("Dig ", StringComparison.Ordinal));

        game.ClearAround(new Vector2(game.Root.position.X, game.Root.position.Y), 8f);
        AssertSameAsEverything(game, finder, "after the blocks around the digger went back to the pool");
    }
}
