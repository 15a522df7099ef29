using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// A rectangle of the interface, laid out against the portrait reference size (540 × 960) and scaled
/// with the window. Anchors place it relative to the screen; widgets derive from it.
/// </summary>
public class UiElement : Component
{
    /// <summary>Anchor point on the screen, (0, 0) top-left to (1, 1) bottom-right.</summary>
    public Vector2 anchor = new(0.5f, 0.5f);
    /// <summary>Which point of the rectangle sits on the anchor, (0, 0) top-left to (1, 1) bottom-right.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Offset from the anchor, in reference pixels (y down).</summary>
    public Vector2 offset;
    /// <summary>Size in reference pixels.</summary>
    public Vector2 size = new(100, 100);
    /// <summary>Whether a touch on this element is caught by the interface (and kept from the game field).</summary>
    public bool raycastTarget;
    /// <summary>Draw order among interface elements; higher is on top.</summary>
    public int sortOrder;

    /// <summary>The rectangle in window pixels for a window of the given size.</summary>
    public (Vector2 min, Vector2 max) ScreenRect(float screenW, float screenH)
    {
        float k = UiSystem.Scale(screenW, screenH);
        var parent = transform.parent?.gameObject.GetComponent<UiElement>();
        Vector2 originMin, originSize;
        if (parent != null)
        {
            var (pmin, pmax) = parent.ScreenRect(screenW, screenH);
            originMin = pmin; originSize = pmax - pmin;
        }
        else { originMin = Vector2.Zero; originSize = new Vector2(screenW, screenH); }
        var s = size * k;
        var anchorPt = originMin + originSize * anchor + offset * k;
        var min = anchorPt - s * pivot;
        return (min, min + s);
    }

    public bool Contains(Vector2 screenPoint, float screenW, float screenH)
    {
        var (min, max) = ScreenRect(screenW, screenH);
        return screenPoint.X >= min.X && screenPoint.X <= max.X && screenPoint.Y >= min.Y && screenPoint.Y <= max.Y;
    }
}

/// <summary>The interface elements of a scene and the hit test at a screen point.</summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 540f, ReferenceHeight = 960f;
    readonly Scene _scene;
    readonly List<UiElement> _elements = new();

    internal UiSystem(Scene scene) { _scene = scene; }

    public IReadOnlyList<UiElement> Elements => _elements;

    /// <summary>Uniform scale of reference pixels for a window, so the portrait layout fits inside.</summary>
    public static float Scale(float screenW, float screenH) => MathF.Min(screenW / ReferenceWidth, screenH / ReferenceHeight);

    internal void OnEnabled(UiElement e) { if (!_elements.Contains(e)) _elements.Add(e); }
    internal void OnDisabled(UiElement e) => _elements.Remove(e);

    /// <summary>True when an enabled element that catches touches lies under the point.</summary>
    public bool HitTest(Vector2 screenPoint)
    {
        var input = _scene.Runtime.Input;
        for (int i = 0; i < _elements.Count; i++)
        {
            var e = _elements[i];
            if (e.raycastTarget && e.isActiveAndEnabled && e.Contains(screenPoint, input.ScreenWidth, input.ScreenHeight)) return true;
        }
        return false;
    }

    /// <summary>The topmost element that catches touches under the point, or null.</summary>
    public UiElement? TopmostAt(Vector2 screenPoint)
    {
        var input = _scene.Runtime.Input;
        UiElement? best = null;
        for (int i = 0; i < _elements.Count; i++)
        {
            var e = _elements[i];
            if (!e.raycastTarget || !e.isActiveAndEnabled || !e.Contains(screenPoint, input.ScreenWidth, input.ScreenHeight)) continue;
            if (best == null || e.sortOrder >= best.sortOrder) best = e;
        }
        return best;
    }
}
