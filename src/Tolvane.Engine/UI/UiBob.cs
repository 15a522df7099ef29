using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// Sways the interface element on its object about where it was placed, along <see cref="travel"/>
/// (reference pixels, the full swing to each side), on real time: a hint's hand that shows the drag.
/// </summary>
public sealed class UiBob : Component
{
    public Vector2 travel = new(0f, 10f);
    /// <summary>Swings per second.</summary>
    public float frequency = 1f;

    UiElement? _element;
    Vector2 _home;
    double _started;

    protected override void OnEnable()
    {
        _element = GetComponent<UiElement>();
        if (_element != null) _home = _element.offset;
        _started = Time.UnscaledTime;
    }

    protected override void OnDisable()
    {
        if (_element != null) _element.offset = _home;
    }

    protected override void LateUpdate()
    {
        if (_element == null) return;
        float s = MathF.Sin((float)(Time.UnscaledTime - _started) * frequency * 2f * MathF.PI);
        _element.offset = _home + travel * s;
    }
}
