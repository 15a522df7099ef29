namespace Tolvane.Engine;

/// <summary>
/// How loud a note is over its life: a linear attack, an exponential fall towards the sustain level
/// (time constant <see cref="Decay"/>) while the note is held, then a linear release.
/// </summary>
public readonly struct Envelope
{
    public readonly float Attack, Decay, Sustain, Release;

    public Envelope(float attack, float decay, float sustain, float release)
    {
        Attack = MathF.Max(0.0005f, attack);
        Decay = MathF.Max(0.0005f, decay);
        Sustain = MathX.Clamp01(sustain);
        Release = MathF.Max(0.0005f, release);
    }

    /// <summary>A struck sound: quick attack, then a fall with time constant <paramref name="decay"/> and no sustain.</summary>
    public static Envelope Perc(float attack, float decay) => new(attack, decay, 0f, 0.01f);

    /// <summary>Seconds until a note held for <paramref name="held"/> seconds has faded out.</summary>
    public float Length(float held) => Sustain > 0f ? held + Release : MathF.Min(held, Attack + Decay * 7f) + Release;

    public float At(float t, float held)
    {
        if (t < 0f) return 0f;
        if (t < held) return Held(t);
        float r = 1f - (t - held) / Release;
        return r <= 0f ? 0f : Held(held) * r;
    }

    float Held(float t)
    {
        if (t < Attack) return t / Attack;
        return Sustain + (1f - Sustain) * MathF.Exp(-(t - Attack) / Decay);
    }
}

/// <summary>Walks an envelope sample by sample without an exponential per sample.</summary>
internal struct EnvelopeSteps
{
    readonly Envelope _env;
    readonly float _held, _dt, _fall;
    float _t, _decayed, _releaseFrom;
    bool _releasing;

    public EnvelopeSteps(Envelope env, float held, int rate)
    {
        _env = env;
        _held = held;
        _dt = 1f / rate;
        _fall = MathF.Exp(-_dt / env.Decay);
        _t = 0f;
        _decayed = 1f;
        _releaseFrom = 0f;
        _releasing = false;
    }

    public float Next()
    {
        float t = _t;
        _t += _dt;
        if (t < _held)
        {
            if (t < _env.Attack) return t / _env.Attack;
            float v = _env.Sustain + (1f - _env.Sustain) * _decayed;
            _decayed *= _fall;
            return v;
        }
        if (!_releasing)
        {
            _releasing = true;
            _releaseFrom = _held < _env.Attack ? _held / _env.Attack : _env.Sustain + (1f - _env.Sustain) * _decayed;
        }
        float r = 1f - (t - _held) / _env.Release;
        return r <= 0f ? 0f : _releaseFrom * r;
    }
}
