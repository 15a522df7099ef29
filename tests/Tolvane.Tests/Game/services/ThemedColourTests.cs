/*
 * Checks the colour helpers that change saturation or brightness, and the HSV conversion they are
 * judged by. The theory builds a colour from hue, saturation and value, applies one operation and
 * converts the result back to compare the components. The other test pins the conversion itself
 * with known colours and with random round trips.
 */
using Tolvane.Engine;

namespace Tolvane.Tests.Game.Services;

public class ThemedColourTests
{
    static void Hsv(Color c, out float h, out float s, out float v) => Color.RGBToHSV(c, out h, out s, out v);

    [Theory]
    // operation, input (h, s, v, a), argument, expected s, expected v
    [InlineData("add", 0.10f, 0.90f, 0.80f, 1.0f, 20f, 1.00f, 0.80f)]
    [InlineData("add", 0.55f, 0.10f, 0.50f, 1.0f, -30f, 0.00f, 0.50f)]
    [InlineData("percent", 0.30f, 0.50f, 0.70f, 0.5f, 50f, 0.25f, 0.70f)]
    [InlineData("percent", 0.30f, 0.80f, 0.70f, 1.0f, 200f, 1.00f, 0.70f)]
    [InlineData("to", 0.70f, 0.90f, 0.60f, 0.2f, 0.25f, 0.25f, 0.60f)]
    [InlineData("half", 0.85f, 0.60f, 0.90f, 0.5f, 0f, 0.30f, 0.90f)]
    [InlineData("brightness", 0.20f, 0.70f, 0.90f, 0.5f, 0.6f, 0.70f, 0.60f)]
    public void Colour_operations_change_one_component_keep_the_hue_and_return_opaque(
        string op, float h, float s, float v, float a, float arg, float wantS, float wantV)
    {
        var input = Color.HSVToRGB(h, s, v);
        input.a = a;
        // "add" takes percentage points: 0.90 and 20 make 1.10, held at 1. "percent" scales: 50
        // percent of 0.50 is 0.25. "to" and the brightness take the final value itself, and "half"
        // ignores the argument.
        var result = op switch
        {
            "add" => input.AddToSaturation(arg),
            "percent" => input.ChangeSaturationPercent(arg),
            "to" => input.ChangeSaturationTo(arg),
            "half" => input.ChangeSaturationToHalf(),
            _ => input.ChangeBrightnessTo(arg),
        };
        Hsv(result, out float rh, out float rs, out float rv);
        Assert.Equal(wantS, rs, 4);
        Assert.Equal(wantV, rv, 4);
        // At zero saturation the colour is a grey, which carries no hue to compare.
        if (wantS > 0f) Assert.Equal(h, rh, 4);
        Assert.Equal(1f, result.a);
    }

    [Fact]
    public void Brightness_is_not_clamped_and_the_hexcone_conversion_is_the_standard_one()
    {
        var bright = new Color(0.2f, 0.4f, 0.8f).ChangeBrightnessTo(1.5f);
        // Blue is the largest component, so it carries the brightness. The others grow by the same
        // factor of 1.5 / 0.8, red to 0.375 and green to 0.75, and keep their order.
        Assert.Equal(1.5f, bright.b, 4);
        Assert.True(bright.r > 0f && bright.g > bright.r);

        Hsv(new Color(1, 0, 0), out float h, out float s, out float v);
        Assert.Equal((0f, 1f, 1f), (h, s, v));
        Hsv(new Color(0, 1, 0), out h, out _, out _);
        Assert.Equal(1f / 3f, h, 5);
        Hsv(new Color(0, 0, 1), out h, out _, out _);
        Assert.Equal(2f / 3f, h, 5);
        Hsv(new Color(1, 0, 0.5f), out h, out s, out v);
        // Red with half blue: 30 degrees short of a full turn, 330/360.
        Assert.Equal(11f / 12f, h, 1e-6f);
        Hsv(new Color(0.4f, 0.4f, 0.4f), out h, out s, out v);
        Assert.Equal((0f, 0f, 0.4f), (h, s, v));

        var rng = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            var c = new Color((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble());
            Hsv(c, out h, out s, out v);
            // The upper bound is the largest float below 1, so a hue must never come out as a full
            // turn.
            Assert.InRange(h, 0f, 0.99999994f);
            var back = Color.HSVToRGB(h, s, v);
            Assert.Equal(c.r, back.r, 4);
            Assert.Equal(c.g, back.g, 4);
            Assert.Equal(c.b, back.b, 4);
        }
    }
}
