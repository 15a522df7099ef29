using System.Numerics;

namespace Tolvane.Tests.Game.Player;

public class FieldLayoutTests
{
    // Rows written "count×pattern", top row first.
    static string[] Rows(params string[] runs)
        => runs.SelectMany(r => { var p = r.Split('×'); return Enumerable.Repeat(p[1], int.Parse(p[0])); }).ToArray();

    static string Line(char frame, char fill, int columns, bool shaft = false)
    {
        var c = Enumerable.Range(0, columns).Select(j => j == 0 || j == columns - 1 ? frame : fill).ToArray();
        if (shaft) c[10] = '.';
        return new string(c);
    }

    [Fact]
    public void The_default_field_is_framed_open_below_the_base_and_harder_in_bands()
    {
        using var game = new TestGame(seed: 7, debugKeys: true);
        Assert.Equal((30, 21), (game.Spawner.rowSize, game.Spawner.columnSize));
        var expected = Rows(
            "1×FFFFFFFFFF.FFFFFFFFFF",
            "1×FRRRRRRRRR.RRRRRRRRRF",
            "8×FRRRRRRRRRRRRRRRRRRRF",
            "10×FMMMMMMMMMMMMMMMMMMMF",
            "9×FHHHHHHHHHHHHHHHHHHHF",
            "1×FFFFFFFFFFFFFFFFFFFFF");
        Assert.Equal(expected, game.Picture());

        // Column 10 lies straight below the base; blocks stand in the wall's depth, a little jittered.
        foreach (var b in game.Blocks())
        {
            var p = b.transform.position;
            var (i, j) = FieldView.CellOf(p);
            Assert.Equal(new Vector2(-30f + 3f * j, -2f - 3f * i), new Vector2(p.X, p.Y));
            Assert.InRange(p.Z, 1f, 2f);
            // Frame blocks turn by quarter turns about their own z axis only.
            Assert.Equal(1f, Vector3.Dot(b.transform.forward, Vector3.UnitZ), 3);
        }
        Assert.Contains(game.Blocks(), b => MathF.Abs(b.transform.position.Z - 1.5f) > 0.05f);
        Assert.Equal(0f, game.BlockAt(2, 10)!.transform.position.X);
    }

    public static TheoryData<int, int, string[]> EdgeSizes => new()
    {
        // Shallow: no hard band and no bottom frame; medium blocks run down to the last row.
        { 15, 12, Rows("1×FFFFFFFFFF.F", "1×FRRRRRRRRR.F", "8×FRRRRRRRRRRF", "5×FMMMMMMMMMMF") },
        // Ten columns: no shaft, the top row is closed; deep enough for the hard band and the bottom frame.
        { 22, 10, Rows("1×FFFFFFFFFF", "9×FRRRRRRRRF", "10×FMMMMMMMMF", "1×FHHHHHHHHF", "1×FFFFFFFFFF") },
        // Eleven columns: the shaft is the last column, so it opens the side frame's top two cells.
        { 3, 11, Rows("1×FFFFFFFFFF.", "1×FRRRRRRRRR.", "1×FRRRRRRRRRF") },
        { 1, 21, new[] { Line('F', 'F', 21, shaft: true) } },
        { 0, 21, Array.Empty<string>() },
        { 30, 0, Enumerable.Repeat("", 30).ToArray() },
    };

    [Theory]
    [MemberData(nameof(EdgeSizes))]
    public void Edge_sizes_follow_the_same_rules(int rows, int columns, string[] expected)
    {
        using var game = new TestGame(seed: 7, debugKeys: true, startPlaying: false);
        // Before the first frame: the level manager's start prepares the first level then.
        game.Spawner.rowSize = rows;
        game.Spawner.columnSize = columns;
        game.Step();
        Assert.Equal(expected, game.Picture());
        if (rows == 0 || columns == 0) Assert.Empty(game.InUse());
        // Gems only off the outer rows and columns.
        foreach (var g in game.Gems())
        {
            var (i, j) = FieldView.CellOf(g.transform.position);
            Assert.InRange(i, 1, rows - 2);
            Assert.InRange(j, 1, columns - 2);
        }
    }

    [Fact]
    public void Gems_lie_at_cell_centres_inside_the_frame_one_cell_in_five()
    {
        using var game = new TestGame(seed: 7, debugKeys: true);
        const int builds = 40;
        var seen = new Dictionary<(int, int), int>();
        int total = 0;
        for (int n = 0; n < builds; n++)
        {
            foreach (var g in game.Gems())
            {
                var p = g.transform.position;
                var cell = FieldView.CellOf(p);
                Assert.Equal(new Vector3(-30f + 3f * cell.Item2, -2f - 3f * cell.Item1, 0f), p);
                Assert.InRange(cell.Item1, 1, 28);
                Assert.InRange(cell.Item2, 1, 19);
                Assert.NotEqual((1, 10), cell);
                seen[cell] = seen.GetValueOrDefault(cell) + 1;
                total++;
            }
            game.Hub.CompleteLevel();
            game.PlayNext(false);
        }
        // 28 × 19 inner cells less the lower shaft cell; each holds a gem with chance 1/5.
        const int cells = 28 * 19 - 1;
        double mean = cells * builds / 5.0, sd = Math.Sqrt(cells * builds * 0.2 * 0.8);
        Assert.InRange(total, mean - 5 * sd, mean + 5 * sd);
        Assert.True(seen.Count > cells * 0.99, $"{seen.Count} of {cells} inner cells ever held a gem");
    }
}
