namespace Tolvane.Engine;

/// <summary>
/// A screen (or a panel on one) whose buttons the keyboard and a gamepad can reach: while its object is
/// active and its view is shown, the open scope with the highest <see cref="priority"/> holds the focus.
/// Its buttons are the active ones under it, in creation order (the order Tab follows).
/// </summary>
public sealed class UiFocusScope : Component
{
    readonly List<UiButton> _all = new();
    bool _collected;
    UiView? _view;

    /// <summary>Among open scopes, the highest takes the focus (a panel over a screen is higher).</summary>
    public int priority;
    /// <summary>The button focused when the scope opens; null: the first one.</summary>
    public UiButton? first;
    /// <summary>The button focused when the scope was last left, given back when it opens again.</summary>
    internal UiButton? remembered;

    protected override void OnEnable() => scene.Ui.AddScope(this);
    protected override void OnDisable() => scene.Ui.RemoveScope(this);

    /// <summary>The view the scope is on (its nearest view above it).</summary>
    public UiView? View => _view ??= gameObject.GetComponentInParent<UiView>();

    /// <summary>Open: its object active and its view shown.</summary>
    public bool IsOpen => isActiveAndEnabled && View is { } v && v.visibility is UiViewVisibility.Visible or UiViewVisibility.Showing;

    /// <summary>Every button under the scope, active or not (gathered once: screens are built before play).</summary>
    public IReadOnlyList<UiButton> Buttons
    {
        get
        {
            if (!_collected)
            {
                _collected = true;
                gameObject.GetComponentsInChildren(_all, includeInactive: true);
            }
            return _all;
        }
    }
}
