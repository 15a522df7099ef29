using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// The interface elements of a scene, the hit test at a screen point, the list of views that are
/// visible and the one place where every button press is seen.
/// </summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 540f, ReferenceHeight = 960f;
    readonly Scene _scene;
    readonly List<UiElement> _elements = new();
    readonly List<UiView> _visibleViews = new();

    internal UiSystem(Scene scene) { _scene = scene; }

    public IReadOnlyList<UiElement> Elements => _elements;

    /// <summary>The views that are shown or showing, in the order they began to show.</summary>
    public IReadOnlyList<UiView> VisibleViews => _visibleViews;

    /// <summary>
    /// Raised for every button click, before the button's own listeners: whatever answers any press
    /// (a click sound, a log) listens here instead of on each button.
    /// </summary>
    public event Action<UiButton>? ButtonClicked;

    /// <summary>
    /// The narrowest the layout gets, in reference pixels. A window narrower than the portrait shape does not
    /// shrink the interface until the text is unreadable: the layout becomes narrower instead, down to this.
    /// </summary>
    public const float NarrowestWidth = 380f;

    /// <summary>
    /// Uniform scale of reference pixels for a window: the portrait layout's height fits inside, and its width
    /// once the window is narrower than <see cref="NarrowestWidth"/> of it.
    /// </summary>
    public static float Scale(float screenW, float screenH) => MathF.Min(screenW / NarrowestWidth, screenH / ReferenceHeight);

    /// <summary>The window's width in reference pixels: at least <see cref="NarrowestWidth"/>.</summary>
    public static float LayoutWidth(float screenW, float screenH) => screenW / Scale(screenW, screenH);

    /// <summary>The layout is narrower than the reference width, so elements with a narrow layout use it.</summary>
    public static bool IsNarrow(float screenW, float screenH) => LayoutWidth(screenW, screenH) < ReferenceWidth - 0.5f;

    internal void OnEnabled(UiElement e) { if (!_elements.Contains(e)) _elements.Add(e); }
    internal void OnDisabled(UiElement e) => _elements.Remove(e);

    internal void SetVisible(UiView view, bool visible)
    {
        int i = _visibleViews.IndexOf(view);
        if (visible && i < 0) _visibleViews.Add(view);
        else if (!visible && i >= 0) _visibleViews.RemoveAt(i);
    }

    internal void RaiseClicked(UiButton button) => ButtonClicked?.Invoke(button);

    readonly List<UiFocusScope> _scopes = new();
    /// <summary>The focus scopes whose objects are active (see <see cref="UiFocus"/>).</summary>
    public IReadOnlyList<UiFocusScope> FocusScopes => _scopes;
    internal void AddScope(UiFocusScope s) { if (!_scopes.Contains(s)) _scopes.Add(s); }
    internal void RemoveScope(UiFocusScope s) => _scopes.Remove(s);
    /// <summary>The scene's keyboard and gamepad focus, once it is enabled.</summary>
    public UiFocus? Focus { get; internal set; }

    /// <summary>True when an element that catches touches lies under the point, as drawn.</summary>
    public bool HitTest(Vector2 screenPoint) => TopmostAt(screenPoint) != null;

    /// <summary>The topmost element that catches touches under the point, or null (elements of a hidden or hiding view catch nothing).</summary>
    public UiElement? TopmostAt(Vector2 screenPoint)
    {
        var input = _scene.Runtime.Input;
        float w = input.ScreenWidth, h = input.ScreenHeight;
        UiElement? best = null;
        for (int i = 0; i < _elements.Count; i++)
        {
            var e = _elements[i];
            if (!e.raycastTarget || !e.isActiveAndEnabled) continue;
            if (best != null && e.sortOrder < best.sortOrder) continue;
            if (!e.Resolve(w, h, out var v) || !v.Interactive || !v.Contains(screenPoint)) continue;
            best = e;
        }
        return best;
    }
}
