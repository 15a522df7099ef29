using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The coin a kill pays: it pops up out of the death puff, spinning, and at the top of its rise flies off
/// on the screen to the coin counter (or, with no HUD to fly to, shrinks away where it is).
/// </summary>
public sealed class CoinPop : Component
{
    public float riseHeight = 2.4f;
    public float seconds = 0.8f;
    const float SpinDegreesPerSecond = 540f;

    /// <summary>Share of its time at which the coin leaves for the counter.</summary>
    public const float fLeaveAt = 0.45f;

    float _age;
    Vector3 _scale;
    bool _flown;

    protected override void Awake()
    {
        _scale = transform.localScale;
        // The first look for the counter's flights on this thread makes its cache: while loading, not at the first kill.
        _ = CoinFlights.InstanceOrNull;
    }

    protected override void OnEnable()
    {
        _age = 0f;
        _flown = false;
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
        if (!_flown && t >= fLeaveAt && CoinFlights.InstanceOrNull is { } flights && flights.isActiveAndEnabled)
        {
            _flown = true;
            flights.Launch(transform.position);
        }
        transform.localScale = _flown ? Vector3.Zero : _scale * MathF.Max(0f, size);
    }
}
