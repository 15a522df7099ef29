using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// A floating on-screen stick. The element's rectangle is the touch area (by default the lower part of the
/// screen, across its whole width); a touch that begins inside it places the stick's base there, and the
/// handle follows the finger up to <see cref="radius"/> away. The arrow keys drive the same axes.
/// <para>
/// The touch area is raycast-neutral: it does not set <see cref="UiElement.raycastTarget"/>, so
/// <see cref="UiSystem.HitTest"/> (and with it <see cref="InputState.IsPointerOverUi"/>) does not report it,
/// and a touch on the play field counts as a touch on the play field even where the stick can start.
/// The stick gives way to interface elements that catch touches and lie on it: a touch that begins on one
/// of them (sort order at least the stick's) does not start the stick. Set <see cref="countsAsUi"/> to make
/// the area catch touches for the hit test as well, while <see cref="catchTouches"/> is on. Placed inside a
/// view, the stick takes touches only while the view is shown and is drawn only then.
/// </para>
/// </summary>
public sealed class Joystick : UiElement
{
    bool _catchTouches = true, _countsAsUi;
    int _frame = -1;
    bool _pointerHeld, _keysHeld;
    Vector2 _basePos, _fingerPos, _handleOffset, _axes;

    /// <summary>How far the handle travels from the base, in reference pixels; a push that far is a full axis.</summary>
    public float radius = 90f;
    /// <summary>Pushes shorter than this fraction of the radius read as zero.</summary>
    public float deadZone;
    /// <summary>Diameters of the drawn base and handle, in reference pixels.</summary>
    public float baseSize = 190f, handleSize = 86f;
    public Color baseColor = new(1f, 1f, 1f, 0.28f);
    public Color handleColor = new(1f, 1f, 1f, 0.6f);
    /// <summary>The touch area spans the window's whole width, whatever its shape (only its height and vertical place come from the rectangle).</summary>
    public bool stretchHorizontally = true;
    /// <summary>The arrow keys drive the axes while no finger is on the stick.</summary>
    public bool useArrowKeys = true;

    public Joystick()
    {
        anchor = new Vector2(0.5f, 1f);
        pivot = new Vector2(0.5f, 1f);
        size = new Vector2(UiSystem.ReferenceWidth, 620f);
    }

    /// <summary>Snap the horizontal axis to −1, 0 or 1 (eight directions with <see cref="SnapY"/>).</summary>
    public bool SnapX { get; set; }
    /// <summary>Snap the vertical axis to −1, 0 or 1.</summary>
    public bool SnapY { get; set; }

    /// <summary>
    /// When false the stick takes no new touches and no keys, and the area catches nothing. A finger already
    /// on the stick keeps it until it lifts.
    /// </summary>
    public bool catchTouches
    {
        get => _catchTouches;
        set { _catchTouches = value; raycastTarget = value && _countsAsUi; }
    }

    /// <summary>The area counts as an interface element for the hit test while it catches touches. Off by default.</summary>
    public bool countsAsUi
    {
        get => _countsAsUi;
        set { _countsAsUi = value; raycastTarget = _catchTouches && value; }
    }

    /// <summary>Horizontal axis in [−1, 1], +1 to the right.</summary>
    public float Horizontal { get { Refresh(); return _axes.X; } }
    /// <summary>Vertical axis in [−1, 1], +1 up the screen.</summary>
    public float Vertical { get { Refresh(); return _axes.Y; } }
    public Vector2 Direction { get { Refresh(); return _axes; } }

    /// <summary>A finger (the mouse) or an arrow key is on the stick.</summary>
    public bool IsHeld { get { Refresh(); return _pointerHeld || _keysHeld; } }
    /// <summary>Same as <see cref="IsHeld"/>: keys count as a finger, so "is the stick touched" checks work with keys.</summary>
    public bool IsTouched => IsHeld;
    /// <summary>A finger (the mouse) is on the stick; the stick is shown.</summary>
    public bool IsPointerHeld { get { Refresh(); return _pointerHeld; } }

    /// <summary>Where the base sits while a finger holds the stick, in window pixels.</summary>
    public Vector2 BaseScreenPosition { get { Refresh(); return _basePos; } }
    /// <summary>Where the handle sits while a finger holds the stick, in window pixels.</summary>
    public Vector2 HandleScreenPosition { get { Refresh(); return _basePos + _handleOffset; } }

