namespace Tolvane.Engine;

/// <summary>
/// Routes the pointer to buttons, one per scene. The element a touch lands on is the topmost one that
/// catches touches (highest sort order; among equals, the one enabled last); the button is that element
/// or its nearest button ancestor, so a label or icon inside a button presses the button. Every click
/// is announced on <see cref="UiSystem.ButtonClicked"/> before the button's own listeners run.
/// </summary>
public sealed class UiEventSystem : SceneSingleton<UiEventSystem>
{
    UiButton? _pressed, _hovered;

    /// <summary>The button a held press began on, or null.</summary>
    public UiButton? PressedButton => _pressed;

    protected override void Update()
    {
        // A second event system in the scene stays idle, so no click is delivered twice.
        if (scene.GetSingleton<UiEventSystem>() != this) return;
        var input = Input;
        var point = input.mousePosition;
        var over = ButtonAt(point);

        if (input.GetMouseButtonDown(0)) SetPressed(over);

        if (_pressed != null && !_pressed.isActiveAndEnabled) SetPressed(null);
        if (_pressed != null) _pressed.IsPressed = _pressed == over;

        if (input.GetMouseButtonUp(0))
        {
            var target = _pressed;
            SetPressed(null);
            if (target != null && target == over && target.interactable)
            {
                scene.Ui.RaiseClicked(target);
                target.onClick.Invoke();
            }
        }
        else if (!input.GetMouseButton(0) && _pressed != null) SetPressed(null);

        SetHovered(over != null && over.isActiveAndEnabled ? over : null);
    }

    protected override void OnDisable()
    {
        SetPressed(null);
        SetHovered(null);
    }

    UiButton? ButtonAt(System.Numerics.Vector2 point)
    {
        var top = scene.Ui.TopmostAt(point);
        return top == null ? null : top as UiButton ?? top.gameObject.GetComponentInParent<UiButton>();
    }

    void SetPressed(UiButton? b)
    {
        if (_pressed == b) return;
        if (_pressed != null) _pressed.IsPressed = false;
        _pressed = b;
    }

    void SetHovered(UiButton? b)
    {
        if (_hovered == b) return;
        if (_hovered != null) _hovered.IsHovered = false;
        _hovered = b;
        if (b != null) b.IsHovered = true;
    }
}
