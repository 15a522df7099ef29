using System.Runtime.InteropServices;
using Raylib_cs;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// The sound device, through raylib: a looping source streams its clip (seamless loops, any length), a
/// one-shot plays on one of a few copies of its clip so that repeats overlap. Clips are rendered ahead of
/// time on a worker thread (<see cref="Preload"/>) and handed to the device on the main thread; a source
/// asked to play a clip that is not rendered yet starts as soon as it is, where its clock says it is by
/// then, and a one-shot that is not ready is left out rather than played late. A clip whose render failed
/// is reported once and never played: its source stays silent and the rest plays on. Every request is also
/// written down, as the silent output does, for the closing summary.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    const int CopiesPerEffect = 4;

    readonly Log _log;
    // Room for the whole record at once, so that playing never grows it.
    readonly SilentAudioOutput _record = new(reserve: SilentAudioOutput.DefaultMaxKeptCalls);
    readonly Dictionary<AudioClip, Effect> _effects = new();
    readonly Dictionary<AudioClip, nint> _wavFiles = new();
    readonly Dictionary<AudioSource, Voice> _voices = new();
    readonly List<(Sound copy, AudioSource source)> _oneShots = new();
    readonly List<Voice> _waiting = new();
    readonly HashSet<AudioClip> _asked = new();
    readonly HashSet<AudioClip> _reported = new();
    bool _disposed;

    sealed class Effect
    {
        public Sound Sound;
        public Sound[] Copies = Array.Empty<Sound>();
        public int Next;
    }

    sealed class Voice
    {
        public AudioSource Source = null!;
        public AudioClip? Clip;
        public Music Music;
        public bool HasMusic, Waiting;
    }

    // Tests make one without a device: nothing reaches raylib until a clip is rendered and played.
    internal RaylibAudio(Log log) { _log = log; }

    /// <summary>Sources waiting for their clip's render.</summary>
    internal int WaitingCount => _waiting.Count;

    /// <summary>
    /// Opens the default sound device; with none, says once in the log that the game is silent and
    /// returns null (the caller then uses a <see cref="SilentAudioOutput"/>).
    /// </summary>
    public static RaylibAudio? TryOpen(Log log, Func<string, string?> environment)
    {
        if (AudioDevices.MayExist(environment))
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudio(log);
        }
        log.Warning("no audio device: the game runs silent");
        return null;
    }

    public bool IsAudible => true;

    /// <summary>What was asked for, in order (the most recent requests).</summary>
    public IReadOnlyList<AudioCall> Calls => _record.Calls;

    /// <summary>Renders the clips on a worker thread, in the order given, so that they are ready when first played.</summary>
    public Task Preload(IEnumerable<AudioClip> clips)
    {
        var list = clips.ToList();
        foreach (var c in list) _asked.Add(c);
        return Task.Run(() =>
        {
            foreach (var c in list)
            {
                try { _ = c.Data; }
                catch (Exception) { /* the clip keeps its fault; it is reported when the clip is played */ }
            }
        });
    }

    public void Play(AudioSource source)
    {
        _record.Play(source);
        var clip = source.clip;
        if (clip == null) return;
        var v = VoiceOf(source);
        if (!ReferenceEquals(v.Clip, clip)) Release(v);
        v.Clip = clip;
        if (Failed(clip)) { v.Waiting = false; return; }
        if (!clip.IsRendered) { Wait(v); return; }
        Start(v);
    }

    public void Pause(AudioSource source)
    {
        _record.Pause(source);
        if (!_voices.TryGetValue(source, out var v)) return;
        v.Waiting = false;
        if (v.HasMusic) Raylib.PauseMusicStream(v.Music);
    }

    public void Stop(AudioSource source)
    {
        _record.Stop(source);
        if (_voices.TryGetValue(source, out var v))
        {
            v.Waiting = false;
            if (v.HasMusic) Raylib.StopMusicStream(v.Music);
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (_oneShots[i].source != source) continue;
            Raylib.StopSound(_oneShots[i].copy);
            _oneShots.RemoveAt(i);
        }
    }

    public void Changed(AudioSource source)
    {
        _record.Changed(source);
        if (!_voices.TryGetValue(source, out var v) || !v.HasMusic) return;
        Raylib.SetMusicVolume(v.Music, source.volume);
        var m = v.Music;
        m.Looping = source.loop;
        v.Music = m;
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        _record.PlayOneShot(source, clip, volume);
        if (Failed(clip)) return;
        if (!clip.IsRendered)
        {
            RenderSoon(clip);
            return;
        }
        var e = EffectOf(clip);
        if (e == null) return;
        var copy = e.Copies[e.Next];
        e.Next = (e.Next + 1) % e.Copies.Length;
        Raylib.SetSoundVolume(copy, volume);
        Raylib.PlaySound(copy);
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (!Raylib.IsSoundPlaying(_oneShots[i].copy) || SameSound(_oneShots[i].copy, copy)) _oneShots.RemoveAt(i);
        _oneShots.Add((copy, source));
    }

    /// <summary>Once a frame: keeps the streams fed and starts sources whose clip has just been rendered.</summary>
    public void Update()
    {
        foreach (var v in _voices.Values)
            if (v.HasMusic) Raylib.UpdateMusicStream(v.Music);
        for (int i = _waiting.Count - 1; i >= 0; i--)
        {
            var v = _waiting[i];
            if (!v.Waiting || v.Clip == null) { _waiting.RemoveAt(i); continue; }
            if (Failed(v.Clip)) { _waiting.RemoveAt(i); v.Waiting = false; continue; }
            if (!v.Clip.IsRendered) continue;
            _waiting.RemoveAt(i);
            v.Waiting = false;
            if (v.Source.isPlaying && ReferenceEquals(v.Source.clip, v.Clip)) Start(v);
        }
    }

    Voice VoiceOf(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) _voices[source] = v = new Voice { Source = source };
        return v;
    }

    void Wait(Voice v)
    {
        RenderSoon(v.Clip!);
        if (v.Waiting) return;
        v.Waiting = true;
        _waiting.Add(v);
    }

    // A clip nobody preloaded is rendered on a worker now, once.
    void RenderSoon(AudioClip clip)
    {
        if (clip.IsRendered || !_asked.Add(clip)) return;
        Task.Run(() =>
        {
            try { _ = clip.Data; }
            catch (Exception) { /* the clip keeps its fault; it is reported when the clip is played */ }
        });
    }

    // A clip whose render threw: said once in the log, then only answered with silence.
    bool Failed(AudioClip clip)
    {
        if (clip.RenderFault is not { } fault) return false;
        Report(clip, fault);
        return true;
    }

    void Report(AudioClip clip, Exception fault)
    {
        if (_reported.Add(clip)) _log.Exception(fault, $"rendering the sound {clip.name}");
    }

    // The source's clip from where the source's clock says it is: a start, a resume, or a late start.
    void Start(Voice v)
    {
        var source = v.Source;
        if (!v.HasMusic && !OpenMusic(v, v.Clip!)) return;
        var m = v.Music;
        m.Looping = source.loop;
        v.Music = m;
        Raylib.SetMusicVolume(m, source.volume);
        Raylib.StopMusicStream(m);
        Raylib.PlayMusicStream(m);
        float at = source.time;
        if (at > 0.01f) Raylib.SeekMusicStream(m, at);
    }

    bool OpenMusic(Voice v, AudioClip clip)
    {
        nint file;
        int size;
        try { file = WavFileOf(clip, out size); }
        catch (Exception e)
        {
            Report(clip, e);
            return false;
        }
        var ext = ".wav"u8;
        Music music;
        fixed (byte* type = ext) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)file, size);
        if (!Raylib.IsMusicValid(music))
        {
            _log.Warning($"the sound device did not take the clip {clip.name}");
            return false;
        }
        v.Music = music;
        v.HasMusic = true;
        return true;
    }

    // The stream reads the file while it plays, so its bytes live in native memory until the end.
    nint WavFileOf(AudioClip clip, out int size)
    {
        size = 44 + clip.samples * 2;
        if (_wavFiles.TryGetValue(clip, out var file)) return file;
        var pcm = clip.Data;
        file = (nint)NativeMemory.Alloc((nuint)size);
        var span = new Span<byte>((void*)file, size);
        WriteWavHeader(span, clip.frequency, pcm.Length);
        MemoryMarshal.AsBytes(pcm.AsSpan()).CopyTo(span[44..]);
        _wavFiles[clip] = file;
        return file;
    }

    static void WriteWavHeader(Span<byte> h, int rate, int samples)
    {
        int data = samples * 2;
        "RIFF"u8.CopyTo(h);
        BitConverter.TryWriteBytes(h[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BitConverter.TryWriteBytes(h[16..], 16);
        BitConverter.TryWriteBytes(h[20..], (short)1);       // PCM
        BitConverter.TryWriteBytes(h[22..], (short)1);       // mono
        BitConverter.TryWriteBytes(h[24..], rate);
        BitConverter.TryWriteBytes(h[28..], rate * 2);
        BitConverter.TryWriteBytes(h[32..], (short)2);
        BitConverter.TryWriteBytes(h[34..], (short)16);
        "data"u8.CopyTo(h[36..]);
        BitConverter.TryWriteBytes(h[40..], data);
    }

    Effect? EffectOf(AudioClip clip)
    {
        if (_effects.TryGetValue(clip, out var e)) return e;
        short[] pcm;
        try { pcm = clip.Data; }
        catch (Exception ex)
        {
            Report(clip, ex);
            _effects[clip] = null!;
            return null;
        }
        Sound sound;
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = 1, Data = p };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound))
        {
            _log.Warning($"the sound device did not take the clip {clip.name}");
            _effects[clip] = null!;
            return null;
        }
        e = new Effect { Sound = sound, Copies = new Sound[CopiesPerEffect] };
        e.Copies[0] = sound;
        for (int i = 1; i < CopiesPerEffect; i++) e.Copies[i] = Raylib.LoadSoundAlias(sound);
        _effects[clip] = e;
        return e;
    }

    void Release(Voice v)
    {
        v.Waiting = false;
        if (!v.HasMusic) return;
        Raylib.StopMusicStream(v.Music);
        Raylib.UnloadMusicStream(v.Music);
        v.HasMusic = false;
    }

    static bool SameSound(Sound a, Sound b) => a.Stream.Buffer == b.Stream.Buffer;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _voices.Values) Release(v);
        foreach (var e in _effects.Values)
        {
            if (e == null) continue;
            for (int i = 1; i < e.Copies.Length; i++) Raylib.UnloadSoundAlias(e.Copies[i]);
            Raylib.UnloadSound(e.Sound);
        }
        Raylib.CloseAudioDevice();
        foreach (var f in _wavFiles.Values) NativeMemory.Free((void*)f);
        _wavFiles.Clear();
    }
}
