using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Shows a zone on the ground: its fill grows with the time the player has spent inside (the zone's
/// decal events carry it, 0 to 1.5 s) and drains once the counting stops, and its sign bobs above it.
/// </summary>
public sealed class ZonePad : Component
{
    // Full exactly when the zone takes the player.
    const float DwellSeconds = PlayerController.ZoneDwellSeconds;
    /// <summary>Counting sends a decal every frame; a pad that hears none for this long drains.</summary>
    const float QuietSeconds = 0.12f;
    const float DrainPerSecond = 2.5f;

    public string zoneTag = "";
    internal Transform? fill;
    internal Transform? sign;
    internal MeshRenderer? fillRenderer;

    float _target, _shown, _signBaseY, _t;
    double _lastDecal = double.NegativeInfinity;
    LevelController? _hub;

    /// <summary>How full the pad is drawn, 0 to 1.</summary>
    public float Fill => _shown;

    protected override void Awake()
    {
        if (sign != null) _signBaseY = sign.localPosition.Y;
        fillRenderer = fill?.gameObject.GetComponent<MeshRenderer>();
        Apply();
    }

    protected override void OnEnable()
    {
        _hub = LevelManager.InstanceOrNull?.controller;
        if (_hub == null) return;
        switch (zoneTag)
        {
            case Tags.DigZone: _hub.OnDiggingZoneDecal += OnDecal; break;
            case Tags.UpgradeZone: _hub.OnUpgradeZoneDecal += OnDecal; break;
            case Tags.FightZone: _hub.OnBattleZoneDecal += OnDecal; break;
            case Tags.BaseZone: _hub.OnBaseZoneDecal += OnDecal; break;
        }
        _hub.OnZoneExit += OnZoneExit;
    }

    protected override void OnDisable()
    {
        if (_hub == null) return;
        _hub.OnDiggingZoneDecal -= OnDecal;
        _hub.OnUpgradeZoneDecal -= OnDecal;
        _hub.OnBattleZoneDecal -= OnDecal;
        _hub.OnBaseZoneDecal -= OnDecal;
        _hub.OnZoneExit -= OnZoneExit;
        _hub = null;
    }

    void OnDecal(float seconds)
    {
        _target = MathX.Clamp01(seconds / DwellSeconds);
        _lastDecal = Time.TimeSinceStart;
    }

    void OnZoneExit() => _target = 0f;

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        if (Time.TimeSinceStart - _lastDecal > QuietSeconds) _target = 0f;
        // Filling follows the counter exactly; emptying drains, so a finished zone visibly lets go.
        _shown = _target >= _shown ? _target : MathF.Max(_target, _shown - DrainPerSecond * dt);
        _t += dt;
        Apply();
    }

    void Apply()
    {
        if (fill != null) fill.localScale = new Vector3(MathF.Max(_shown, 1e-4f), 1f, 1f);
        if (fillRenderer != null) fillRenderer.visible = _shown > 0f;
        if (sign != null)
        {
            var p = sign.localPosition;
            float lift = 0.08f * MathF.Sin(_t * 2.2f) + 0.25f * _shown;
            sign.localPosition = new Vector3(p.X, _signBaseY + lift, p.Z);
            sign.localRotation = MathX.Euler(0f, _t * 60f, 0f);
            // The sign swells as the pad fills: the part of the zone a player looks at says it too.
            sign.localScale = new Vector3(1f + 0.45f * _shown);
        }
    }
}
