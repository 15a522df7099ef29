using Raylib_cs;
using Tolvane.Desktop;

namespace Tolvane.Tests.Desktop;

/// <summary>A text's rim in one picture: what eight draws of the glyph, a rim's width around it, would cover.</summary>
public class GlyphRimTests
{
    const int Size = 40, Padding = 8;

    static byte[] Rims(byte[] coverage, Rectangle[] glyphs, float rim)
    {
        var rims = new byte[Size * Size];
        GlyphRims.Make(coverage, Size, Size, glyphs, Padding, rim, rims);
        return rims;
    }

    // One fully covered pixel at (10, 10) in a glyph rectangle of one pixel; a 2-pixel rim.
    [Theory]
    [InlineData(2, 0, 255)]   // the copies to the four sides cover whole pixels
    [InlineData(-2, 0, 255)]
    [InlineData(0, 2, 255)]
    [InlineData(0, -2, 255)]
    [InlineData(1, 1, 87)]    // the diagonal copies lie at 1.41 pixels: shared by four pixels, as a quad drawn there samples
    [InlineData(2, 2, 44)]
    [InlineData(-1, -1, 87)]
    [InlineData(0, 0, 0)]     // no copy lies on the glyph itself: its own fill is drawn over it
    [InlineData(3, 0, 0)]
    [InlineData(1, 0, 0)]
    public void A_single_pixel_is_ringed_by_its_eight_copies(int dx, int dy, int expected)
    {
        var coverage = new byte[Size * Size];
        coverage[10 * Size + 10] = 255;
        var rims = Rims(coverage, new[] { new Rectangle(10, 10, 1, 1) }, 2f);
        Assert.InRange(rims[(10 + dy) * Size + 10 + dx], expected - 1, expected + 1);
    }

    [Fact]
    public void Copies_that_meet_blend_as_two_draws_and_no_rim_reaches_a_neighbours_room()
    {
        // Two half-covered pixels two apart, in one glyph whose ink reaches its rectangle's right edge;
        // the next glyph's rectangle (and room) starts two paddings further, and holds nothing.
        var coverage = new byte[Size * Size];
        coverage[10 * Size + 10] = 128;
        coverage[10 * Size + 12] = 128;
        // The neighbour comes first: drawn later, the glyph must not reach into the room already made.
        var glyphs = new[] { new Rectangle(13 + 2 * Padding, 10, 1, 1), new Rectangle(10, 10, 3, 1) };
        var rims = Rims(coverage, glyphs, 2f);

        // (12, 10) takes only the first pixel's copy to the right: half covered.
        Assert.InRange(rims[10 * Size + 12], 127, 129);
        // (11, 11) takes a diagonal copy of each, a third of a pixel's weight from each: over one another,
        // 1 - (1 - a)(1 - b), not the sum.
        float each = 128f / 255f * 0.3431f;
        int both = (int)MathF.Round((1f - (1f - each) * (1f - each)) * 255f);
        Assert.InRange(rims[11 * Size + 11], both - 1, both + 1);
        // Even a rim wider than the padding stays in its glyph's room: the second glyph's is untouched.
        var wide = Rims(coverage, glyphs, 10f);
        Assert.InRange(wide[10 * Size + 20], 127, 129); // the first pixel, ten to the right: inside the room
        for (int y = 0; y < Size; y++)
            for (int x = 13 + Padding; x < Size; x++)
                Assert.True(wide[y * Size + x] == 0, $"rim at ({x}, {y})");
    }
}
