using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Tests.Game.Flow;

public class FirstTouchTests
{
    [Fact]
    public void The_first_touch_is_reported_once_per_game_and_not_on_an_interface_element()
    {
        using var g = new TestGame(seed: 1, debugKeys: true, startPlaying: false);
        var button = g.Scene.CreateObject("Button").AddComponent<UiElement>();
        button.anchor = button.pivot = Vector2.Zero;
        button.size = new Vector2(100, 100);
        button.raycastTarget = true;
        g.Step();
        int touches = 0;
        g.Hub.OnFirstTouchOccured += () => touches++;

        g.Input.PointerDown(50, 50);      // on the button
        g.Step();
        g.Input.PointerMove(300, 600);    // still held, now over the open scene: it began earlier
        g.Step(3);
        Assert.Equal(0, touches);
        Assert.False(g.Data.bIsFirstTouchOccured);
        g.Input.PointerUp();
        g.Step();

        g.Input.PointerDown(300, 600);
        g.Step();
        Assert.Equal(1, touches);
        Assert.True(g.Data.bIsFirstTouchOccured);
        g.Input.PointerUp();
        g.Step();
        g.Input.PointerDown(200, 500);
        g.Step();
        Assert.Equal(1, touches);

        // A new game clears the flag: its first touch counts again.
        g.Input.PointerUp();
        g.Step();
        g.Motor.StartGameInstantly(true);
        g.Input.PointerDown(200, 500);
        g.Step();
        Assert.Equal(2, touches);
    }

    [Fact]
    public void The_run_lasts_as_long_as_the_game_is_played()
    {
        using var g = new TestGame(seed: 1, debugKeys: true, startPlaying: false);
        g.Step();
        g.Host.RunSeconds(2f);
        g.Motor.PauseGame();
        g.Host.RunSeconds(1f);            // paused time does not count
        // The first frame starts the level and counts too: 1 + 120 frames of 1/60 s.
        Assert.Equal(121 / 60f, g.Data.fRunDuration, 1e-5f);
        g.Motor.ResumeGame();
        g.Host.RunSeconds(1f);
        g.Hub.FailLevel();
        g.Step(10);                       // finished: the clock stands
        Assert.Equal(181 / 60f, PlayerStatsManager.GetTotalPlayDuration(), 1e-5f);
        Assert.Equal((float)g.Data.fRunDuration, PlayerStatsManager.GetTotalPlayDuration());
    }
}
