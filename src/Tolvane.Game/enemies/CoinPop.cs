using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>The coin a kill pays: it pops up out of the death puff, spinning, and shrinks away.</summary>
public sealed class CoinPop : Component
{
    public float riseHeight = 2.4f;
    public float seconds = 0.8f;
    const float SpinDegreesPerSecond = 540f;

    float _age;
    Vector3 _scale;

    protected override void Awake() => _scale = transform.localScale;

    protected override void OnEnable()
    {
        _age = 0f;
        Pose();
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        Pose();
    }

    void Pose()
    {
        float t = MathX.Clamp01(_age / seconds);
        // Out fast, hangs, then shrinks in the last third.
        float rise = 1f - (1f - t) * (1f - t);
        float size = t < 0.66f ? MathX.Clamp01(t * 6f) : 1f - (t - 0.66f) / 0.34f;
        transform.localPosition = new Vector3(0f, 0.6f + riseHeight * rise, -0.4f);
        transform.localRotation = MathX.Euler(90f, _age * SpinDegreesPerSecond, 0f);
        transform.localScale = _scale * MathF.Max(0f, size);
    }
}