    /// <summary>True when a touch beginning at the point would start the stick.</summary>
    public bool AcceptsTouchAt(Vector2 point)
    {
        if (!_catchTouches || !isActiveAndEnabled) return false;
        var input = Input;
        float w = input.ScreenWidth, h = input.ScreenHeight;
        // Inside a view, the stick works only while the view is shown.
        if (!Resolve(w, h, out var shown) || !shown.Interactive) return false;
        var (min, max) = ScreenRect(w, h);
        if (point.Y < min.Y || point.Y > max.Y) return false;
        if (stretchHorizontally ? point.X < 0f || point.X > w : point.X < min.X || point.X > max.X) return false;
        var top = scene.Ui.TopmostAt(point);
        return top == null || top == this || top.sortOrder < sortOrder;
    }

    protected override void Update() => Refresh();

    protected override void OnDisable()
    {
        _pointerHeld = _keysHeld = false;
        _axes = _handleOffset = Vector2.Zero;
        _frame = -1;
    }

    // Worked out once per frame, on the first read or in Update, so readers see this frame's input whatever
    // order the components update in.
    void Refresh()
    {
        if (!isActiveAndEnabled)
        {
            _pointerHeld = _keysHeld = false;
            _axes = _handleOffset = Vector2.Zero;
            return;
        }
        int frame = Time.FrameCount;
        if (frame == _frame) return;
        _frame = frame;

        var input = Input;
        if (_pointerHeld)
        {
            if (input.GetMouseButton(0)) _fingerPos = input.mousePosition;
            else _pointerHeld = false;
        }
        else if (input.GetMouseButtonDown(0) && AcceptsTouchAt(input.mousePosition))
        {
            _pointerHeld = true;
            _basePos = _fingerPos = input.mousePosition;
        }

        Vector2 push = Vector2.Zero;
        _keysHeld = false;
        float k = UiSystem.Scale(input.ScreenWidth, input.ScreenHeight);
        if (_pointerHeld)
        {
            // The mouse wins over the keys.
            var d = _fingerPos - _basePos;
            float r = MathF.Max(radius * k, 1e-3f);
            push = new Vector2(d.X, -d.Y) / r;
        }
        else if (useArrowKeys && _catchTouches)
        {
            // The arrow keys and the pad's d-pad push all the way; the left stick as far as it leans.
            bool l = input.GetKey(Key.Left) || input.GetPadButton(PadButton.DpadLeft), rt = input.GetKey(Key.Right) || input.GetPadButton(PadButton.DpadRight);
            bool u = input.GetKey(Key.Up) || input.GetPadButton(PadButton.DpadUp), dn = input.GetKey(Key.Down) || input.GetPadButton(PadButton.DpadDown);
            _keysHeld = l || rt || u || dn;
            push = _keysHeld
                ? new Vector2((rt ? 1f : 0f) - (l ? 1f : 0f), (u ? 1f : 0f) - (dn ? 1f : 0f))
                : new Vector2(input.GetPadAxis(PadAxis.LeftX), input.GetPadAxis(PadAxis.LeftY));
            if (push != Vector2.Zero) _keysHeld = true;
        }

        float mag = push.Length();
        if (mag > 1f) { push /= mag; }
        _handleOffset = _pointerHeld ? new Vector2(push.X, -push.Y) * (radius * k) : Vector2.Zero;

        if (mag <= deadZone || mag == 0f) { _axes = Vector2.Zero; return; }
        _axes = new Vector2(SnapX ? Snap(push, horizontal: true) : push.X, SnapY ? Snap(push, horizontal: false) : push.Y);
    }

    // Snapping reads the push's direction, not the raw axis: a push mostly upwards snaps to (0, 1) even
    // with a little sideways drift, and a diagonal to (±1, ±1).
    static float Snap(Vector2 push, bool horizontal)
    {
        float v = horizontal ? push.X : push.Y;
        if (v == 0f) return 0f;
        float fromUp = MathF.Acos(System.Math.Clamp(push.Y / push.Length(), -1f, 1f)) * MathX.Rad2Deg;
        if (horizontal) return fromUp < 22.5f || fromUp > 157.5f ? 0f : MathF.Sign(v);
        return fromUp > 67.5f && fromUp < 112.5f ? 0f : MathF.Sign(v);
    }
}
