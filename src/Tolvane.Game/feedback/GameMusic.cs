using Tolvane.Engine;
using static Tolvane.Engine.Synth;

namespace Tolvane;

/// <summary>
/// The game's music, composed in code as seamless loops: warm pads, soft electric piano and plucked
/// strings over a round bass, drums kept low. Each track has two halves that answer each other, and
/// nothing in it is harsh or loud, so that it can loop for a long session without wearing on the ear.
/// </summary>
public static class GameMusic
{
    const int Rate = GameSounds.Rate;

    /// <summary>A chord: the notes the pad and the piano voice (MIDI numbers), and the bass root.</summary>
    readonly record struct Chord(int Root, int[] Notes);

    static Chord C(int root, params int[] notes) => new(root, notes);

    // ---- the tracks ----

    /// <summary>In play: a relaxed groove at 100 bpm, 16 bars in F major with a lighter third quarter.</summary>
    public static AudioClip Run(string name) => Track(name, bpm: 100f, bars: 16, (b, beat) =>
    {
        Chord F = C(41, 57, 60, 65), Dm = C(38, 57, 62, 65), Bb = C(46, 58, 62, 65), Cc = C(48, 55, 60, 64),
              Am = C(45, 57, 60, 64), Gm = C(43, 55, 58, 62);
        var prog = new[] { F, Dm, Bb, Cc, F, Am, Bb, Cc, Dm, Bb, F, Cc, Dm, Bb, Gm, Cc };
        int[] scale = { 65, 67, 69, 72, 74, 77, 79, 81, 84 };   // F major pentatonic, F4 to C6
        var pad = Pad(b);
        for (int bar = 0; bar < prog.Length; bar++)
        {
            var ch = prog[bar];
            float t = bar * 4 * beat;
            bool light = bar >= 8 && bar < 12;
            PadChord(pad, t, 4 * beat, ch.Notes, 0.05f);
            BassBar(b, t, beat, ch.Root, 0.32f, pattern: light ? 1 : 0);
            for (int k = 0; k < 8; k++) Shaker(b, t + k * beat / 2f, k % 2 == 1 ? 0.06f : 0.035f, (uint)(bar * 8 + k));
            Kick(b, t, 0.5f);
            if (!light) Kick(b, t + 2 * beat, 0.42f);
            if (!light && bar % 2 == 1) Kick(b, t + 2.5f * beat, 0.3f);
            if (bar >= 4 && !light) { Clap(b, t + beat, 0.12f, (uint)bar); Clap(b, t + 3 * beat, 0.12f, (uint)bar + 99); }
            Comp(b, t + 0.5f * beat, 0.4f * beat, ch.Notes, 0.1f);
            Comp(b, t + 2.5f * beat, 0.4f * beat, ch.Notes, 0.08f);
            if (light) Bell(b, t + 3 * beat, ch.Notes[^1] + 12, 0.07f);
        }
        MixPad(b, pad, 1500f);
        Melody(b, beat, prog, scale, seed: 7, gain: 0.2f, pluck: true);
        Echo(b, beat * 0.75f, 0.25f, 0.18f);
    });

    /// <summary>Before a game: unhurried, 84 bpm, 8 bars of open major-seventh chords with a plucked arpeggio.</summary>
    public static AudioClip Menu(string name) => Track(name, bpm: 84f, bars: 8, (b, beat) =>
    {
        Chord Cmaj7 = C(36, 55, 59, 64), Am7 = C(33, 55, 60, 64), Fmaj7 = C(29, 57, 60, 64), G6 = C(31, 59, 62, 64);
        var prog = new[] { Cmaj7, Am7, Fmaj7, G6, Cmaj7, Am7, Fmaj7, G6 };
        var pad = Pad(b);
        for (int bar = 0; bar < prog.Length; bar++)
        {
            var ch = prog[bar];
            float t = bar * 4 * beat;
            PadChord(pad, t, 4 * beat, ch.Notes, 0.07f);
            Bass(b, t, 1.8f * beat, ch.Root + 12, 0.3f);
            Bass(b, t + 2 * beat, 1.8f * beat, ch.Root + (bar % 2 == 0 ? 19 : 12), 0.22f);
            // Up the chord and back, an octave higher in the second half.
            int lift = bar >= 4 ? 12 : 0;
            int[] arp = { ch.Notes[0], ch.Notes[1], ch.Notes[2], ch.Notes[0] + 12, ch.Notes[2] + 12, ch.Notes[1] + 12, ch.Notes[2], ch.Notes[1] };
            for (int k = 0; k < arp.Length; k++)
                Pluck(b, t + k * beat / 2f, Midi(arp[k] + lift), 1.2f, k == 0 ? 0.16f : 0.11f, brightness: 0.35f, seed: (uint)(bar * 8 + k + 1));
        }
        MixPad(b, pad, 1200f);
        Echo(b, beat * 1.5f, 0.3f, 0.22f);
    });

