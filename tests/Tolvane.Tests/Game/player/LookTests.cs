using System.Numerics;
using Tolvane.Engine;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Game.Player;

/// <summary>
/// What the player sees of the field: every gem whole in front of its block, and a digger and gem
/// outlines that stand out against every theme's block colours.
/// </summary>
public class LookTests
{
    [Fact]
    public void Every_gem_sits_whole_on_the_front_face_of_its_block_field_after_field()
    {
        using var g = new TestGame();
        for (int build = 0; build < 3; build++)
        {
            var gems = g.Gems();
            Assert.NotEmpty(gems);
            foreach (var gem in gems)
            {
                var p = gem.transform.position;
                // The rules' own place for the gem is untouched: the cell's centre, in the field's plane.
                var cell = FieldView.CellOf(p);
                Assert.Equal(new Vector3(TestGame.Cell(cell.row, cell.column), 0f), p);
                var block = g.BlockAt(cell.row, cell.column);
                Assert.NotNull(block);
                float face = Drawn(block.gameObject).min.Z;
                var look = Drawn(gem.gameObject);
                // In front of the face (the camera looks along +z), and on it rather than floating off it.
                Assert.InRange(look.max.Z, face - 0.05f, face - 0.005f);
                // Centred on its cell and large enough to read: half the block's width across.
                Assert.Equal(p.X, look.center.X, 0.02f);
                Assert.Equal(p.Y, look.center.Y, 0.02f);
                Assert.True(look.size.X >= 1.5f && look.size.Y >= 1.5f, $"gem drawn {look.size}");
            }
            // The next field takes the same gems from the pool into other cells, before other blocks.
            g.Hub.CompleteLevel();
            g.PlayNext(false);
            g.Step();
        }
    }

    [Fact]
    public void Neighbouring_blocks_meet_with_no_gap_for_a_seam_to_show_through()
    {
        using var g = new TestGame();
        int pairs = 0;
        for (int i = 0; i < 6; i++)
            for (int j = 0; j < 18; j++)
            {
                var here = g.BlockAt(i, j);
                if (here == null) continue;
                var a = Drawn(here.gameObject);
                if (g.BlockAt(i + 1, j) is { } below)
                {
                    Assert.True(Drawn(below.gameObject).max.Y >= a.min.Y, $"a gap under the block at ({i}, {j})");
                    pairs++;
                }
                if (g.BlockAt(i, j + 1) is { } right)
                {
                    Assert.True(Drawn(right.gameObject).min.X <= a.max.X, $"a gap right of the block at ({i}, {j})");
                    pairs++;
                }
            }
        Assert.True(pairs > 100, $"only {pairs} neighbours looked at");
    }

    /// <summary>The theme colours every block of the field can take, each with its theme's name.</summary>
    public static TheoryData<string> ThemeNames()
    {
        var data = new TheoryData<string>();
        foreach (var t in TestGame.SharedContent.Themes) data.Add(t.strName);
        return data;
    }

    [Theory]
    [MemberData(nameof(ThemeNames))]
    public void The_digger_and_the_gem_outline_stand_out_against_the_themes_blocks(string themeName)
    {
        var theme = TestGame.SharedContent.Themes.Single(t => t.strName == themeName);
        var blocks = theme.acolDestructibleBlockColors.Select(c => (Color)c).ToArray();
        var models = new PlayerModels();
        var tunnel = new GameMaterials().FieldBackWall.color;

        // The theme's blocks read as one material while differing by up to this much; the digger
        // must be further from each of them than that, to read as something else.
        double spread = blocks.SelectMany(a => blocks.Select(b => DeltaE(a, b))).Max();
        foreach (var b in blocks)
        {
            Assert.True(DeltaE(models.DiggerBody.color, b) > spread, $"digger {Hex(models.DiggerBody.color)} vs block {Hex(b)}: ΔE {DeltaE(models.DiggerBody.color, b):F1} ≤ {spread:F1}");
            // 3:1, the least contrast asked of graphics that must be made out: the dark edge round
            // the digger against the block behind it.
            Assert.True(Contrast(models.DiggerTrim.color, b) >= 3.0, $"digger edge vs block {Hex(b)}: {Contrast(models.DiggerTrim.color, b):F2}");
        }
        // In a dug tunnel the dark edge is lost against the back wall; the body itself must show.
        Assert.True(Contrast(models.DiggerBody.color, tunnel) >= 3.0, $"digger vs tunnel: {Contrast(models.DiggerBody.color, tunnel):F2}");

        // The same 3:1 for the dark bed round each gem, whatever the gem's own colour.
        using var g = new TestGame();
        var gem = g.Gems().First().gameObject;
        var renderers = new List<MeshRenderer>();
        gem.GetComponentsInChildren(renderers);
        var beds = renderers.Where(r => r.gameObject != gem).Select(r => r.sharedMaterial!.color).ToList();
        Assert.Single(beds);
        foreach (var b in blocks)
            Assert.True(Contrast(beds[0], b) >= 3.0, $"gem bed vs block {Hex(b)}: {Contrast(beds[0], b):F2}");
    }

