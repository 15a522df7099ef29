using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// A rectangle of the interface, laid out against the portrait reference size (540 × 960) and scaled
/// with the window. Anchors place it relative to its parent element (or the screen); a stretched axis
/// spans the parent whole. Widgets derive from it.
/// </summary>
public class UiElement : Component
{
    /// <summary>How much a held button shrinks, so a press is felt.</summary>
    public const float PressedScale = 0.95f;

    /// <summary>Anchor point on the parent, (0, 0) top-left to (1, 1) bottom-right.</summary>
    public Vector2 anchor = new(0.5f, 0.5f);
    /// <summary>Which point of the rectangle sits on the anchor, (0, 0) top-left to (1, 1) bottom-right.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Offset from the anchor, in reference pixels (y down).</summary>
    public Vector2 offset;
    /// <summary>Size in reference pixels.</summary>
    public Vector2 size = new(100, 100);
    /// <summary>The axis spans the parent (or the window) whole; anchor, pivot, offset and size do not apply to it.</summary>
    public bool stretchWidth, stretchHeight;
    /// <summary>Whether a touch on this element is caught by the interface (and kept from the game field).</summary>
    public bool raycastTarget;
    /// <summary>Draw order among interface elements; higher is on top.</summary>
    public int sortOrder;
    /// <summary>Anchor, pivot, offset and size used instead when the layout is narrow (see <see cref="UiSystem.IsNarrow"/>).</summary>
    public UiLayout? narrowLayout;
    /// <summary>
    /// The width in reference pixels that the element's content needs; 0 for none. Where its parent is
    /// narrower, the element and everything in it shrink together until it fits (a stretched element is first
    /// laid out this wide, centred).
    /// </summary>
    public float contentWidth;

    /// <summary>The pivot in use for a window of the given size.</summary>
    public Vector2 PivotFor(float screenW, float screenH) => Layout(screenW, screenH).Pivot;

    UiLayout Layout(float screenW, float screenH) =>
        narrowLayout is { } n && UiSystem.IsNarrow(screenW, screenH) ? n : new UiLayout(anchor, pivot, offset, size);

    /// <summary>The layout rectangle in window pixels for a window of the given size (before any scale).</summary>
    public (Vector2 min, Vector2 max) ScreenRect(float screenW, float screenH)
    {
        float k = UiSystem.Scale(screenW, screenH);
        var parent = ParentElement;
        Vector2 originMin, originSize;
        if (parent != null)
        {
            var (pmin, pmax) = parent.ScreenRect(screenW, screenH);
            originMin = pmin; originSize = pmax - pmin;
        }
        else { originMin = Vector2.Zero; originSize = new Vector2(screenW, screenH); }
        var l = Layout(screenW, screenH);
        var s = l.Size * k;
        var anchorPt = originMin + originSize * l.Anchor + l.Offset * k;
        var min = anchorPt - s * l.Pivot;
        var max = min + s;
        if (stretchWidth)
        {
            float wide = MathF.Max(originSize.X, contentWidth * k);
            min.X = originMin.X + (originSize.X - wide) * 0.5f;
            max.X = min.X + wide;
        }
        if (stretchHeight) { min.Y = originMin.Y; max.Y = originMin.Y + originSize.Y; }
        return (min, max);
    }

    /// <summary>How much the element shrinks so that its content fits its parent's width: 1 when it fits.</summary>
    public float FitScale(float screenW, float screenH)
    {
        if (contentWidth <= 0f) return 1f;
        float parentW = screenW;
        if (ParentElement is { } parent)
        {
            var (pmin, pmax) = parent.ScreenRect(screenW, screenH);
            parentW = pmax.X - pmin.X;
        }
        float need = contentWidth * UiSystem.Scale(screenW, screenH);
        return need > parentW ? parentW / need : 1f;
    }

    /// <summary>The nearest element above this one in the hierarchy, or null.</summary>
    public UiElement? ParentElement
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var e = t.gameObject.GetComponent<UiElement>();
                if (e != null) return e;
            }
            return null;
        }
    }

    /// <summary>
    /// How the element shows this frame once everything above it is counted: the transform scales of it
    /// and its parents (each about that element's pivot), a held button's press, the views it belongs to
    /// (hidden, fading, scaling) and a disabled button's muted look. The drawer draws this and the hit test
    /// tests it, so what catches a touch is what is drawn. False when a view above it is hidden or a
    /// scale is zero: then nothing is drawn and nothing is hit.
    /// </summary>
    public bool Resolve(float screenW, float screenH, out UiVisual visual)
    {
        var (min, max) = ScreenRect(screenW, screenH);
        visual = new UiVisual { Min = min, Max = max, Alpha = 1f, Scale = 1f, Interactive = true };
        UiElement? level = this;
        for (var t = transform; t != null; t = t.parent)
        {
            if (t != transform) level = t.gameObject.GetComponent<UiElement>();
            var ls = t.localScale;
            float sx = MathF.Abs(ls.X), sy = MathF.Abs(ls.Y);
            if (level != null && level.contentWidth > 0f)
            {
                float fit = level.FitScale(screenW, screenH);
                sx *= fit; sy *= fit;
            }
            switch (level)
            {
                case UiButton b:
                    if (!b.interactable) visual.Muted = true;
                    else if (b.IsPressed) { sx *= PressedScale; sy *= PressedScale; }
                    break;
                case UiView v:
                    if (v.visibility == UiViewVisibility.NotVisible) return false;
                    if (v.visibility == UiViewVisibility.Hiding) visual.Interactive = false;
                    visual.Alpha *= v.alpha;
                    break;
            }
            if (sx == 1f && sy == 1f) continue;
            if (sx <= 0f || sy <= 0f) return false;
            Vector2 p;
            if (level == null) p = (visual.Min + visual.Max) * 0.5f;
            else
            {
                var (lmin, lmax) = level == this ? (min, max) : level.ScreenRect(screenW, screenH);
                p = lmin + (lmax - lmin) * level.PivotFor(screenW, screenH);
            }
            var s = new Vector2(sx, sy);
            visual.Min = p + (visual.Min - p) * s;
            visual.Max = p + (visual.Max - p) * s;
            visual.Scale *= sy;
        }
        return true;
    }

    /// <summary>True when the point lies in the element as drawn.</summary>
    public bool Contains(Vector2 screenPoint, float screenW, float screenH)
    {
        if (!Resolve(screenW, screenH, out var v)) return false;
        return v.Contains(screenPoint);
    }

    /// <summary>Drawn this frame: active, enabled and not inside a hidden view.</summary>
    public bool IsShown(float screenW, float screenH) => isActiveAndEnabled && Resolve(screenW, screenH, out _);
}
