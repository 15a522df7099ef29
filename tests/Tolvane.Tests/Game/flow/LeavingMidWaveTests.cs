using Tolvane.Engine;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Game.Flow;

/// <summary>
/// A level left while its wave is on: whichever way the next game is prepared, nothing of the old battle
/// stays behind to strike the base, and leaving reports no result of the level.
/// </summary>
public class LeavingMidWaveTests
{
    /// <summary>Level 1 with its walkers sent far apart, so that the wave is still being sent when the first strikes.</summary>
    static TestGame Game(bool debugKeys = false) => new(debugKeys: debugKeys, tune: c => c.Waves.timeBetweenEachSpawn = 6f);

    /// <summary>Mans the cannon and waits until a walker strikes the base, with balls in flight and more walkers to come.</summary>
    static void IntoTheWave(TestGame g)
    {
        g.ManTheCannon();
        for (int i = 0; i < g.Frames(30f) && g.Player.baseHP >= g.Player.maxBaseHP; i++) g.Step();
        Assert.True(g.Player.baseHP < g.Player.maxBaseHP, "no walker reached the base");
        Assert.NotEmpty(g.Enemies());
        Assert.NotEmpty(g.InPlay(LayerNames.Cannonball));
    }

    static void AssertNothingOfTheBattle(TestGame g)
    {
        Assert.Empty(g.Enemies());
        foreach (var layer in new[] { LayerNames.Enemy, LayerNames.EnemyBullet, LayerNames.EnemyCannon, LayerNames.Cannonball })
            Assert.Empty(g.InPlay(layer));
        Assert.False(g.Player.canCheckEnemies);
    }

    static void AssertNoResult(TestGame g)
    {
        Assert.DoesNotContain(g.Log, l => l.Contains("OnLevelFailed") || l.Contains("OnLevelCompleted"));
        Assert.DoesNotContain(g.AnalyticsNames(), n => n.StartsWith("level_fail") || n.StartsWith("level_complete"));
        Assert.DoesNotContain(g.Sdks.Calls, c => c.ToString().Contains("Fail") || c.ToString().Contains("Complete"));
    }

    [Theory]
    [InlineData(UiNames.HudExit)]
    [InlineData(UiNames.PauseExit)]
    public void A_level_left_mid_wave_then_a_minute_on_the_main_menu_reports_nothing_and_the_next_game_starts_clean(string way)
    {
        using var g = Game();
        int spawnEnded = 0, hits = 0, deathPuffs = 0;
        IntoTheWave(g);
        g.Hub.OnEnemySpawnEnded += () => spawnEnded++;
        int coins = g.Data.nCoins;
        if (way == UiNames.PauseExit)
        {
            g.Click(g.Button(UiNames.HudPause));
            g.StepSeconds(0.5f);
        }
        g.Click(g.Button(way));
        g.Hub.OnEnemyHitToBase += _ => hits++;
        g.Hub.OnEnemyGotHit += (_, _) => deathPuffs++;

        // A minute on the main menu: the base is never struck, no finish screen, no result.
        g.StepSeconds(60f);
        Assert.Equal(UiViewVisibility.Visible, g.Ui.viewMain!.visibility);
        Assert.Equal(UiViewVisibility.NotVisible, g.Ui.viewFinish!.visibility);
        Assert.Equal(GameState.READY_TO_RUN, g.Motor.gameState);
        AssertNothingOfTheBattle(g);
        Assert.Equal((0, 0, 0), (hits, deathPuffs, spawnEnded));
        Assert.Empty(g.InPlay(LayerNames.FX, Tags.DeathFX));
        Assert.Equal(coins, g.Data.nCoins);
        Assert.Equal(g.Player.maxBaseHP, g.Player.baseHP);
        AssertNoResult(g);

        // Play: a new game on the base with no enemy in play, and none of the old wave comes.
        g.Click(g.Button(UiNames.MainPlay));
        Assert.Equal(GameState.PLAYING, g.Motor.gameState);
        Assert.Equal(PlayerStates.OnBase, g.Player.State);
        g.StepSeconds(20f);
        AssertNothingOfTheBattle(g);
        Assert.Equal((0, 0), (hits, spawnEnded));
        AssertNoResult(g);
    }

    [Fact]
    public void A_level_won_by_the_debug_key_mid_wave_leaves_no_enemy_to_the_next_level()
    {
        using var g = Game(debugKeys: true);
        int spawnEnded = 0, hits = 0;
        IntoTheWave(g);
        g.Hub.OnEnemySpawnEnded += () => spawnEnded++;
        g.PressKey(Key.W);
        Assert.Equal(GameState.FINISHED, g.Motor.gameState);
        g.StepSeconds(1f);
        g.Click(g.Button(UiNames.FinishPlay));
        g.Hub.OnEnemyHitToBase += _ => hits++;
        Assert.Equal((GameState.PLAYING, 2), (g.Motor.gameState, g.Data.nLevelNumber));
        g.StepSeconds(20f);
        AssertNothingOfTheBattle(g);
        Assert.Equal((0, 0), (hits, spawnEnded));
        Assert.Equal(g.Player.maxBaseHP, g.Player.baseHP);
    }
}
