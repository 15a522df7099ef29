using Tolvane.Engine;

/// <summary>
/// Colour arithmetic in hue, saturation and value. Every operation drops the input's alpha and returns
/// an opaque colour; value is not clamped on the way back, so a brightness above 1 stays above 1.
/// </summary>
public static partial class ExtensionMethods
{
    public static Color AddToSaturation(this Color col, float changeAmount)
    {
        Color.RGBToHSV(col, out float h, out float s, out float v);
        return Color.HSVToRGB(h, Clamp01(s + changeAmount / 100f), v);
    }

    public static Color ChangeSaturationPercent(this Color col, float changePercent)
    {
        Color.RGBToHSV(col, out float h, out float s, out float v);
        return Color.HSVToRGB(h, Clamp01(s * changePercent / 100f), v);
    }

    public static Color ChangeSaturationTo(this Color col, float saturation)
    {
        Color.RGBToHSV(col, out float h, out _, out float v);
        return Color.HSVToRGB(h, saturation, v);
    }

    public static Color ChangeSaturationToHalf(this Color col)
    {
        Color.RGBToHSV(col, out float h, out float s, out float v);
        return Color.HSVToRGB(h, s * 0.5f, v);
    }

    public static Color ChangeBrightnessTo(this Color col, float brightness)
    {
        Color.RGBToHSV(col, out float h, out float s, out _);
        return Color.HSVToRGB(h, s, brightness);
    }

    static float Clamp01(float x) => x < 0f ? 0f : x > 1f ? 1f : x;
}
