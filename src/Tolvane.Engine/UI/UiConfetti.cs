using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// A burst of paper confetti over its rectangle: <see cref="Burst"/> fires two handfuls up and inwards
/// from its lower corners; the pieces slow, turn and flutter down, and fade out at the end. It runs on
/// unscaled time (a finish screen may stop the game's) and draws its own random numbers, so a burst never
/// shifts the game's. Positions are reference pixels from the rectangle's centre. Catches no touches.
/// </summary>
public sealed class UiConfetti : UiGraphic
{
    public struct Piece
    {
        public Vector2 Position, Velocity, Size;
        public float Angle, Spin, Flutter, FlutterSpeed;
        public Color Color;
    }

    public int pieceCount = 120;
    public float seconds = 2.6f;
    /// <summary>Reference pixels a second squared, downwards.</summary>
    public float gravity = 1500f;
    /// <summary>How fast the air slows a piece, per second.</summary>
    public float drag = 1.6f;
    public Color[] colors = { Color.FromHex("#FFD43B"), Color.FromHex("#FF6B6B"), Color.FromHex("#4DABF7"), Color.FromHex("#69DB7C"), Color.FromHex("#DA77F2") };

    Piece[] _pieces = Array.Empty<Piece>();
    int _live;
    float _age = -1f;
    readonly Rng _rng = new(0x5EED);

    public bool IsPlaying => _age >= 0f;
    /// <summary>Seconds since the burst, or -1 when none is playing.</summary>
    public float Age => _age;
    public ReadOnlySpan<Piece> Pieces => _pieces.AsSpan(0, _live);

    /// <summary>How much of a piece shows now: whole, then fading over the last quarter of the burst.</summary>
    public float Fade => _age < 0f ? 0f : MathX.Clamp01((seconds - _age) / (seconds * 0.25f));

    /// <summary>Throws a new burst (one already playing starts over). <paramref name="halfSize"/>: the rectangle's half size in reference pixels.</summary>
    public void Burst(Vector2 halfSize)
    {
        if (_pieces.Length < pieceCount) _pieces = new Piece[pieceCount];
        _live = pieceCount;
        _age = 0f;
        for (int i = 0; i < _live; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            ref var p = ref _pieces[i];
            p.Position = new Vector2(side * (halfSize.X + _rng.Range(0f, 30f)), halfSize.Y * _rng.Range(0.35f, 0.6f));
            // Up and in, fanned wide: the two handfuls spread over the whole width above the middle.
            p.Velocity = new Vector2(-side * _rng.Range(80f, 1100f), -_rng.Range(1300f, 2300f));
            p.Size = new Vector2(_rng.Range(10f, 16f), _rng.Range(16f, 24f));
            p.Angle = _rng.Range(0f, 360f);
            p.Spin = _rng.Range(-540f, 540f);
            p.Flutter = _rng.Range(0f, MathF.Tau);
            p.FlutterSpeed = _rng.Range(6f, 14f);
            p.Color = colors.Length > 0 ? colors[i % colors.Length] : Color.white;
        }
    }

    public void Stop()
    {
        _age = -1f;
        _live = 0;
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        base.Update();
        if (_age < 0f) return;
        float dt = Time.UnscaledDeltaTime;
        _age += dt;
        if (_age >= seconds)
        {
            Stop();
            return;
        }
        float slow = MathF.Exp(-drag * dt);
        for (int i = 0; i < _live; i++)
        {
            ref var p = ref _pieces[i];
            p.Velocity = new Vector2(p.Velocity.X * slow, p.Velocity.Y * slow + gravity * dt);
            // Paper falls no faster than it can flutter.
            if (p.Velocity.Y > 420f) p.Velocity.Y = 420f;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            p.Flutter += p.FlutterSpeed * dt;
        }
    }
}
