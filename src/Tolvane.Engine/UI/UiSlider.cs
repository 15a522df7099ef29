namespace Tolvane.Engine;

/// <summary>A horizontal bar that shows a value between a minimum and a maximum (display only).</summary>
public sealed class UiSlider : UiElement
{
    float _min, _max = 1f, _value;

    public Color fillColor = new(0.35f, 0.85f, 0.35f, 1f);
    public Color backgroundColor = new(0f, 0f, 0f, 0.45f);
    /// <summary>Corner radius in reference pixels (0 for square ends).</summary>
    public float cornerRadius = 10f;
    /// <summary>How far the fill sits inside the background, in reference pixels, so the bar reads as a trough.</summary>
    public float fillPadding;

    public float minValue
    {
        get => _min;
        set { _min = Sanitize(value); _value = Clamp(_value); }
    }

    public float maxValue
    {
        get => _max;
        set { _max = Sanitize(value); _value = Clamp(_value); }
    }

    /// <summary>The value, kept between the minimum and the maximum.</summary>
    public float value
    {
        get => _value;
        set => _value = Clamp(Sanitize(value));
    }

    /// <summary>The value as a fraction of the range, 0 to 1 (0 when the range is empty).</summary>
    public float normalizedValue => MathX.InverseLerp(_min, _max, _value);

    static float Sanitize(float v) => float.IsNaN(v) ? 0f : v;

    float Clamp(float v)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        return v < lo ? lo : v > hi ? hi : v;
    }
}
