namespace Tolvane.Engine;

/// <summary>
/// A sound: 16-bit mono samples at a sample rate, with a name. Its length is known at once; the samples
/// can be rendered later (on first use, or ahead of time on another thread by a backend that plays
/// them), so a run that never plays a clip never pays for it. A clip never changes once rendered.
/// </summary>
public sealed class AudioClip
{
    readonly Lazy<short[]> _samples;
    volatile Exception? _renderFault;

    AudioClip(string name, int frequency, int sampleCount, Lazy<short[]> data)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        this.name = name;
        this.frequency = frequency;
        samples = sampleCount;
        _samples = data;
    }

    /// <summary>A clip of samples already at hand.</summary>
    public static AudioClip Create(string name, int frequency, short[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new AudioClip(name, frequency, data.Length, new Lazy<short[]>(data));
    }

    /// <summary>
    /// A clip whose samples <paramref name="render"/> makes when they are first asked for (at most once,
    /// from any thread). It must return exactly <paramref name="sampleCount"/> samples.
    /// </summary>
    public static AudioClip Deferred(string name, int frequency, int sampleCount, Func<short[]> render)
    {
        ArgumentNullException.ThrowIfNull(render);
        AudioClip clip = null!;
        clip = new AudioClip(name, frequency, sampleCount, new Lazy<short[]>(() =>
        {
            try
            {
                var data = render();
                if (data.Length != sampleCount)
                    throw new InvalidOperationException($"clip {name} rendered {data.Length} samples, not the {sampleCount} it announced");
                return data;
            }
            catch (Exception e)
            {
                clip._renderFault = e;
                throw;
            }
        }, LazyThreadSafetyMode.ExecutionAndPublication));
        return clip;
    }

    public string name { get; }
    /// <summary>Samples per second.</summary>
    public int frequency { get; }
    /// <summary>Number of samples.</summary>
    public int samples { get; }
    /// <summary>Seconds.</summary>
    public float length => samples / (float)frequency;

    /// <summary>True once the samples exist.</summary>
    public bool IsRendered => _samples.IsValueCreated;

    /// <summary>
    /// Why the render failed, once it has: such a clip never becomes rendered, and <see cref="Data"/>
    /// throws the same exception again.
    /// </summary>
    public Exception? RenderFault => _renderFault;

    /// <summary>The samples, rendered now if they were not yet.</summary>
    public short[] Data => _samples.Value;

    public override string ToString() => name;
}
