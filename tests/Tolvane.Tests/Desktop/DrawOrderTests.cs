using System.Numerics;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Desktop;

/// <summary>
/// The window draws what is near first, so that what lies behind it fails the depth test before it is
/// shaded. The field's back wall and the ground are wider than the view: their bounding spheres reach the
/// eye, and ordered by them they were drawn first, under every block.
/// </summary>
public class DrawOrderTests
{
    [Fact]
    public void The_fields_back_wall_is_drawn_after_the_blocks_in_front_of_it_on_the_base_and_digging()
    {
        using var g = new TestGame();
        var finder = new VisibleRenderers();
        var found = new List<MeshRenderer>();

        // The nearest of each: the batcher draws a group when its nearest part comes up.
        (float wall, float block, int blocks) Nearest()
        {
            var scene = g.Scene;
            var camera = scene.MainCamera!;
            found.Clear();
            finder.Find(scene, WorldView.CullingViewProjection(camera, 540, 960), found);
            var eye = camera.transform.position;
            float wall = float.MaxValue, block = float.MaxValue;
            int blocks = 0;
            foreach (var r in found)
            {
                bool isWall = r.gameObject.name == "FieldBackWall";
                bool isBlock = r.gameObject.GetComponentInParent<CubeController>() != null;
                if (!isWall && !isBlock) continue;
                if (isBlock) blocks++;
                var world = r.transform.localToWorldMatrix;
                float sphereNear = MeshBatcher.SphereNear(r, eye);
                foreach (var part in r.mesh!.Parts)
                {
                    float near = MeshBatcher.NearOf(sphereNear, part, part.Local * world, eye);
                    if (isWall) wall = MathF.Min(wall, near);
                    else block = MathF.Min(block, near);
                }
            }
            return (wall, block, blocks);
        }

        g.Step();
        var onBase = Nearest();
        g.RideDown();
        g.StepSeconds(4f);
        var digging = Nearest();
        foreach (var (moment, n) in new[] { ("on the base", onBase), ("digging", digging) })
        {
            Assert.True(n.blocks > 10 && n.wall < float.MaxValue, $"{moment}: {n.blocks} blocks in view, wall {(n.wall < float.MaxValue ? "in view" : "not in view")}");
            Assert.True(n.block < n.wall, $"{moment}: the nearest block comes up at {n.block:0.00}, the back wall at {n.wall:0.00}");
        }
    }
}
