using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Makes the interface's elements for the scene assembly, laid out against the 540 × 960 reference: each
/// under a parent, at the current sort order, its pivot at its anchor unless told otherwise (so an
/// element anchored in a corner sits inside that corner). Images and panels made here do not catch
/// touches; buttons and what is marked so do.
/// </summary>
public sealed class UiParts
{
    public static readonly Vector2 TopLeft = new(0f, 0f), Top = new(0.5f, 0f), TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f), Center = new(0.5f, 0.5f), Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f), Bottom = new(0.5f, 1f), BottomRight = new(1f, 1f);

    /// <summary>Text on the world: white with a dark rim, reference pixels wide.</summary>
    public const float HudOutline = 3f;

    readonly Scene _scene;

    public UiParts(Scene scene) { _scene = scene; }

    /// <summary>The sort order given to what is made next.</summary>
    public int Sort { get; set; }

    public T Add<T>(string name, Transform? parent, Vector2 at, Vector2 size, Vector2 offset = default, Vector2? pivot = null) where T : UiElement, new()
    {
        var e = _scene.CreateObject(name, parent).AddComponent<T>();
        e.anchor = at;
        e.pivot = pivot ?? at;
        e.offset = offset;
        e.size = size;
        e.sortOrder = Sort;
        if (e is UiImage and not UiButton) e.raycastTarget = false;
        return e;
    }

    /// <summary>A screen over the whole window, hidden until shown.</summary>
    public UiView View(string name, int sort)
    {
        Sort = sort;
        return Add<UiView>(name, null, Center, new Vector2(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight));
    }

    /// <summary>A clear rectangle that holds others.</summary>
    public UiPanel Group(string name, Transform parent, Vector2 at, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
        => Add<UiPanel>(name, parent, at, size, offset, pivot);

    /// <summary>A colour over the whole of its parent: the dim behind a panel.</summary>
    public UiImage Cover(string name, Transform parent, Color color)
    {
        var img = Covering<UiImage>(name, parent);
        img.color = color;
        return img;
    }

    /// <summary>An element stretched over the whole of its parent (the window, for a view).</summary>
    public T Covering<T>(string name, Transform parent) where T : UiElement, new()
    {
        var e = Add<T>(name, parent, Center, Vector2.One);
        e.stretchWidth = e.stretchHeight = true;
        return e;
    }

    public UiImage Image(string name, Transform parent, Vector2 at, Vector2 size, Color color, Vector2 offset = default,
                         UiShape shape = UiShape.RoundedRectangle, float corner = 16f, Vector2? pivot = null)
    {
        var img = Add<UiImage>(name, parent, at, size, offset, pivot);
        img.color = color;
        img.shape = shape;
        img.cornerRadius = corner;
        return img;
    }

    /// <summary>A panel card: rounded, with a light border and a soft shadow below. It catches touches.</summary>
    public UiImage Card(string name, Transform parent, Vector2 size, Vector2 offset = default, Vector2? at = null)
    {
        var card = Image(name, parent, at ?? Center, size, UiPalette.Panel, offset, corner: 28f);
        card.borderColor = UiPalette.PanelBorder;
        card.borderWidth = 4f;
        card.shadowColor = UiPalette.Shadow;
        card.shadowOffset = new Vector2(0f, 12f);
        card.raycastTarget = true;
        return card;
    }

    /// <summary>A dark, see-through pill for counters on the world.</summary>
    public UiImage Pill(string name, Transform parent, Vector2 at, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        var pill = Image(name, parent, at, size, UiPalette.Pill, offset, corner: size.Y / 2f, pivot: pivot);
        pill.borderColor = UiPalette.PillBorder;
        pill.borderWidth = 2f;
        return pill;
    }

    public UiImage Icon(string name, Transform parent, string icon, Vector2 at, float size, Color color, Vector2 offset = default, Vector2? pivot = null)
    {
        var img = Add<UiImage>(name, parent, at, new Vector2(size), offset, pivot);
        img.icon = icon;
        img.color = color;
        return img;
    }

    /// <summary>
    /// A text in its box, with the look named at the call: <c>ui.Text("Cost", parent, "1", new UiBox(Right, size, Offset: ...),
    /// fontSize: 28f, color: UiPalette.Text, outline: 2f)</c>.
    /// </summary>
    public UiText Text(string name, Transform parent, string text, UiBox box, float fontSize, Color color,
                       UiTextAlignment align = UiTextAlignment.MiddleCenter, float outline = 0f)
        => Text(name, parent, text, fontSize, box.At, box.Size, color, box.Offset, align, outline, box.Pivot);

    public UiText Text(string name, Transform parent, string text, float fontSize, Vector2 at, Vector2 size, Color color,
                       Vector2 offset = default, UiTextAlignment align = UiTextAlignment.MiddleCenter, float outline = 0f, Vector2? pivot = null)
    {
        var t = Add<UiText>(name, parent, at, size, offset, pivot);
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = align;
        if (outline > 0f)
        {
            t.outlineColor = UiPalette.Outline;
            t.outlineWidth = outline;
            t.shadowColor = UiPalette.Shadow;
            t.shadowOffset = new Vector2(0f, 2f);
        }
        return t;
    }

    /// <summary>A chunky button: a rounded shape on a darker lip, lit from above.</summary>
    public UiButton Button(string name, Transform parent, Vector2 at, Vector2 size, Color color, Action? onClick, Vector2 offset = default,
                           UiShape shape = UiShape.RoundedRectangle, float corner = 24f, float depth = 8f, Vector2? pivot = null)
    {
        var b = Add<UiButton>(name, parent, at, size, offset, pivot);
        b.color = color;
        b.shape = shape;
        b.cornerRadius = corner;
        b.depth = depth;
        b.gloss = true;
        b.raycastTarget = true;
        // The press shows as the button sinking onto its lip, not as a darker colour.
        b.hoverTint = Color.white;
        b.pressedTint = Color.white;
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A button with a word on it, and an icon before the word when one is given.</summary>
    public UiButton LabelButton(string name, Transform parent, string label, float fontSize, Vector2 at, Vector2 size, Color color, Action onClick,
                                Vector2 offset = default, string? icon = null)
    {
        var b = Button(name, parent, at, size, color, onClick, offset);
        if (icon == null)
        {
            Text(name + "Label", b.transform, label, fontSize, Center, size, UiPalette.Text, outline: 2f);
            return b;
        }
        float iconSize = fontSize * 1.1f;
        Icon(name + "Icon", b.transform, icon, Left, iconSize, UiPalette.Text, new Vector2(size.X * 0.14f, 0f));
        Text(name + "Label", b.transform, label, fontSize, Center, new Vector2(size.X - iconSize, size.Y), UiPalette.Text, new Vector2(iconSize * 0.4f, 0f), outline: 2f);
        return b;
    }

    /// <summary>A round button with an icon, at least 88 reference pixels across.</summary>
    public UiButton RoundButton(string name, Transform parent, string icon, Vector2 at, Vector2 offset, Color color, Action onClick, float size = 88f)
    {
        var b = Button(name, parent, at, new Vector2(size), color, onClick, offset, UiShape.Circle, depth: 0f);
        b.gloss = false;
        b.borderColor = UiPalette.PillBorder;
        b.borderWidth = 2f;
        var icn = Icon(name + "Icon", b.transform, icon, Center, size * 0.5f, UiPalette.Text);
        icn.shadowColor = UiPalette.Shadow;
        icn.shadowOffset = new Vector2(0f, 2f);
        return b;
    }
}

/// <summary>
/// Where an element sits in its parent, in reference pixels: its anchor (also its pivot unless one is
/// given), its size and an offset from the anchor.
/// </summary>
public readonly record struct UiBox(Vector2 At, Vector2 Size, Vector2 Offset = default, Vector2? Pivot = null);
