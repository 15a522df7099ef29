namespace Tolvane.Engine;

/// <summary>
/// An image that clicks: a click is a press that went down on the button and came up on it, while the
/// button is interactable. A button that is not interactable still catches touches (nothing below it
/// sees them) but never clicks. <see cref="UiEventSystem"/> routes the pointer to buttons.
/// </summary>
public sealed class UiButton : UiImage
{
    public bool interactable = true;
    public readonly UiEvent onClick = new();

    public Color normalTint = Color.white;
    public Color hoverTint = new(0.92f, 0.92f, 0.92f, 1f);
    public Color pressedTint = new(0.75f, 0.75f, 0.75f, 1f);
    public Color disabledTint = new(0.7f, 0.7f, 0.7f, 0.55f);

    /// <summary>The pointer is over the button (set by the event system).</summary>
    public bool IsHovered { get; internal set; }
    /// <summary>A press that began on the button is held and still over it (set by the event system).</summary>
    public bool IsPressed { get; internal set; }

    public Color CurrentTint => !interactable ? disabledTint : IsPressed ? pressedTint : IsHovered ? hoverTint : normalTint;

    public override Color DrawColor => base.DrawColor * CurrentTint;

    protected override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
    }
}
