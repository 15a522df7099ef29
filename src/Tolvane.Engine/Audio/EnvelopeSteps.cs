/*
 * Follows the curve of Envelope.At from time zero in steps of 1/rate, so Next must be called
 * exactly once per sample, in order.
 */
namespace Tolvane.Engine;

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
        // The decay's ratio between neighbouring samples: at rate 1000 and Decay 0.1 it is
        // exp(-0.01), about 0.99.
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
            // Latched once, so the release fades from one fixed level; a note held 0.01 s into a
            // 0.04 s attack fades from 0.25.
            _releasing = true;
            _releaseFrom = _held < _env.Attack ? _held / _env.Attack : _env.Sustain + (1f - _env.Sustain) * _decayed;
        }
        float r = 1f - (t - _held) / _env.Release;
        return r <= 0f ? 0f : _releaseFrom * r;
    }
}
