namespace Tolvane.Engine;

/// <summary>
/// A mono float buffer that sounds are mixed into before they become a clip. A looping buffer wraps:
/// whatever rings past its end continues from its start, so a loop has no seam.
/// </summary>
public sealed class SampleBuffer
{
    public SampleBuffer(int rate, float seconds, bool wrap = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rate, 1);
        Rate = rate;
        Data = new float[Math.Max(1, (int)MathF.Round(seconds * rate))];
        Wrap = wrap;
    }

    public int Rate { get; }
    public float[] Data { get; }
    public bool Wrap { get; }
    public int Length => Data.Length;
    public float Seconds => Data.Length / (float)Rate;

    public int IndexOf(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>Adds a sample at index <paramref name="i"/> (wrapped in a looping buffer, dropped past the end otherwise).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void Add(int i, float v)
    {
        if ((uint)i < (uint)Data.Length) { Data[i] += v; return; }
        if (!Wrap) return;
        i %= Data.Length;
        if (i < 0) i += Data.Length;
        Data[i] += v;
    }

    /// <summary>Scales the whole buffer so that its loudest sample is <paramref name="peak"/>.</summary>
    public void Normalize(float peak)
    {
        float max = 0f;
        foreach (var v in Data) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < Data.Length; i++) Data[i] *= k;
    }

    /// <summary>A short fade at both ends (not for loops), so a one-shot never starts or stops with a click.</summary>
    public void FadeEdges(float seconds = 0.004f)
    {
        int n = Math.Min(Data.Length / 2, Math.Max(1, IndexOf(seconds)));
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            Data[i] *= k;
            Data[Data.Length - 1 - i] *= k;
        }
    }

    /// <summary>16-bit samples, with a soft limit so that peaks round off instead of clipping.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[Data.Length];
        for (int i = 0; i < Data.Length; i++)
        {
            float v = Data[i];
            // Linear up to 0.8, then bends smoothly towards 1.
            float a = MathF.Abs(v);
            if (a > 0.8f) v = MathF.Sign(v) * (0.8f + 0.2f * MathF.Tanh((a - 0.8f) / 0.2f));
            pcm[i] = (short)MathF.Round(v * 32767f);
        }
        return pcm;
    }
}
