namespace Tolvane.Engine;

/// <summary>
/// Small sound synthesis into a <see cref="SampleBuffer"/>: tones with pitch sweeps and vibrato, filtered
/// noise, FM bells, plucked strings, and echo. Everything is deterministic (noise from a seed), so a
/// clip sounds the same on every run and machine.
/// </summary>
public static class Synth
{
    const double TwoPi = Math.PI * 2.0;

    /// <summary>
    /// A tone of <paramref name="held"/> seconds from <paramref name="t0"/>, its pitch moving exponentially
    /// from <paramref name="f0"/> to <paramref name="f1"/> over <paramref name="sweep"/> seconds (the held time when 0).
    /// </summary>
    public static void Tone(SampleBuffer b, float t0, float held, float f0, float f1, Waveform wave, Envelope env, float gain,
                            float sweep = 0f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        int start = b.IndexOf(t0);
        int n = (int)(env.Length(held) * b.Rate);
        if (sweep <= 0f) sweep = held;
        var steps = new EnvelopeSteps(env, held, b.Rate);
        bool glide = f0 != f1 && f0 > 0f && f1 > 0f;
        if (!glide && vibratoDepth <= 0f)
        {
            // The common case (every note of the music): a steady pitch.
            float p = 0f, inc = f0 / b.Rate;
            for (int i = 0; i < n; i++)
            {
                p += inc;
                if (p >= 1f) p -= 1f;
                b.Add(start + i, Wave(wave, p, inc) * steps.Next() * gain);
            }
            return;
        }
        double phase = 0.0, dt = 1.0 / b.Rate;
        double f = f0, glideStep = glide ? Math.Exp(Math.Log(f1 / (double)f0) / Math.Max(1.0, sweep * b.Rate)) : 1.0;
        int glideEnd = (int)(sweep * b.Rate);
        for (int i = 0; i < n; i++)
        {
            double fi = f;
            if (glide && i < glideEnd) f *= glideStep;
            if (vibratoDepth > 0f) fi *= 1.0 + vibratoDepth * Math.Sin(TwoPi * vibratoHz * i * dt);
            phase += fi * dt;
            if (phase >= 1.0) phase -= Math.Floor(phase);
            b.Add(start + i, Wave(wave, (float)phase, (float)(fi * dt)) * steps.Next() * gain);
        }
    }

    /// <summary>A tone at one pitch.</summary>
    public static void Note(SampleBuffer b, float t0, float held, float freq, Waveform wave, Envelope env, float gain)
        => Tone(b, t0, held, freq, freq, wave, env, gain);

    /// <summary>
    /// Noise through a low-pass whose corner moves from <paramref name="lowPass0"/> to <paramref name="lowPass1"/> Hz over
    /// the sound, and an optional high-pass at <paramref name="highPass"/> Hz.
    /// </summary>
    public static void Noise(SampleBuffer b, float t0, float held, Envelope env, float gain, float lowPass0, float lowPass1,
                             float highPass = 0f, uint seed = 1)
    {
        int start = b.IndexOf(t0);
        int n = (int)(env.Length(held) * b.Rate);
        var rng = new NoiseSource(seed);
        var steps = new EnvelopeSteps(env, held, b.Rate);
        float lp = 0f, hpIn = 0f, hpOut = 0f;
        float hpK = highPass > 0f ? OnePole(highPass, b.Rate) : 0f;
        bool sweeps = lowPass0 != lowPass1;
        float corner = lowPass0, cornerStep = sweeps ? MathF.Pow(lowPass1 / lowPass0, 1f / Math.Max(1, n - 1)) : 1f;
        float lpK = OnePole(corner, b.Rate);
        for (int i = 0; i < n; i++)
        {
            if (sweeps) { lpK = OnePole(corner, b.Rate); corner *= cornerStep; }
            lp += lpK * (rng.Next() - lp);
            float v = lp;
            if (highPass > 0f)
            {
                // The high-pass is what a one-pole low-pass leaves out.
                hpIn += hpK * (v - hpIn);
                hpOut = v - hpIn;
                v = hpOut;
            }
            b.Add(start + i, v * steps.Next() * gain);
        }
    }

    /// <summary>
    /// Noise through a resonant band-pass whose centre moves from <paramref name="centre0"/> to <paramref name="centre1"/> Hz:
    /// whooshes, hisses, rattles. <paramref name="q"/> above 1 narrows the band.
    /// </summary>
    public static void BandNoise(SampleBuffer b, float t0, float held, Envelope env, float gain, float centre0, float centre1, float q, uint seed = 1)
    {
        int start = b.IndexOf(t0);
        int n = (int)(env.Length(held) * b.Rate);
        var rng = new NoiseSource(seed);
        var steps = new EnvelopeSteps(env, held, b.Rate);
        float low = 0f, band = 0f, damp = 1f / MathF.Max(0.5f, q);
        float maxCentre = b.Rate / 6.5f;   // the filter stays stable below about a sixth of the rate
        float centre = centre0, centreStep = MathF.Pow(centre1 / centre0, 1f / Math.Max(1, n - 1));
        for (int i = 0; i < n; i++)
        {
            float f = 2f * MathF.Sin(MathF.PI * MathF.Min(maxCentre, centre) / b.Rate);
            centre *= centreStep;
            float x = rng.Next();
            low += f * band;
            float high = x - low - damp * band;
            band += f * high;
            b.Add(start + i, band * steps.Next() * gain);
        }
    }