    /// <summary>The shop: a music box in D over soft strings, 92 bpm, 8 bars.</summary>
    public static AudioClip Inventory(string name) => Track(name, bpm: 92f, bars: 8, (b, beat) =>
    {
        Chord D = C(38, 57, 62, 66), Bm = C(35, 59, 62, 66), G = C(43, 59, 62, 67), A = C(45, 57, 61, 64);
        var prog = new[] { D, Bm, G, A, D, Bm, G, A };
        var pad = Pad(b);
        for (int bar = 0; bar < prog.Length; bar++)
        {
            var ch = prog[bar];
            float t = bar * 4 * beat;
            PadChord(pad, t, 4 * beat, ch.Notes, 0.05f);
            Bass(b, t, 3.6f * beat, ch.Root, 0.26f);
            int[] box = { 0, 2, 1, 2, 0, 2, 1, 2 };
            for (int k = 0; k < box.Length; k++)
                Bell(b, t + k * beat / 2f, ch.Notes[box[k]] + 24 - (bar >= 4 && k % 4 == 3 ? 12 : 0), k % 2 == 0 ? 0.1f : 0.07f);
        }
        MixPad(b, pad, 1300f);
        Echo(b, beat, 0.3f, 0.25f);
    });

    /// <summary>Paused: a slow, quiet wash of chords with a few far-off bells, 60 bpm, 8 bars.</summary>
    public static AudioClip Paused(string name) => Track(name, bpm: 60f, bars: 8, (b, beat) =>
    {
        Chord Am9 = C(33, 55, 59, 60, 64), Fmaj7 = C(29, 57, 60, 64, 65), Cmaj7 = C(36, 55, 59, 64, 67), Em7 = C(40, 55, 59, 62, 67);
        var prog = new[] { Am9, Fmaj7, Cmaj7, Em7, Am9, Fmaj7, Cmaj7, Em7 };
        var pad = Pad(b);
        var rng = new Dice(44);
        for (int bar = 0; bar < prog.Length; bar++)
        {
            var ch = prog[bar];
            float t = bar * 4 * beat;
            PadChord(pad, t, 4 * beat, ch.Notes, 0.07f);
            Bass(b, t, 3.8f * beat, ch.Root + 12, 0.18f);
            for (int k = 0; k < 2; k++)
                if (rng.Chance(0.7f)) Bell(b, t + (k * 2 + rng.Pick(0, 1)) * beat, ch.Notes[rng.Pick(0, ch.Notes.Length - 1)] + 12, 0.06f);
        }
        MixPad(b, pad, 900f);
        Echo(b, beat * 1.5f, 0.4f, 0.3f);
    });

    /// <summary>A level is over: bright and easy, 96 bpm, 8 bars in C with piano chords and a light beat.</summary>
    public static AudioClip Finished(string name) => Track(name, bpm: 96f, bars: 8, (b, beat) =>
    {
        Chord Cc = C(36, 60, 64, 67), G = C(43, 59, 62, 67), Am = C(45, 60, 64, 69), F = C(41, 60, 65, 69);
        var prog = new[] { Cc, G, Am, F, Cc, G, F, G };
        int[] scale = { 72, 74, 76, 79, 81, 84, 86, 88 };   // C major pentatonic, C5 to E6
        var pad = Pad(b);
        for (int bar = 0; bar < prog.Length; bar++)
        {
            var ch = prog[bar];
            float t = bar * 4 * beat;
            PadChord(pad, t, 4 * beat, ch.Notes, 0.04f);
            BassBar(b, t, beat, ch.Root, 0.3f, pattern: 2);
            for (int k = 0; k < 4; k++) Comp(b, t + k * beat, 0.7f * beat, ch.Notes, k % 2 == 0 ? 0.1f : 0.07f);
            Kick(b, t, 0.4f);
            Kick(b, t + 2 * beat, 0.34f);
            for (int k = 0; k < 4; k++) Shaker(b, t + (k + 0.5f) * beat, 0.05f, (uint)(bar * 4 + k));
        }
        MixPad(b, pad, 1600f);
        Melody(b, beat, prog, scale, seed: 11, gain: 0.16f, pluck: false);
        Echo(b, beat * 0.75f, 0.22f, 0.16f);
    });

