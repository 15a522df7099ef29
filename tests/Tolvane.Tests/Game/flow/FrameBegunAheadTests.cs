using System.Globalization;
using Tolvane.Engine;

namespace Tolvane.Tests.Game.Flow;

/// <summary>
/// A window begins the game's first frame while it loads (the pool fills and the first level is laid out
/// there) and finishes it as the first frame it shows: the game must play exactly as if stepped whole.
/// </summary>
public class FrameBegunAheadTests
{
    // To the digging zone, down into the field, then back up: the pool, the field, gems and the camera all work.
    static readonly (int frame, ScriptAction action, Key key)[] Trip =
    {
        (30, ScriptAction.KeyDown, Key.Right), (69, ScriptAction.KeyUp, Key.Right),
        (330, ScriptAction.KeyDown, Key.Down), (620, ScriptAction.KeyUp, Key.Down),
        (640, ScriptAction.KeyDown, Key.Up), (700, ScriptAction.KeyUp, Key.Up),
    };

    static (List<string> log, List<string> world) Play(bool beginAhead)
    {
        using var g = new TestGame(seed: 11, startPlaying: false);
        foreach (var (frame, action, key) in Trip) g.Input.Add(new ScriptEvent(null, frame, action, key, default, 0));
        if (beginAhead)
        {
            g.Host.BeginFrame(TestGame.Dt);
            // The first level is laid out before the frame goes on.
            Assert.True(g.Pool.listPooledObjects.Count(o => o.activeInHierarchy) > 100);
            Assert.True(g.Host.FrameBegun);
            g.Host.FinishFrame();
        }
        else g.Step();
        g.Step(720);
        Assert.Contains(g.Events, e => e.StartsWith("Dig ", StringComparison.Ordinal));
        var world = g.Scene.Objects.Where(o => o.activeInHierarchy)
            .Select(o => string.Create(CultureInfo.InvariantCulture, $"{o.name} {o.transform.position.X:0.####} {o.transform.position.Y:0.####} {o.transform.position.Z:0.####}"))
            .Append("next random " + g.Runtime.Random.Range(0, 1_000_000).ToString(CultureInfo.InvariantCulture))
            .ToList();
        return (g.Log.ToList(), world);
    }

    [Fact]
    public void A_first_frame_begun_ahead_plays_as_one_stepped_whole()
    {
        var whole = Play(beginAhead: false);
        var ahead = Play(beginAhead: true);
        Assert.Equal(whole.log, ahead.log);
        Assert.Equal(whole.world, ahead.world);
    }

    [Fact]
    public void A_frame_is_begun_once_and_finished_once()
    {
        using var host = new HeadlessHost();
        host.LoadScene(rt => rt.Scene!);
        Assert.Throws<InvalidOperationException>(() => host.FinishFrame());
        host.BeginFrame(0.02f);
        Assert.Throws<InvalidOperationException>(() => host.BeginFrame(0.02f));
        Assert.Throws<InvalidOperationException>(() => host.Step(0.02f));
        host.FinishFrame();
        Assert.False(host.FrameBegun);
        host.Step(0.02f);
        Assert.Equal(2, host.Runtime.Clock.FrameCount);
    }
}
