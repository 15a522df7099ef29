using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// The interface as one frame draws it: the shown elements in draw order, how each looks, and how many
/// of the bottom ones a frozen frame may take from a picture of an earlier frame instead of drawing them.
/// A paused game or an open panel mostly stands still: the world, the HUD under the dim, the dim and the
/// panel's card, shadow and tiles look the same frame after frame, so they are drawn once into a picture
/// over the world's and only what moves is drawn over that. An element whose look changed (a pressed or
/// greyed button, a new price, a view fading in) goes back to being drawn live, with all above it, until
/// it stands still again. Needs no window.
/// </summary>
public sealed class UiFrame
{
    /// <summary>Everything an element's drawing reads, so that two equal looks draw the same pixels.</summary>
    struct Look
    {
        public UiElement Element;
        public bool Shown;
        public UiVisual Visual;
        public int State;

        public readonly bool Same(in Look o)
        {
            if (Element != o.Element || Shown != o.Shown) return false;
            if (!Shown) return true;
            var a = Visual;
            var b = o.Visual;
            return State == o.State && a.Min == b.Min && a.Max == b.Max && a.Scale == b.Scale && a.Alpha == b.Alpha && a.Muted == b.Muted;
        }
    }

    readonly List<UiElement> _order = new();
    List<Look> _now = new(), _last = new();
    readonly List<Look> _bottom = new(), _top = new();
    long _heldWorld = -1;
    int _heldWidth, _heldHeight, _frame;