    // ---- the frame every track shares ----

    static AudioClip Track(string name, float bpm, int bars, Action<SampleBuffer, float> compose)
    {
        float beat = 60f / bpm;
        float seconds = bars * 4 * beat;
        int samples = new SampleBuffer(Rate, seconds, wrap: true).Length;
        return AudioClip.Deferred(name, Rate, samples, () =>
        {
            var b = new SampleBuffer(Rate, seconds, wrap: true);
            compose(b, beat);
            b.Normalize(0.9f);
            return b.ToPcm16();
        });
    }

    // ---- instruments ----

    static SampleBuffer Pad(SampleBuffer track) => new(track.Rate, track.Seconds, wrap: true);

    // Two slightly detuned saws per note with a slow swell; the whole pad is darkened before mixing.
    static void PadChord(SampleBuffer pad, float t, float held, int[] notes, float gain)
    {
        var env = new Envelope(held * 0.25f, held * 0.5f, 0.75f, held * 0.3f);
        foreach (int n in notes)
        {
            float f = Midi(n);
            Note(pad, t, held, f, Waveform.Saw, env, gain);
            Note(pad, t, held, f * 1.005f, Waveform.Saw, env, gain);
        }
    }

    static void MixPad(SampleBuffer track, SampleBuffer pad, float corner)
    {
        LowPass(pad, corner);
        LowPass(pad, corner);
        Mix(track, pad, 1f);
    }

    // A round bass: triangle over a sine an octave below it.
    static void Bass(SampleBuffer b, float t, float held, int note, float gain)
    {
        float f = Midi(note);
        var env = new Envelope(0.006f, 0.25f, 0.55f, 0.08f);
        Note(b, t, held, f, Waveform.Triangle, env, gain);
        Note(b, t, held, f * 0.5f, Waveform.Sine, env, gain * 0.8f);
    }

    // Root, fifth and octave figures over one bar.
    static void BassBar(SampleBuffer b, float t, float beat, int root, float gain, int pattern)
    {
        switch (pattern)
        {
            case 0:
                Bass(b, t, 0.9f * beat, root, gain);
                Bass(b, t + 1.5f * beat, 0.4f * beat, root + 7, gain * 0.8f);
                Bass(b, t + 2f * beat, 0.9f * beat, root, gain);
                Bass(b, t + 3f * beat, 0.4f * beat, root + 12, gain * 0.7f);
                Bass(b, t + 3.5f * beat, 0.4f * beat, root + 7, gain * 0.75f);
                break;
            case 1:
                Bass(b, t, 1.9f * beat, root, gain);
                Bass(b, t + 2f * beat, 1.9f * beat, root + 7, gain * 0.8f);
                break;
            default:
                Bass(b, t, 0.9f * beat, root, gain);
                Bass(b, t + beat, 0.9f * beat, root + 12, gain * 0.6f);
                Bass(b, t + 2f * beat, 0.9f * beat, root + 7, gain * 0.8f);
                Bass(b, t + 3f * beat, 0.9f * beat, root + 12, gain * 0.6f);
                break;
        }
    }

    // A soft electric piano: FM with a low index, a faint tine on the attack.
    static void Piano(SampleBuffer b, float t, float held, int note, float gain)
    {
        float f = Midi(note);
        Fm(b, t, held, f, 1f, 1.2f, new Envelope(0.003f, 0.45f, 0.2f, 0.12f), gain);
        Fm(b, t, 0.04f, f, 14f, 0.3f, Envelope.Perc(0.001f, 0.03f), gain * 0.15f);
    }

    static void Comp(SampleBuffer b, float t, float held, int[] notes, float gain)
    {
        foreach (int n in notes) Piano(b, t, held, n, gain);
    }

    static void Bell(SampleBuffer b, float t, int note, float gain)
        => Fm(b, t, 0.6f, Midi(note), 3.5f, 1.6f, Envelope.Perc(0.001f, 0.35f), gain);

