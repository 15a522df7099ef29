using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The particle effects' looks, by name, from content/effects.json: each preset sets the fields it names
/// on a <see cref="ParticleEffect"/> and leaves the rest at the component's own values; a preset can
/// start from another ("like") and change a few.
/// </summary>
public sealed class EffectPresets
{
    public const string File = "effects.json";

    // The presets the game's objects are made with.
    public const string HitSparks = "HitSparks", StickDust = "StickDust", RifleFlash = "RifleFlash", PlaneFlash = "PlaneFlash",
        BulletImpact = "BulletImpact", ShellImpact = "ShellImpact", CannonballTrail = "CannonballTrail", ShellTrail = "ShellTrail",
        CannonFlash = "CannonFlash", DiggingDust = "DiggingDust", DiggingSparks = "DiggingSparks", CrackChips = "CrackChips",
        GemSparkle = "GemSparkle", KamikazeFire = "KamikazeFire", KamikazeSmoke = "KamikazeSmoke", KamikazeDebris = "KamikazeDebris",
        BombFire = "BombFire", BombSmoke = "BombSmoke", BombDebris = "BombDebris", DeathPuff = "DeathPuff", CoinSparkle = "CoinSparkle";

    /// <summary>Every preset the game asks for: the file must have each one.</summary>
    public static readonly string[] Required =
    {
        HitSparks, StickDust, RifleFlash, PlaneFlash, BulletImpact, ShellImpact, CannonballTrail, ShellTrail, CannonFlash,
        DiggingDust, DiggingSparks, CrackChips, GemSparkle, KamikazeFire, KamikazeSmoke, KamikazeDebris,
        BombFire, BombSmoke, BombDebris, DeathPuff, CoinSparkle,
    };

    readonly Dictionary<string, ParticlePreset> _byName = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Names => _byName.Keys;

    public bool Contains(string name) => _byName.ContainsKey(name);

    internal void Add(string name, ParticlePreset preset) => _byName[name] = preset;

    internal bool TryGet(string name, out ParticlePreset preset) => _byName.TryGetValue(name, out preset!);

    /// <summary>Gives the effect the preset's look; the content check made sure that the name exists.</summary>
    public void Apply(string name, ParticleEffect fx)
    {
        if (!_byName.TryGetValue(name, out var p))
            throw new InvalidOperationException($"no effect \"{name}\" in {File}");
        p.Apply(fx);
    }
}

/// <summary>The fields one preset sets; a field left out keeps the value it had.</summary>
public sealed class ParticlePreset
{
    public int? maxParticles, burstCount;
    public float? emissionRate, lifetime, lifetimeVariance, startSpeedMin, startSpeedMax, spreadAngle, emitRadius, gravity, startSize, endSize;
    public bool? loop;
    public Vector3? direction;
    public Color? startColor, endColor;
    public Primitive? shape;

    /// <summary>A copy of <paramref name="basis"/> with this preset's own fields over it.</summary>
    public ParticlePreset Over(ParticlePreset basis) => new()
    {
        maxParticles = maxParticles ?? basis.maxParticles,
        burstCount = burstCount ?? basis.burstCount,
        emissionRate = emissionRate ?? basis.emissionRate,
        lifetime = lifetime ?? basis.lifetime,
        lifetimeVariance = lifetimeVariance ?? basis.lifetimeVariance,
        startSpeedMin = startSpeedMin ?? basis.startSpeedMin,
        startSpeedMax = startSpeedMax ?? basis.startSpeedMax,
        spreadAngle = spreadAngle ?? basis.spreadAngle,
        emitRadius = emitRadius ?? basis.emitRadius,
        gravity = gravity ?? basis.gravity,
        startSize = startSize ?? basis.startSize,
        endSize = endSize ?? basis.endSize,
        loop = loop ?? basis.loop,
        direction = direction ?? basis.direction,
        startColor = startColor ?? basis.startColor,
        endColor = endColor ?? basis.endColor,
        shape = shape ?? basis.shape,
    };

    public void Apply(ParticleEffect fx)
    {
        if (maxParticles is { } mp) fx.maxParticles = mp;
        if (burstCount is { } bc) fx.burstCount = bc;
        if (emissionRate is { } er) fx.emissionRate = er;
        if (loop is { } lo) fx.loop = lo;
        if (lifetime is { } lt) fx.lifetime = lt;
        if (lifetimeVariance is { } lv) fx.lifetimeVariance = lv;
        if (startSpeedMin is { } s0) fx.startSpeedMin = s0;
        if (startSpeedMax is { } s1) fx.startSpeedMax = s1;
        if (direction is { } d) fx.direction = d;
        if (spreadAngle is { } sa) fx.spreadAngle = sa;
        if (emitRadius is { } radius) fx.emitRadius = radius;
        if (gravity is { } g) fx.gravity = g;
        if (startSize is { } z0) fx.startSize = z0;
        if (endSize is { } z1) fx.endSize = z1;
        if (startColor is { } c0) fx.startColor = c0;
        if (endColor is { } c1) fx.endColor = c1;
        if (shape is { } sh) fx.shape = sh;
    }
}
