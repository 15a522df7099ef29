namespace Tolvane.Engine;

public enum UiShape { Rectangle, RoundedRectangle, Circle }

/// <summary>How a partly filled image is cut: horizontal fills from the left, vertical from the bottom, radial clockwise from the top.</summary>
public enum UiFillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A flat shape (rectangle, rounded rectangle or circle) or an icon, in a colour, optionally only partly
/// filled. Images catch touches by default; turn <see cref="UiElement.raycastTarget"/> off for decoration.
/// </summary>
public class UiImage : UiGraphic
{
    float _fillAmount = 1f;

    public UiShape shape = UiShape.Rectangle;
    /// <summary>Corner radius of a rounded rectangle, in reference pixels.</summary>
    public float cornerRadius = 16f;
    public UiFillMethod fillMethod = UiFillMethod.Horizontal;
    /// <summary>Name of an icon the drawer knows (<see cref="UiIcons"/>), drawn in the image's colour instead of the shape; an unknown name draws the shape.</summary>
    public string? icon;
    /// <summary>A line around the shape, <see cref="borderWidth"/> reference pixels wide (none when clear or 0).</summary>
    public Color borderColor = Color.clear;
    public float borderWidth;
    /// <summary>A soft copy of the shape under it, moved by <see cref="shadowOffset"/> reference pixels (none when clear).</summary>
    public Color shadowColor = Color.clear;
    public System.Numerics.Vector2 shadowOffset = new(0f, 8f);
    /// <summary>
    /// A chunky button's lip: a darker copy of the shape this many reference pixels below it, so the shape
    /// reads as something that can be pressed. A held button sinks onto it.
    /// </summary>
    public float depth;
    /// <summary>A lighter band over the upper part of the shape.</summary>
    public bool gloss;

    public UiImage() { raycastTarget = true; }

    /// <summary>Fraction of the image shown, 0 to 1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }
}
