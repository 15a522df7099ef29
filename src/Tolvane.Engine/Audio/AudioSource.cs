namespace Tolvane.Engine;

/// <summary>
/// Plays one clip at a time (looping or not) and any number of one-shots over it. The source keeps the
/// state the game reads (playing, paused, position) on the host's unscaled clock, the same with or
/// without a device; the runtime's <see cref="IAudioOutput"/> makes it heard. Play on a paused source
/// resumes where it paused; giving it another clip stops what it played. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    enum State : byte { Stopped, Playing, Paused }

    AudioClip? _clip;
    float _volume = 1f;
    bool _loop;
    State _state;
    double _startedAt;
    float _pausedAt;
    IAudioOutput? _output;

    IAudioOutput Output => _output ??= AudioOutput.Of(scene.Runtime);
    double Now => Time.UnscaledTime;

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>0 to 1.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            float v = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
            if (v == _volume) return;
            _volume = v;
            if (_state != State.Stopped) Output.Changed(this);
        }
    }

    public bool loop
    {
        get => _loop;
        set
        {
            if (value == _loop) return;
            // A clip that has already run out stays finished: looping does not bring it back.
            if (_state == State.Playing && !IsSounding()) _state = State.Stopped;
            _loop = value;
            if (_state != State.Stopped) Output.Changed(this);
        }
    }

    /// <summary>True while the clip sounds: after Play, until it is paused or stopped or (not looping) has run out.</summary>
    public bool isPlaying => _state == State.Playing && IsSounding();

    public bool isPaused => _state == State.Paused;

    /// <summary>Seconds into the clip (0 when stopped).</summary>
    public float time
    {
        get
        {
            if (_clip == null) return 0f;
            return _state switch
            {
                State.Paused => _pausedAt,
                State.Playing => Position((float)(Now - _startedAt)),
                _ => 0f,
            };
        }
    }

    bool IsSounding() => _clip != null && (_loop || Now - _startedAt < _clip.length);

    float Position(float elapsed)
    {
        float len = _clip!.length;
        if (len <= 0f) return 0f;
        if (_loop) return elapsed % len;
        return MathF.Min(elapsed, len);
    }

    /// <summary>Plays the clip: from where it paused, else from the start (a playing clip starts over).</summary>
    public void Play()
    {
        if (_clip == null || !isActiveAndEnabled) return;
        float from = _state == State.Paused ? _pausedAt : 0f;
        _startedAt = Now - from;
        _state = State.Playing;
        Output.Play(this);
    }

    public void Pause()
    {
        if (!isPlaying) return;
        _pausedAt = time;
        _state = State.Paused;
        Output.Pause(this);
    }

    /// <summary>Resumes a paused clip; does nothing otherwise.</summary>
    public void UnPause()
    {
        if (_state == State.Paused) Play();
    }

    public void Stop()
    {
        if (_state == State.Stopped) return;
        _state = State.Stopped;
        Output.Stop(this);
    }

    /// <summary>Plays <paramref name="oneShot"/> once at this source's volume times <paramref name="volumeScale"/>, over anything already sounding.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !isActiveAndEnabled) return;
        Output.PlayOneShot(this, oneShot, MathX.Clamp01(_volume * volumeScale));
    }

    // One-shots end with their source too, so the output hears of it even when no clip plays.
    protected override void OnDisable()
    {
        _state = State.Stopped;
        _output?.Stop(this);
    }
}
