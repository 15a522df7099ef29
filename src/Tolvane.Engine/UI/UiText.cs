namespace Tolvane.Engine;

/// <summary>Where a text sits in its rectangle.</summary>
public enum UiTextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text label. Lines break at '\n', and with <see cref="wrap"/> also at spaces where a line would
/// outgrow the rectangle. An outline and a drop shadow keep it readable over any sky or block colour.
/// Labels do not catch touches unless asked to.
/// </summary>
public sealed class UiText : UiGraphic
{
    string _text = "";

    /// <summary>Height of a line in reference pixels.</summary>
    public float fontSize = 32f;
    public UiTextAlignment alignment = UiTextAlignment.MiddleCenter;
    /// <summary>Break lines at spaces to stay inside the rectangle's width.</summary>
    public bool wrap;
    /// <summary>Draw smaller when the longest line would not fit the rectangle's width (a counter that grows).</summary>
    public bool shrinkToFit;
    /// <summary>A dark rim around the glyphs, <see cref="outlineWidth"/> reference pixels wide (none when clear or 0).</summary>
    public Color outlineColor = Color.clear;
    public float outlineWidth;
    /// <summary>A copy of the text under it, moved by <see cref="shadowOffset"/> reference pixels (none when clear).</summary>
    public Color shadowColor = Color.clear;
    public System.Numerics.Vector2 shadowOffset = new(0f, 3f);

    /// <summary>Changes each time the shown string changes, so a backend can cache what it prepared.</summary>
    public int Version { get; private set; }

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            // Same string again: nothing to redo (counters are set on every event, often unchanged).
            if (string.Equals(value, _text, StringComparison.Ordinal)) return;
            _text = value;
            Version++;
        }
    }
}