    /// <summary>
    /// A two-operator FM tone: a sine carrier at <paramref name="freq"/> moved by a sine at <paramref name="ratio"/> × freq,
    /// with a modulation index falling from <paramref name="index"/> as the note decays (bells, chimes, metal).
    /// </summary>
    public static void Fm(SampleBuffer b, float t0, float held, float freq, float ratio, float index, Envelope env, float gain)
    {
        int start = b.IndexOf(t0);
        int n = (int)(env.Length(held) * b.Rate);
        var steps = new EnvelopeSteps(env, held, b.Rate);
        double pc = 0.0, pm = 0.0, dt = 1.0 / b.Rate;
        for (int i = 0; i < n; i++)
        {
            float e = steps.Next();
            pm += freq * ratio * dt;
            if (pm >= 1.0) pm -= 1.0;
            float mod = index * e * MathF.Sin((float)(TwoPi * pm));
            pc += freq * dt;
            if (pc >= 1.0) pc -= 1.0;
            b.Add(start + i, MathF.Sin((float)(TwoPi * pc) + mod) * e * gain);
        }
    }

    /// <summary>
    /// A plucked string (Karplus-Strong) of <paramref name="seconds"/>: bright at first, mellowing as it rings.
    /// <paramref name="brightness"/> 0 to 1 sets how much of the first burst's top survives.
    /// </summary>
    public static void Pluck(SampleBuffer b, float t0, float freq, float seconds, float gain, float brightness = 0.5f, uint seed = 7)
    {
        int start = b.IndexOf(t0);
        int period = Math.Max(2, (int)MathF.Round(b.Rate / freq));
        var line = new float[period];
        var rng = new NoiseSource(seed);
        // A softened burst: less top at the start means a rounder string.
        float lp = 0f, k = 0.2f + 0.8f * MathX.Clamp01(brightness);
        for (int i = 0; i < period; i++) { lp += k * (rng.Next() - lp); line[i] = lp; }
        int n = (int)(seconds * b.Rate);
        int fade = Math.Min(n, b.IndexOf(0.03f));
        // A couple of milliseconds of onset: the string is struck, not switched on.
        int onset = Math.Min(n, Math.Max(1, b.IndexOf(0.002f)));
        float prev = line[period - 1];
        for (int i = 0; i < n; i++)
        {
            int j = i % period;
            float cur = line[j];
            float next = 0.5f * (cur + prev) * 0.996f;
            prev = cur;
            line[j] = next;
            float g = i >= n - fade ? (n - i) / (float)fade : 1f;
            if (i < onset) g *= i / (float)onset;
            b.Add(start + i, cur * gain * g);
        }
    }

    /// <summary>
    /// Echo: each repeat <paramref name="delay"/> seconds after the last, <paramref name="feedback"/> times as loud, mixed in
    /// at <paramref name="mix"/>. In a looping buffer the repeats that ring past the end come round to the start.
    /// </summary>
    public static void Echo(SampleBuffer b, float delay, float feedback, float mix)
    {
        int d = Math.Max(1, b.IndexOf(delay));
        feedback = Math.Clamp(feedback, 0f, 0.95f);
        int repeats = feedback <= 0f ? 1 : (int)MathF.Ceiling(MathF.Log(0.001f) / MathF.Log(feedback));
        int len = b.Length, tail = b.Wrap ? d * repeats : 0;
        var wet = new float[len + tail];
        for (int i = d; i < wet.Length; i++)
        {
            float x = i - d < len ? b.Data[i - d] : 0f;
            wet[i] = x + feedback * wet[i - d];
        }
        for (int i = 0; i < wet.Length; i++) b.Add(i, wet[i] * mix);
    }

    /// <summary>Adds <paramref name="src"/> (from its start, wrapping into a looping target) into <paramref name="dst"/> at <paramref name="gain"/>.</summary>
    public static void Mix(SampleBuffer dst, SampleBuffer src, float gain)
    {
        for (int i = 0; i < src.Length; i++) dst.Add(i, src.Data[i] * gain);
    }

    /// <summary>A gentle one-pole low-pass over the whole buffer.</summary>
    public static void LowPass(SampleBuffer b, float corner)
    {
        float k = OnePole(corner, b.Rate), s = b.Wrap ? b.Data[^1] : 0f;
        for (int i = 0; i < b.Length; i++) { s += k * (b.Data[i] - s); b.Data[i] = s; }
    }

    /// <summary>Equal-tempered pitch: 69 is A4 (440 Hz), 60 middle C.</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    static float OnePole(float corner, int rate) => 1f - MathF.Exp(-2f * MathF.PI * MathF.Max(1f, corner) / rate);

    // The edges of the saw, square and pulse are smoothed over one sample (polyBLEP): without that their
    // upper harmonics fold back below the sample rate's half as a rough, inharmonic hiss.
    static float Wave(Waveform w, float p, float inc)
    {
        switch (w)
        {
            case Waveform.Sine: return MathF.Sin(2f * MathF.PI * p);
            case Waveform.Triangle: return p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
            case Waveform.Square:
            {
                float v = (p < 0.5f ? 1f : -1f) + Blep(p, inc) - Blep(Frac(p + 0.5f), inc);
                return 0.7f * v;
            }
            case Waveform.Pulse:
            {
                float v = (p < 0.25f ? 1f : -1f) + Blep(p, inc) - Blep(Frac(p + 0.75f), inc);
                return 0.7f * v;
            }
            default: return 2f * p - 1f - Blep(p, inc);
        }
    }

    static float Frac(float x) => x >= 1f ? x - 1f : x;

    static float Blep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>White noise in [-1, 1] from a seed (xorshift).</summary>
    struct NoiseSource
    {
        uint _s;
        public NoiseSource(uint seed) { _s = seed == 0 ? 0x9E3779B9u : seed; }
        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return (_s >> 8) * (2f / 16777216f) - 1f;
        }
    }
}