    // ---- measures ----

    [Fact]
    public void On_the_base_the_character_stands_in_front_of_the_cannon()
    {
        using var g = new TestGame();
        var gun = Drawn(g.Player.cannon!);
        Assert.True(g.Rig.baseCam!.transform.position.Z < gun.min.Z, "the base camera looks at the cannon from the front");

        // Where it starts and comes back to after every trip, right under the gun, and stopped at each pad.
        void Check()
        {
            var body = Drawn(g.Player.playerBody!);
            bool overlaps = body.min.X < gun.max.X && body.max.X > gun.min.X;
            Assert.True(!overlaps || body.max.Z < gun.min.Z,
                $"at x = {g.Body.position.X} the character ({body.min.Z}..{body.max.Z} deep) is behind the cannon ({gun.min.Z}..)");
        }
        Check();
        foreach (float x in new[] { g.ZoneX("DigZone"), 0f, g.ZoneX("UpgradeZone"), g.ZoneX("FightZone"), 0f })
        {
            g.WalkTo(x);
            g.Step();
            Check();
        }
    }

    /// <summary>
    /// The box round everything drawn of an object and its children: the corners of each part's
    /// unit box through its matrices (every primitive but the capsule fits in that box; the capsule,
    /// twice as tall, is allowed only where <paramref name="capsules"/> says so).
    /// </summary>
    internal static Bounds Drawn(SceneObject go, bool capsules = false)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var renderers = new List<MeshRenderer>();
        go.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            if (!r.IsDrawn) continue;
            var world = r.transform.localToWorldMatrix;
            foreach (var part in r.mesh!.Parts)
            {
                if (!capsules) Assert.NotEqual(Primitive.Capsule, part.Primitive);
                float tall = part.Primitive == Primitive.Capsule ? 2f : 1f;
                // A shape's own box, or the primitive's unit one.
                var low = part.Shape?.Min ?? new Vector3(-0.5f, -0.5f * tall, -0.5f);
                var high = part.Shape?.Max ?? new Vector3(0.5f, 0.5f * tall, 0.5f);
                for (int k = 0; k < 8; k++)
                {
                    var c = new Vector3((k & 1) == 0 ? low.X : high.X, ((k >> 1) & 1) == 0 ? low.Y : high.Y, ((k >> 2) & 1) == 0 ? low.Z : high.Z);
                    var w = Vector3.Transform(c, part.Local * world);
                    min = Vector3.Min(min, w);
                    max = Vector3.Max(max, w);
                }
            }
        }
        Assert.True(min.X <= max.X, $"{go.name} draws nothing");
        return new Bounds(min, max);
    }

    static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    /// <summary>Relative luminance of an sRGB colour.</summary>
    static double Luminance(Color c) => 0.2126 * Linear(c.r) + 0.7152 * Linear(c.g) + 0.0722 * Linear(c.b);

    /// <summary>The luminance contrast ratio of two colours, from 1 (none) to 21 (black on white).</summary>
    static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>CIE 1976 colour difference: distance in CIELAB (D65); about 2 is the least one can see.</summary>
    static double DeltaE(Color a, Color b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    static (double l, double a, double b) Lab(Color c)
    {
        double r = Linear(c.r), g = Linear(c.g), b = Linear(c.b);
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        double y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        double z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        static double F(double t) => t > 216.0 / 24389.0 ? Math.Cbrt(t) : (24389.0 / 27.0 * t + 16.0) / 116.0;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116.0 * fy - 16.0, 500.0 * (fx - fy), 200.0 * (fy - fz));
    }

    static string Hex(Color c) => $"#{(int)MathF.Round(c.r * 255):X2}{(int)MathF.Round(c.g * 255):X2}{(int)MathF.Round(c.b * 255):X2}";
}
