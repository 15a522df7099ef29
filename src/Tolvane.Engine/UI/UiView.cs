using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// A screen of the interface: a panel over the whole window whose elements are its children. It shows
/// and hides, animated (a short fade with a scale, in real time, so it still moves while game time is
/// frozen) or at once. While it is hidden its children are neither drawn nor hit, but their object stays
/// active, so the screen's controllers keep hearing the game's events. While it hides it takes no touches.
/// <para>
/// <see cref="onVisibilityChanged"/> reports the progress from 0 (hidden) to 1 (shown) on every frame of an
/// animation, and once with exactly 1 or 0 when a show or a hide is complete, by which time
/// <see cref="visibility"/> already says <see cref="UiViewVisibility.Visible"/> or
/// <see cref="UiViewVisibility.NotVisible"/>. A show of a view that is visible, or a hide of one that is
/// hidden, changes nothing and reports nothing.
/// </para>
/// </summary>
public sealed class UiView : UiElement
{
    UiViewVisibility _state = UiViewVisibility.NotVisible;
    float _progress;

    public bool showAnimationEnabled = true;
    public bool hideAnimationEnabled = true;
    /// <summary>Seconds of real time a show and a hide take.</summary>
    public float showDuration = 0.25f, hideDuration = 0.15f;
    /// <summary>The view's scale at the hidden end of its animations.</summary>
    public float hiddenScale = 0.92f;

    public readonly UiValueEvent<float> onVisibilityChanged = new();

    public UiView()
    {
        stretchWidth = stretchHeight = true;
    }

    public UiViewVisibility visibility => _state;

    /// <summary>0 hidden to 1 shown, linear in time.</summary>
    public float visibilityProgress => _progress;

    /// <summary>Shown or on its way.</summary>
    public bool isVisible => _state is UiViewVisibility.Visible or UiViewVisibility.Showing;

    /// <summary>How opaque the view's elements are drawn.</summary>
    public float alpha => _state switch
    {
        UiViewVisibility.Visible => 1f,
        UiViewVisibility.NotVisible => 0f,
        UiViewVisibility.Showing => Eases.Evaluate(Ease.OutCubic, _progress),
        _ => Eases.Evaluate(Ease.InQuad, _progress),
    };

    /// <summary>Asks the view to show: at once when <paramref name="instant"/> or its show animation is off.</summary>
    public void Show(bool instant = false)
    {
        if (_state == UiViewVisibility.Visible) return;
        if (instant || !showAnimationEnabled || !(showDuration > 0f)) { Complete(shown: true); return; }
        _state = UiViewVisibility.Showing;
        Register();
        ApplyScale();
    }

    /// <summary>Asks the view to hide: at once when <paramref name="instant"/> or its hide animation is off.</summary>
    public void Hide(bool instant = false)
    {
        if (_state == UiViewVisibility.NotVisible) return;
        if (instant || !hideAnimationEnabled || !(hideDuration > 0f)) { Complete(shown: false); return; }
        _state = UiViewVisibility.Hiding;
        Register();
        ApplyScale();
    }

    protected override void OnEnable() => Register();
    protected override void OnDisable() => scene.Ui.SetVisible(this, false);

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (_state == UiViewVisibility.Showing)
        {
            _progress = MathF.Min(1f, _progress + dt / showDuration);
            if (_progress >= 1f) { Complete(shown: true); return; }
        }
        else if (_state == UiViewVisibility.Hiding)
        {
            _progress = MathF.Max(0f, _progress - dt / hideDuration);
            if (_progress <= 0f) { Complete(shown: false); return; }
        }
        else return;
        ApplyScale();
        onVisibilityChanged.Invoke(_progress);
    }

    void Complete(bool shown)
    {
        _progress = shown ? 1f : 0f;
        _state = shown ? UiViewVisibility.Visible : UiViewVisibility.NotVisible;
        Register();
        ApplyScale();
        onVisibilityChanged.Invoke(_progress);
    }

    void Register()
    {
        if (gameObject != null && isActiveAndEnabled) scene.Ui.SetVisible(this, isVisible);
    }

    void ApplyScale()
    {
        float t = _state switch
        {
            UiViewVisibility.Visible => 1f,
            UiViewVisibility.NotVisible => 0f,
            // Showing overshoots a little and settles; hiding only shrinks slightly as it fades.
            UiViewVisibility.Showing => Eases.Evaluate(Ease.OutBack, _progress),
            _ => 1f - (1f - _progress) * 0.5f,
        };
        float s = hiddenScale + (1f - hiddenScale) * t;
        transform.localScale = _state == UiViewVisibility.NotVisible ? Vector3.One : new Vector3(s, s, 1f);
    }
}
