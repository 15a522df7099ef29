namespace Tolvane.Engine;

/// <summary>
/// The output of a run without sound (headless, or no audio device): nothing is heard, and every
/// request is written down in order, so tests and the log can say what would have played.
/// Only the most recent requests are kept (<see cref="MaxKeptCalls"/>), so a long session does not grow.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    readonly List<AudioCall> _calls;

    public const int DefaultMaxKeptCalls = 10_000;

    /// <param name="reserve">Room made at once (a player's session takes the whole record, so play never grows it).</param>
    public SilentAudioOutput(int reserve = 0) => _calls = new List<AudioCall>(reserve);

    public int MaxKeptCalls { get; set; } = DefaultMaxKeptCalls;
    public IReadOnlyList<AudioCall> Calls => _calls;
    public bool IsAudible => false;

    public void Play(AudioSource source) => Add(AudioCallKind.Play, source, source.clip, source.volume);
    public void Pause(AudioSource source) => Add(AudioCallKind.Pause, source, source.clip, source.volume);
    public void Stop(AudioSource source) => Add(AudioCallKind.Stop, source, source.clip, source.volume);
    public void Changed(AudioSource source) => Add(AudioCallKind.Changed, source, source.clip, source.volume);
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) => Add(AudioCallKind.PlayOneShot, source, clip, volume);

    public void Clear() => _calls.Clear();

    void Add(AudioCallKind kind, AudioSource source, AudioClip? clip, float volume)
    {
        if (_calls.Count >= MaxKeptCalls) _calls.RemoveRange(0, MaxKeptCalls / 10 + 1);
        float at = (float)(source.gameObject?.scene.Runtime.Clock.UnscaledTime ?? 0.0);
        _calls.Add(new AudioCall(kind, source, clip, volume, kind != AudioCallKind.PlayOneShot && source.loop, at));
    }
}
