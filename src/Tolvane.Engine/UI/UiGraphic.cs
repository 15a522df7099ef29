namespace Tolvane.Engine;

/// <summary>
/// An interface element that draws with a colour. Besides the colour's own alpha it keeps a rendered
/// alpha, which <see cref="CrossFadeAlpha"/> animates; the drawer multiplies the two, so a fade never
/// overwrites the colour the game set.
/// </summary>
public abstract class UiGraphic : UiElement
{
    public Color color = Color.white;

    float _renderAlpha = 1f;
    float _fadeFrom, _fadeTo, _fadeDuration, _fadeElapsed;
    bool _fading, _fadeUnscaled;

    /// <summary>The colour's own alpha.</summary>
    public float alpha
    {
        get => color.a;
        set => color.a = value;
    }

    /// <summary>The cross-fade multiplier, 0 to 1.</summary>
    public float renderAlpha => _renderAlpha;

    public bool IsFading => _fading;

    /// <summary>Sets the rendered alpha at once, ending any cross-fade.</summary>
    public void SetRenderAlpha(float a)
    {
        _fading = false;
        _renderAlpha = MathX.Clamp01(a);
    }

    /// <summary>
    /// Fades the rendered alpha from where it is to <paramref name="target"/> over <paramref name="duration"/>
    /// seconds, in game time or (with <paramref name="ignoreTimeScale"/>) real time. A new fade replaces the old.
    /// The fade advances while the element is active.
    /// </summary>
    public void CrossFadeAlpha(float target, float duration, bool ignoreTimeScale)
    {
        target = MathX.Clamp01(target);
        if (!(duration > 0f))
        {
            SetRenderAlpha(target);
            return;
        }
        _fadeFrom = _renderAlpha;
        _fadeTo = target;
        _fadeDuration = duration;
        _fadeElapsed = 0f;
        _fadeUnscaled = ignoreTimeScale;
        _fading = true;
    }

    /// <summary>The colour the drawer uses: the colour with its alpha times the rendered alpha.</summary>
    public virtual Color DrawColor
    {
        get
        {
            var c = color;
            c.a *= _renderAlpha;
            return c;
        }
    }

    protected override void Update()
    {
        if (!_fading) return;
        _fadeElapsed += _fadeUnscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        float t = _fadeElapsed / _fadeDuration;
        if (t >= 1f)
        {
            _renderAlpha = _fadeTo;
            _fading = false;
        }
        else _renderAlpha = _fadeFrom + (_fadeTo - _fadeFrom) * t;
    }
}