    static void Kick(SampleBuffer b, float t, float gain)
        => Tone(b, t, 0.2f, 130f, 45f, Waveform.Sine, Envelope.Perc(0.001f, 0.09f), gain, sweep: 0.07f);

    static void Shaker(SampleBuffer b, float t, float gain, uint seed)
        => Noise(b, t, 0.05f, Envelope.Perc(0.002f, 0.016f), gain, 9000f, 9000f, highPass: 4500f, seed: seed + 1);

    static void Clap(SampleBuffer b, float t, float gain, uint seed)
    {
        BandNoise(b, t, 0.08f, Envelope.Perc(0.001f, 0.05f), gain, 1500f, 1300f, 0.9f, seed: seed + 3);
        Noise(b, t, 0.04f, Envelope.Perc(0.001f, 0.025f), gain * 0.6f, 9000f, 9000f, highPass: 2000f, seed: seed + 5);
    }

    // ---- melody ----

    /// <summary>
    /// A melody over the progression: a two-bar phrase answered by a varied copy, on the scale given, its
    /// strong beats on chord tones. The second half of the track gets a phrase of its own.
    /// </summary>
    static void Melody(SampleBuffer b, float beat, Chord[] prog, int[] scale, uint seed, float gain, bool pluck)
    {
        var rng = new Dice(seed);
        int half = Math.Max(2, prog.Length / 2);
        var rhythms = new[]
        {
            new[] { 0f, 1f, 1.5f, 2f, 3f },
            new[] { 0f, 0.5f, 1f, 2.5f, 3f, 3.5f },
            new[] { 0f, 1.5f, 2f, 3f },
            new[] { 0.5f, 1f, 2f, 2.5f },
        };
        for (int section = 0; section * half < prog.Length; section++)
        {
            // One phrase per section: rhythm and contour chosen once, then replayed over the section's chords.
            var phrase = new (float at, int step)[2][];
            for (int pb = 0; pb < 2; pb++)
            {
                var r = rhythms[rng.Pick(0, rhythms.Length - 1)];
                phrase[pb] = new (float, int)[r.Length];
                int step = rng.Pick(2, 4);
                for (int i = 0; i < r.Length; i++)
                {
                    step = Math.Clamp(step + rng.Pick(-2, 2), 0, scale.Length - 1);
                    phrase[pb][i] = (r[i], step);
                }
            }
            for (int bar = section * half; bar < Math.Min(prog.Length, (section + 1) * half); bar++)
            {
                var notes = phrase[bar % 2];
                bool answer = (bar / 2) % 2 == 1;
                // The answering phrase leaves out its last note: room to breathe before the next one.
                int count = answer ? notes.Length - 1 : notes.Length;
                for (int i = 0; i < count; i++)
                {
                    var (at, step) = notes[i];
                    int note = scale[Math.Clamp(step + (answer ? 1 : 0), 0, scale.Length - 1)];
                    if (at % 2f == 0f) note = NearestChordTone(note, prog[bar].Notes);
                    float next = i + 1 < notes.Length ? notes[i + 1].at : 4f;
                    float held = MathF.Max(0.25f, (next - at) * 0.9f) * beat;
                    float t = (bar * 4 + at) * beat;
                    if (pluck) Pluck(b, t, Midi(note), held + 0.4f, gain, brightness: 0.5f, seed: (uint)(bar * 16 + i + 3));
                    else Piano(b, t, held, note, gain);
                }
            }
        }
    }

    static int NearestChordTone(int note, int[] chord)
    {
        int best = note, bestDistance = int.MaxValue;
        foreach (int c in chord)
            for (int octave = -24; octave <= 24; octave += 12)
            {
                int d = Math.Abs(c + octave - note);
                if (d < bestDistance) { bestDistance = d; best = c + octave; }
            }
        return best;
    }

    /// <summary>A seeded die, so that a track composes the same on every run.</summary>
    sealed class Dice
    {
        uint _s;
        public Dice(uint seed) { _s = seed * 747796405u + 2891336453u; }
        uint Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return _s;
        }
        /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
        public int Pick(int min, int max) => min + (int)(Next() % (uint)(max - min + 1));
        public bool Chance(float p) => (Next() & 0xFFFF) / 65536f < p;
    }
}
