using System.Numerics;

namespace Tolvane.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    /// <summary>Seconds since it was emitted.</summary>
    public float age;
    /// <summary>Seconds it lives in all.</summary>
    public float lifetime;

    /// <summary>How far through its life it is, 0 to 1.</summary>
    public readonly float Progress => lifetime > 0f ? MathX.Clamp01(age / lifetime) : 1f;
}

/// <summary>
/// A small particle effect: a burst when it starts playing, then an optional steady emission for
/// <see cref="duration"/> seconds (or for as long as it plays, with <see cref="loop"/>). Particles leave in
/// a cone around <see cref="direction"/> (in the effect's own space), fall with <see cref="gravity"/>,
/// and go from the start to the end size and colour over their life. They live in world space: moving the
/// effect after it has played leaves the living particles where they are, so one effect object can be
/// moved and played again at once. Storage is one array of <see cref="maxParticles"/> made once; playing
/// allocates nothing. Time is game time unless <see cref="useUnscaledTime"/> is set.
/// </summary>
public sealed class ParticleEffect : Component
{
    Particle[] _particles = Array.Empty<Particle>();
    int _count;
    bool _playing, _emitting;
    float _time, _emitDebt;
    Rng? _rng;
    internal int RegistrySlot = -1;

    public int maxParticles = 64;
    /// <summary>Particles emitted at once when the effect starts playing.</summary>
    public int burstCount = 12;
    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate;
    /// <summary>Seconds of emission after the burst.</summary>
    public float duration = 1f;
    public bool loop;
    /// <summary>Start playing whenever the object is activated (pooled effects are played by activating them).</summary>
    public bool playOnEnable = true;
    public bool useUnscaledTime;

    public float lifetime = 0.8f;
    /// <summary>Each particle's lifetime varies by up to this fraction, either way.</summary>
    public float lifetimeVariance;
    public float startSpeedMin = 2f, startSpeedMax = 4f;
    /// <summary>Main direction of emission in the effect's own space.</summary>
    public Vector3 direction = Vector3.UnitY;
    /// <summary>Half-angle of the emission cone, in degrees: 0 is a jet, 180 every direction.</summary>
    public float spreadAngle = 35f;
    /// <summary>Particles start anywhere within this distance of the effect's position.</summary>
    public float emitRadius;
    /// <summary>Downward (world −y) acceleration, units per second squared.</summary>
    public float gravity = 6f;
    public float startSize = 0.3f, endSize = 0.05f;
    public Color startColor = Color.white;
    public Color endColor = new(1f, 1f, 1f, 0f);
    /// <summary>Cube or Sphere; other primitives draw as cubes.</summary>
    public Primitive shape = Primitive.Cube;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool isPlaying => _playing;
    public bool isEmitting => _emitting;
    public int ParticleCount => _count;
    /// <summary>The live particles (valid until the effect next updates, plays or emits).</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    public float SizeAt(in Particle p) => startSize + (endSize - startSize) * p.Progress;
    public Color ColorAt(in Particle p) => Color.Lerp(startColor, endColor, p.Progress);

    /// <summary>Starts again from the beginning: the burst now, then the steady emission. Living particles stay.</summary>
    public void Play()
    {
        EnsureStorage();
        _playing = true;
        _emitting = emissionRate > 0f && (duration > 0f || loop);
        _time = 0f;
        _emitDebt = 0f;
        Emit(burstCount);
        if (!_emitting && _count == 0) _playing = false;
    }

    /// <summary>Stops emitting; living particles finish their lives.</summary>
    public void Stop()
    {
        _emitting = false;
        if (_count == 0) _playing = false;
    }

    /// <summary>Stops and removes every particle at once.</summary>
    public void Clear()
    {
        _emitting = false;
        _playing = false;
        _count = 0;
    }

