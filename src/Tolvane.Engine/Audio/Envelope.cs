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
