using System.Numerics;

namespace Tolvane.Engine;

/// <summary>An element as it shows this frame (see <see cref="UiElement.Resolve"/>).</summary>
public struct UiVisual
{
    /// <summary>The drawn rectangle in window pixels.</summary>
    public Vector2 Min, Max;
    /// <summary>The product of the vertical scales above and on the element: text grows with it.</summary>
    public float Scale;
    /// <summary>The views' fade, 0 to 1, to multiply into every colour.</summary>
    public float Alpha;
    /// <summary>Inside a button that cannot be pressed: drawn greyed.</summary>
    public bool Muted;
    /// <summary>False while a view above it is hiding: it shows but takes no touches.</summary>
    public bool Interactive;

    public readonly Vector2 Size => Max - Min;

    public readonly bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
}
