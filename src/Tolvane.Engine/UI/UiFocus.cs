using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// The keyboard's and the gamepad's way through the interface: the open <see cref="UiFocusScope"/> with
/// the highest priority has one focused button, which the arrow keys, the d-pad and the left stick move
/// to the nearest button that way, Tab (Shift+Tab) to the next (previous) one, and which Enter, Space
/// or the pad's A presses, as a click would. The drawer rings <see cref="Focused"/>. The pointer is not
/// touched: the mouse works as before.
/// </summary>
public sealed class UiFocus : SceneSingleton<UiFocus>
{
    /// <summary>How far the left stick must lean to count as one step.</summary>
    public const float StickStep = 0.5f;
    UiFocusScope? _scope;
    Vector2 _lastStick;

    /// <summary>The focused button, or null when no scope is open.</summary>
    public UiButton? Focused { get; private set; }
    public UiFocusScope? Scope => _scope;

    protected override void OnEnable() => scene.Ui.Focus = this;

    protected override void OnDisable()
    {
        if (scene.Ui.Focus == this) scene.Ui.Focus = null;
    }

    protected override void Update()
    {
        var scope = OpenScope();
        if (scope != _scope)
        {
            if (_scope != null) _scope.remembered = Focused;
            _scope = scope;
            Focused = null;
            if (scope != null) Focused = Opening(scope);
        }
        var input = Input;
        var stick = new Vector2(input.GetPadAxis(PadAxis.LeftX), input.GetPadAxis(PadAxis.LeftY));
        var stickStep = StickEdge(_lastStick, stick);
        _lastStick = stick;
        if (scope == null) return;
        if (!Usable(Focused)) Focused = Step(scope, null, 1);
        if (Focused == null) return;

        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        Vector2 dir = stickStep;
        if (input.GetKeyDown(Key.Left) || input.GetPadButtonDown(PadButton.DpadLeft)) dir = new Vector2(-1f, 0f);
        else if (input.GetKeyDown(Key.Right) || input.GetPadButtonDown(PadButton.DpadRight)) dir = new Vector2(1f, 0f);
        else if (input.GetKeyDown(Key.Up) || input.GetPadButtonDown(PadButton.DpadUp)) dir = new Vector2(0f, -1f);
        else if (input.GetKeyDown(Key.Down) || input.GetPadButtonDown(PadButton.DpadDown)) dir = new Vector2(0f, 1f);

        if (input.GetKeyDown(Key.Tab)) Focused = Step(scope, Focused, shift ? -1 : 1) ?? Focused;
        else if (dir != Vector2.Zero) Focused = Toward(scope, Focused, dir) ?? Focused;

        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetPadButtonDown(PadButton.A)) Press(Focused);
    }

    /// <summary>Presses a button as a click does (announced first, then its listeners), if it can be pressed.</summary>
    public void Press(UiButton button)
    {
        if (!button.interactable || !button.isActiveAndEnabled) return;
        scene.Ui.RaiseClicked(button);
        button.onClick.Invoke();
    }

    /// <summary>Focuses a button of the open scope (a screen's controller may pick one).</summary>
    public void Focus(UiButton button)
    {
        if (_scope != null && Usable(button)) Focused = button;
    }

    // Where it was left; else its first button, or when that cannot be pressed (a tile the player cannot
    // pay for) the first that can; else the first there is.
    UiButton? Opening(UiFocusScope scope)
    {
        if (Usable(scope.remembered)) return scope.remembered;
        if (Usable(scope.first) && scope.first!.interactable) return scope.first;
        var list = scope.Buttons;
        for (int i = 0; i < list.Count; i++)
            if (list[i].interactable && Usable(list[i])) return list[i];
        return Usable(scope.first) ? scope.first : Step(scope, null, 1);
    }

    UiFocusScope? OpenScope()
    {
        var scopes = scene.Ui.FocusScopes;
        UiFocusScope? best = null;
        for (int i = 0; i < scopes.Count; i++)
        {
            var s = scopes[i];
            if (s.IsOpen && (best == null || s.priority > best.priority)) best = s;
        }
        return best;
    }

    // One step each time the stick leans past the mark, not one a frame.
    static Vector2 StickEdge(Vector2 before, Vector2 now)
    {
        if (before.Length() >= StickStep || now.Length() < StickStep) return Vector2.Zero;
        // Stick up is +y; the screen's up is -y.
        return MathF.Abs(now.X) >= MathF.Abs(now.Y) ? new Vector2(MathF.Sign(now.X), 0f) : new Vector2(0f, -MathF.Sign(now.Y));
    }

    bool Usable(UiButton? b) => b != null && b.isActiveAndEnabled && Rect(b, out _);

    bool Rect(UiButton b, out UiVisual v) => b.Resolve(Input.ScreenWidth, Input.ScreenHeight, out v);

    /// <summary>The next (or previous) usable button of the scope after <paramref name="from"/>, wrapping.</summary>
    UiButton? Step(UiFocusScope scope, UiButton? from, int direction)
    {
        var list = scope.Buttons;
        int n = list.Count;
        if (n == 0) return null;
        int start = from == null ? (direction > 0 ? -1 : 0) : IndexOf(list, from);
        for (int i = 1; i <= n; i++)
        {
            var b = list[((start + direction * i) % n + n) % n];
            if (Usable(b)) return b;
        }
        return null;
    }

    static int IndexOf(IReadOnlyList<UiButton> list, UiButton b)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == b) return i;
        return -1;
    }

    /// <summary>
    /// The nearest usable button whose centre lies that way (in screen pixels, y down). Buttons level with
    /// this one (their extents across the way overlap) come first, the nearest along the way, then the
    /// nearest across it; only when there is none does a diagonal one count, weighed by both distances.
    /// </summary>
    UiButton? Toward(UiFocusScope scope, UiButton from, Vector2 dir)
    {
        if (!Rect(from, out var fv)) return null;
        var origin = (fv.Min + fv.Max) * 0.5f;
        UiButton? best = null;
        float bestScore = float.MaxValue;
        var list = scope.Buttons;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b == from || !b.isActiveAndEnabled || !Rect(b, out var v)) continue;
            var d = (v.Min + v.Max) * 0.5f - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            bool level = dir.X != 0f ? v.Min.Y < fv.Max.Y && v.Max.Y > fv.Min.Y : v.Min.X < fv.Max.X && v.Max.X > fv.Min.X;
            float score = level ? along + 0.1f * across : 1e6f + along + 2f * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }
}
