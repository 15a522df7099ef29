/*
 * Expands one integer seed into four state words, which every draw mixes into a 32-bit result and
 * then steps on. The ranges scale such draws, so equal seeds and equal call order repeat the same
 * values. The static shortcuts use the current runtime's generator and throw when this thread has
 * none.
 */
namespace Tolvane.Engine;

/// <summary>The one seedable random source of a run (xoshiro128**), identical on every platform.</summary>
public sealed class Rng
{
    uint _s0, _s1, _s2, _s3;

    public Rng(int seed) { Reseed(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        ulong x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = (uint)SplitMix(ref x); _s1 = (uint)SplitMix(ref x); _s2 = (uint)SplitMix(ref x); _s3 = (uint)SplitMix(ref x);
        // The step below only shifts, rotates and XORs, so an all-zero state would stay zero
        // forever.
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = RotL(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        // Order matters: later XORs read words already changed here.
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3; _s2 ^= t; _s3 = RotL(_s3, 11);
        return result;
    }

    static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>Integer in [min, max); min when max is not greater than min.</summary>
    public int Range(int min, int max)
    {
        // An empty range returns without a draw, leaving the sequence where it was.
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        // Scales by the high half of the product: for Range(0, 10), a draw of 0x80000000 gives 5.
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>Float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Float in [0, 1].</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777215f);
}

/// <summary>Shortcuts to the running host's random source.</summary>
public static class Rand
{
    static Rng Source => Runtime.Current?.Random ?? throw new InvalidOperationException("no host is running");
    public static int Range(int min, int max) => Source.Range(min, max);
    public static float Range(float min, float max) => Source.Range(min, max);
    public static float Value => Source.Value;
    public static System.Numerics.Vector3 InsideUnitSphere()
    {
        var s = Source;
        while (true)
        {
            var v = new System.Numerics.Vector3(s.Range(-1f, 1f), s.Range(-1f, 1f), s.Range(-1f, 1f));
            // Points outside the sphere are redrawn, so the number of draws used varies.
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