    /// <summary>Emits up to <paramref name="count"/> particles at the effect's position now (as many as there is room for).</summary>
    public void Emit(int count)
    {
        EnsureStorage();
        int room = _particles.Length - _count;
        if (count > room) count = room;
        if (count <= 0) return;

        var t = transform;
        var origin = t.position;
        var axis = t.TransformDirection(direction);
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        Basis(axis, out var u, out var v);
        float cosMax = MathF.Cos(System.Math.Clamp(spreadAngle, 0f, 180f) * MathX.Deg2Rad);
        var rng = _rng!;

        for (int i = 0; i < count; i++)
        {
            // Uniform over the cone's cap: cos θ uniform in [cos max, 1].
            float cosT = 1f - rng.Value * (1f - cosMax);
            float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
            float phi = rng.Value * 2f * MathF.PI;
            var dir = axis * cosT + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sinT;
            float speed = rng.Range(startSpeedMin, startSpeedMax);
            var pos = origin;
            if (emitRadius > 0f) pos += InsideUnitSphere(rng) * emitRadius;
            float life = lifetime * (1f + lifetimeVariance * (rng.Value * 2f - 1f));
            _particles[_count++] = new Particle { position = pos, velocity = dir * speed, age = 0f, lifetime = MathF.Max(life, 1e-3f) };
        }
        _playing = true;
    }

    protected override void Awake()
    {
        _rng = new Rng(unchecked(scene.Runtime.Random.Seed * 7919 + gameObject.Id));
        EnsureStorage();
    }

    protected override void OnEnable()
    {
        ParticleRegistry.Of(scene).Add(this);
        if (playOnEnable) Play();
    }

    protected override void OnDisable()
    {
        ParticleRegistry.Of(scene).Remove(this);
        Clear();
    }

    protected override void Update()
    {
        if (!_playing) return;
        float dt = useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (dt <= 0f) return;

        // Age and move the living first, so particles emitted below start at age 0 this frame.
        var g = new Vector3(0f, -gravity * dt, 0f);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                p = _particles[--_count];
                continue;
            }
            p.velocity += g;
            p.position += p.velocity * dt;
            i++;
        }

        if (_emitting)
        {
            float span = dt;
            if (!loop)
            {
                span = MathF.Min(dt, MathF.Max(0f, duration - _time));
                if (_time + dt >= duration) _emitting = false;
            }
            _time += dt;
            _emitDebt += emissionRate * span;
            int n = (int)_emitDebt;
            if (n > 0) { _emitDebt -= n; Emit(n); }
        }

        if (!_emitting && _count == 0) _playing = false;
    }

    void EnsureStorage()
    {
        int cap = System.Math.Max(0, maxParticles);
        if (_particles.Length == cap) return;
        var next = new Particle[cap];
        _count = System.Math.Min(_count, cap);
        Array.Copy(_particles, next, _count);
        _particles = next;
        _rng ??= new Rng(unchecked(scene.Runtime.Random.Seed * 7919 + gameObject.Id));
    }

    static void Basis(Vector3 n, out Vector3 u, out Vector3 v)
    {
        var helper = MathF.Abs(n.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        u = Vector3.Normalize(Vector3.Cross(helper, n));
        v = Vector3.Cross(n, u);
    }

    static Vector3 InsideUnitSphere(Rng rng)
    {
        while (true)
        {
            var p = new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}

/// <summary>
/// The enabled particle effects of one scene, for the backend to draw without searching the scene. The
/// scene holds it (each scene has its own, and it goes with the scene); effects join it when enabled and
/// leave when disabled.
/// </summary>
public sealed class ParticleRegistry
{
    readonly List<ParticleEffect> _effects = new();

    /// <summary>Enabled effects, in no fixed order.</summary>
    public IReadOnlyList<ParticleEffect> Effects => _effects;

    /// <summary>The scene's registry, made on first use.</summary>
    public static ParticleRegistry Of(Scene scene) => scene.ParticleEffects ??= new ParticleRegistry();

    /// <summary>The scene's registry, or null when no effect was ever enabled in it.</summary>
    public static ParticleRegistry? Find(Scene scene) => scene.ParticleEffects;

    /// <summary>Room for <paramref name="more"/> further enabled effects without growing.</summary>
    internal void Reserve(int more) => _effects.EnsureCapacity(_effects.Count + more);

    internal void Add(ParticleEffect e)
    {
        if (e.RegistrySlot >= 0) return;
        e.RegistrySlot = _effects.Count;
        _effects.Add(e);
    }

    internal void Remove(ParticleEffect e)
    {
        int i = e.RegistrySlot;
        if (i < 0) return;
        int last = _effects.Count - 1;
        _effects[i] = _effects[last];
        _effects[i].RegistrySlot = i;
        _effects.RemoveAt(last);
        e.RegistrySlot = -1;
    }
}
