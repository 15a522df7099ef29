namespace Tolvane.Engine;

/// <summary>Where a text sits in its rectangle.</summary>
public enum UiTextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text label. Lines break at '\n' only. Labels do not catch touches unless asked to.
/// </summary>
public sealed class UiText : UiGraphic
{
    string _text = "";

    /// <summary>Height of a line in reference pixels.</summary>
    public float fontSize = 32f;
    public UiTextAlignment alignment = UiTextAlignment.MiddleCenter;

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