    public int Count => _now.Count;
    public UiElement this[int i] => _now[i].Element;
    /// <summary>False when a view above the element is hidden or a scale is zero: nothing is drawn.</summary>
    public bool Shown(int i) => _now[i].Shown;
    public ref readonly UiVisual Visual(int i) => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_now)[i].Visual;

    /// <summary>
    /// Makes room while loading for <paramref name="elements"/> shown at once, in every list: the frames' two
    /// trade places each frame, and a list that first grew in play (the second frame, a panel first opened,
    /// the first frozen frame) would allocate there.
    /// </summary>
    public void Reserve(int elements)
    {
        _order.EnsureCapacity(elements);
        _now.EnsureCapacity(elements);
        _last.EnsureCapacity(elements);
        _bottom.EnsureCapacity(elements);
        _top.EnsureCapacity(elements);
    }

    /// <summary>
    /// Takes this frame's elements: active ones in sort order (among equals in the order they were
    /// enabled, the order the hit test uses to pick the topmost), each as it shows. A frame in play, whose
    /// world is drawn live, leaves the elements' states out: nothing is held then, and the first frozen
    /// frame is drawn live whatever it is compared with.
    /// </summary>
    public void Observe(Scene scene, int width, int height, bool frozen = true)
    {
        (_now, _last) = (_last, _now);
        _now.Clear();
        _frame++;
        var elements = scene.Ui.Elements;
        _order.Clear();
        for (int i = 0; i < elements.Count; i++)
            if (elements[i].isActiveAndEnabled) _order.Add(elements[i]);
        // Stable insertion sort: the list is nearly sorted from frame to frame.
        for (int i = 1; i < _order.Count; i++)
        {
            var e = _order[i];
            int j = i - 1;
            while (j >= 0 && _order[j].sortOrder > e.sortOrder) { _order[j + 1] = _order[j]; j--; }
            _order[j + 1] = e;
        }
        for (int i = 0; i < _order.Count; i++)
        {
            var e = _order[i];
            bool shown = e.Resolve(width, height, out var v);
            _now.Add(new Look { Element = e, Shown = shown, Visual = v, State = shown && frozen ? StateOf(e, _frame) : 0 });
        }
        _order.Clear();
    }

    /// <summary>
    /// For a frozen frame whose world is the picture <paramref name="worldPicture"/> (which changes number
    /// whenever the world is drawn again): which elements to take from pictures held from earlier frames,
    /// and which of those pictures to draw again first. The bottom picture holds the world and the
    /// elements under the lowest one that moves, the top picture those over the highest one that moves;
    /// a picture is drawn again, holding what looks as it did last frame, when something in it changed or
    /// more has stood still than it holds.
    /// </summary>
    public FrozenPlan Plan(long worldPicture, int width, int height)
    {
        int n = _now.Count, m = _last.Count;
        int steady = 0;
        while (steady < n && steady < m && _now[steady].Same(_last[steady])) steady++;
        int steadyTop = 0;
        while (steadyTop < n - steady && steadyTop < m && _now[n - 1 - steadyTop].Same(_last[m - 1 - steadyTop])) steadyTop++;
        bool sized = _heldWidth == width && _heldHeight == height;
        if (!sized || worldPicture != _heldWorld)
        {
            // The world was just drawn again, or the window changed: all live for this frame, so that a
            // world drawn again frame after frame costs no pictures on top.
            Forget();
            (_heldWorld, _heldWidth, _heldHeight) = (worldPicture, width, height);
            return default;
        }

        while (steady > 0 && !_now[steady - 1].Shown) steady--;
        bool holds = Holds(_bottom, 0);
        bool redrawBottom = !holds || steady > _bottom.Count;
        if (redrawBottom) Hold(_bottom, 0, steady);
        int bottom = _bottom.Count;

        int room = n - bottom, want = System.Math.Min(steadyTop, room);
        // Hidden ones at its lower edge only widen the top picture; one of hidden ones alone would cost a layer for nothing.
        while (want > 0 && !_now[n - want].Shown) want--;
        bool holdsTop = _top.Count <= room && Holds(_top, n - _top.Count);
        bool redrawTop = false;
        if (!holdsTop || want > _top.Count)
        {
            Hold(_top, n - want, want);
            redrawTop = want > 0;
        }
        return new FrozenPlan(bottom, redrawBottom && bottom > 0, _top.Count, redrawTop);
    }

    bool Holds(List<Look> held, int from)
    {
        if (from < 0 || from + held.Count > _now.Count) return false;
        for (int i = 0; i < held.Count; i++)
            if (!_now[from + i].Same(held[i])) return false;
        return true;
    }

    void Hold(List<Look> into, int from, int count)
    {
        into.Clear();
        for (int i = 0; i < count; i++) into.Add(_now[from + i]);
    }

    /// <summary>Time runs (or pictures are off): nothing is held.</summary>
    public void Forget()
    {
        _bottom.Clear();
        _top.Clear();
        _heldWorld = -1;
    }

    /// <summary>
    /// A number that changes when anything the element's drawing reads changes, besides the rectangle,
    /// scale, fade and greying it is drawn with (<see cref="UiVisual"/>). A widget that gets a field the
    /// drawer reads gets it here too.
    /// </summary>
    public static int StateOf(UiElement e, int frame = 0)
    {
        var h = new HashCode();
        switch (e)
        {
            case UiImage img:
                Add(ref h, img.DrawColor);
                h.Add(img.fillAmount);
                h.Add(img.fillMethod);
                h.Add(img.shape);
                h.Add(img.cornerRadius);
                h.Add(img.icon);
                Add(ref h, img.borderColor);
                h.Add(img.borderWidth);
                Add(ref h, img.shadowColor);
                h.Add(img.shadowOffset);
                h.Add(img.depth);
                h.Add(img.gloss);
                if (img is UiButton b) { h.Add(b.IsPressed); h.Add(b.interactable); }
                break;
            case UiText t:
                Add(ref h, t.DrawColor);
                h.Add(t.Version);
                h.Add(t.text.Length);
                h.Add(t.fontSize);
                h.Add(t.alignment);
                h.Add(t.wrap);
                h.Add(t.shrinkToFit);
                Add(ref h, t.outlineColor);
                h.Add(t.outlineWidth);
                Add(ref h, t.shadowColor);
                h.Add(t.shadowOffset);
                break;
            case UiSlider s:
                Add(ref h, s.fillColor);
                Add(ref h, s.backgroundColor);
                h.Add(s.cornerRadius);
                h.Add(s.fillPadding);
                h.Add(s.normalizedValue);
                break;
            case Joystick j:
                if (!j.IsPointerHeld) break;
                h.Add(j.BaseScreenPosition);
                h.Add(j.HandleScreenPosition);
                h.Add(j.baseSize);
                h.Add(j.handleSize);
                Add(ref h, j.baseColor);
                Add(ref h, j.handleColor);
                break;
            case UiConfetti c:
                // Flying confetti is never still.
                if (c.IsPlaying) h.Add(frame);
                break;
        }
        return h.ToHashCode();
    }

    static void Add(ref HashCode h, Color c)
    {
        h.Add(c.r);
        h.Add(c.g);
        h.Add(c.b);
        h.Add(c.a);
    }
}

/// <summary>
/// What a frozen frame takes from held pictures: the bottom picture (the world and the lowest
/// <see cref="Bottom"/> elements) and the top one (the highest <see cref="Top"/>), each to be drawn
/// again first when asked; the elements between are drawn live.
/// </summary>
public readonly record struct FrozenPlan(int Bottom, bool RedrawBottom, int Top, bool RedrawTop);
