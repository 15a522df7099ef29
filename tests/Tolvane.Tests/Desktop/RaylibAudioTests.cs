using Tolvane.Desktop;
using Tolvane.Engine;

namespace Tolvane.Tests.Desktop;

/// <summary>The sound device's side of a clip whose render failed (no device is opened: such a clip never reaches it).</summary>
public class RaylibAudioTests
{
    [Fact]
    public async Task A_clip_that_fails_to_render_is_reported_once_and_plays_nothing()
    {
        using var host = new HeadlessHost();
        var scene = host.LoadScene(rt => rt.Scene!);
        var source = scene.CreateObject("Speaker").AddComponent<AudioSource>();
        var broken = AudioClip.Deferred("Broken", 100, 10, () => throw new InvalidOperationException("no samples"));
        var audio = new RaylibAudio(host.Runtime.Log);
        await audio.Preload(new[] { broken });

        source.clip = broken;
        audio.Play(source);
        audio.PlayOneShot(source, broken, 1f);
        for (int i = 0; i < 3; i++) audio.Update();
        audio.Play(source);

        var faults = host.Runtime.Log.Lines.Where(l => l.Contains("Exception</color> in")).ToList();
        Assert.Equal("<color='red'>Exception</color> in rendering the sound Broken: InvalidOperationException: no samples", Assert.Single(faults));
        Assert.Equal(0, audio.WaitingCount);
        Assert.Equal(3, audio.Calls.Count);   // every request is still written down for the closing summary
    }
}
