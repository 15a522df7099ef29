using Tolvane.Desktop;

namespace Tolvane.Tests.Desktop;

/// <summary>The interface's round corners, circles and rings are cut into as few segments as keep them round.</summary>
public class ShapeSegmentsTests
{
    [Theory]
    [InlineData(90f, 12)]
    [InlineData(360f, 48)]
    [InlineData(100f, 16)]
    public void Chords_stay_within_a_quarter_pixel_of_the_curve_with_at_least_four_and_at_most_the_cap(float degrees, int most)
    {
        int last = 0;
        for (float r = 0.1f; r < 2000f; r *= 1.07f)
        {
            int n = UiDrawer.Segments(r, degrees, most);
            Assert.InRange(n, 4, most);
            Assert.True(n >= last, $"a larger radius ({r} px) got fewer segments");
            last = n;
            // Where a chord meets its arc's middle, it lies this far inside the curve.
            float inside = r * (1f - MathF.Cos(degrees / n * MathF.PI / 360f));
            Assert.True(inside <= 0.25f + 1e-4f || n == most, $"{degrees} degrees at {r} px: {n} segments, {inside} px inside");
        }
        Assert.Equal(most, UiDrawer.Segments(1000f, degrees, most));
    }
}
