/*
 * Checks AudioSource without a sound device: a SilentAudioOutput is registered as the host's
 * output and records the calls the source makes. Tests advance the host in 0.1 s frames and
 * compare the source's own state, such as time and isPlaying, with those recorded calls. The last
 * test covers AudioClip alone, whose samples can be rendered on first use.
 */
using Tolvane.Engine;

namespace Tolvane.Tests.Engine;

public class AudioSourceTests
{
    const float Dt = 0.1f;

    static (HeadlessHost host, AudioSource source, SilentAudioOutput output) Source()
    {
        var host = new HeadlessHost(timeStep: Dt);
        var output = new SilentAudioOutput();
        // The output is registered before the scene and source exist, so the source finds it
        // whenever it first looks.
        host.Runtime.Services.Set<IAudioOutput>(output);
        var scene = host.LoadScene(rt => rt.Scene!);
        return (host, scene.CreateObject("Speaker").AddComponent<AudioSource>(), output);
    }

    /// <summary>
    /// At 100 samples per second the array length sets the duration: 0.5 s is 50 samples.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, 100, new short[(int)(seconds * 100)]);

    [Fact]
    public void A_clip_plays_until_it_runs_out_unless_it_loops_and_time_follows_the_unscaled_clock()
    {
        var (host, s, _) = Source();
        using var _host = host;
        s.clip = Clip("short", 0.5f);
        host.Runtime.Clock.TimeScale = 0f;   // sound runs in real time, as when the upgrade panel freezes the game
        s.Play();
        host.Run(3);
        Assert.True(s.isPlaying);
        Assert.Equal(0.3f, s.time, 1e-4f);
        // Six frames make 0.6 s, past the end of the clip, yet time stops at its length of 0.5 s.
        host.Run(3);
        Assert.False(s.isPlaying);
        Assert.Equal(0.5f, s.time, 1e-4f);

        s.loop = true;          // a finished clip stays finished
        Assert.False(s.isPlaying);
        s.Play();
        host.Run(7);
        Assert.True(s.isPlaying);
        Assert.Equal(0.2f, s.time, 1e-4f);   // 0.7 s into a 0.5 s loop
    }

    [Fact]
    public void Play_after_pause_resumes_where_it_paused_and_another_clip_stops_the_first()
    {
        var (host, s, output) = Source();
        using var _host = host;
        var music = Clip("music", 10f);
        s.clip = music;
        s.loop = true;
        s.volume = 0.3f;
        s.Play();
        host.Run(4);
        s.Pause();
        host.Run(5);
        Assert.False(s.isPlaying);
        Assert.True(s.isPaused);
        Assert.Equal(0.4f, s.time, 1e-4f);
        s.Play();
        host.Run(1);
        Assert.Equal(0.5f, s.time, 1e-4f);

        s.clip = music;          // the same clip again changes nothing
        Assert.True(s.isPlaying);
        // A different clip stops the old one and rewinds to 0; the new one waits for its own Play.
        s.clip = Clip("other", 1f);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
        // Resuming reaches the output as a second Play, and the Stop names the clip that was
        // playing, not its replacement.
        Assert.Equal(new[] { "Play music", "Pause music", "Play music", "Stop music" },
                     output.Calls.Select(c => c.Kind + " " + c.Clip!.name));
        Assert.All(output.Calls, c => Assert.Equal(0.3f, c.Volume));
    }

    [Fact]
    public void One_shots_need_an_enabled_source_and_disabling_it_stops_everything_it_plays()
    {
        var (host, s, output) = Source();
        using var _host = host;
        var hit = Clip("hit", 0.2f);
        s.volume = 0.5f;
        s.PlayOneShot(hit, 0.5f);
        // A null clip is ignored without a call to the output, or the Single check below would
        // find two.
        s.PlayOneShot(null);
        Assert.False(s.isPlaying);               // a one-shot is not the source's clip
        s.enabled = false;
        s.PlayOneShot(hit);
        s.clip = hit;
        s.Play();

        var c = Assert.Single(output.Calls, x => x.Kind == AudioCallKind.PlayOneShot);
        // The one-shot's volume is scaled by the source's: 0.5 * 0.5 = 0.25.
        Assert.Equal((0.25f, "hit"), (c.Volume, c.Clip!.name));
        // With Stop as the last call, the Play made while disabled never reached the output.
        Assert.Equal(AudioCallKind.Stop, output.Calls[^1].Kind);   // disabling told the output
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_deferred_clip_renders_once_when_first_asked_and_must_keep_its_announced_length()
    {
        int renders = 0;
        var clip = AudioClip.Deferred("later", 1000, 500, () => { renders++; return new short[500]; });
        // The length comes from the announced numbers, 500 / 1000 = 0.5 s, so asking for it does
        // not render.
        Assert.Equal((false, 0.5f), (clip.IsRendered, clip.length));
        // Eight reads, possibly on several threads at once, must share a single render.
        Parallel.For(0, 8, _ => Assert.Equal(500, clip.Data.Length));
        Assert.Equal((true, 1), (clip.IsRendered, renders));

        var wrong = AudioClip.Deferred("wrong", 1000, 500, () => new short[499]);
        // The mismatch shows only when the samples are asked for, since creating the clip renders
        // nothing.
        Assert.Throws<InvalidOperationException>(() => wrong.Data);
    }
}
