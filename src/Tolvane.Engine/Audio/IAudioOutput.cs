namespace Tolvane.Engine;

/// <summary>
/// Where sound goes: a device on the desktop, nothing headless. The sources keep the logical state
/// (clip, volume, loop, playing or paused, position), so the game reads the same answers whichever
/// output is behind them; an output only makes it heard. Found through the runtime's services.
/// </summary>
public interface IAudioOutput
{
    /// <summary>True when sound really reaches a device.</summary>
    bool IsAudible { get; }

    /// <summary>The source starts or resumes its clip at <see cref="AudioSource.time"/>, with its volume and looping.</summary>
    void Play(AudioSource source);

    void Pause(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>The source's volume or looping changed while it may be sounding.</summary>
    void Changed(AudioSource source);

    /// <summary>Plays a clip once on the source, over whatever it plays already.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);
}
