using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Tests.Game.Enemies;

/// <summary>The parachutist's canopy is drawn as one skin of panels and bands: it must have no gap between them.</summary>
public class CanopySkinTests
{
    [Fact]
    public void The_canopy_skin_is_closed_with_the_stripes_over_its_top()
    {
        using var g = new TestGame();
        var e = g.Spawn(Tags.ParachuteEnemy, new Vector3(0f, 10f, 3f));
        var renderers = new List<MeshRenderer>();
        e.parachute!.GetComponentsInChildren(renderers);
        var shapes = renderers.SelectMany(r => r.mesh!.Parts).Select(p => p.Shape).OfType<Shape>().ToList();
        Assert.Equal(2, shapes.Count);

        // Every edge, by where its ends are, is shared by exactly two triangles of the two shapes together.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        static Vector3 Key(Vector3 p) => new(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));
        foreach (var s in shapes)
            for (int t = 0; t < s.Triangles.Count; t += 3)
                for (int k = 0; k < 3; k++)
                {
                    var a = Key(s.Positions[s.Triangles[t + k]]);
                    var b = Key(s.Positions[s.Triangles[t + (k + 1) % 3]]);
                    var edge = a.X < b.X || (a.X == b.X && (a.Y < b.Y || (a.Y == b.Y && a.Z < b.Z))) ? (a, b) : (b, a);
                    edges[edge] = edges.GetValueOrDefault(edge) + 1;
                }
        var open = edges.Where(kv => kv.Value != 2).Select(kv => $"{kv.Key} x{kv.Value}").ToList();
        Assert.True(open.Count == 0, $"{open.Count} edges not shared by two triangles: {string.Join(", ", open.Take(5))}");

        // The stripes stand proud over the top, where they cross: the highest point is a band's.
        var top = shapes.SelectMany(s => s.Positions.Select(p => (s, p))).MaxBy(x => x.p.Y);
        Assert.Contains("Bands", top.s.Name);
    }
}
