using Tolvane.Engine;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Game.Ui;

/// <summary>
/// What a new player is shown around the battles: the aiming hint in the first one, the way to the next wave
/// and back after a retry, no first-play arrow while a battle is on, and the bar of waves cleared.
/// </summary>
public class BattleGuidanceTests
{
    /// <summary>Plays the battle on: aims with the gunner (or not) until the player is off the cannon.</summary>
    static void Fight(TestGame g, Gunner? gunner, float maxSeconds = 120f)
    {
        for (int i = 0; i < g.Frames(maxSeconds) && g.Player.State == PlayerStates.OnBattle && g.Motor.IsPlaying(); i++)
        {
            gunner?.Aim();
            g.Step();
        }
        gunner?.Lift();
        g.Step();
    }

    static bool Shown(SceneObject? o) => o != null && o.activeInHierarchy;

    [Fact]
    public void The_first_battle_of_a_new_game_shows_the_aiming_hint_until_the_cannon_has_been_turned_and_no_stick_ring_over_it()
    {
        using var g = new TestGame();
        var h = g.Hud;
        g.ManTheCannon();
        Assert.True(Shown(h.aimHint));
        var found = new List<UiText>();
        h.aimHint!.GetComponentsInChildren(found);
        var texts = found.Select(t => t.text).ToList();
        Assert.Equal(new[] { UiStrings.AimHint, UiStrings.AimKeysHint }, texts);
        // The hand drags left and right.
        var hand = h.aimHint.GetComponentInChildren<UiBob>()!;
        Assert.True(hand.travel.X > 0f && hand.travel.Y == 0f);

        // A press in the stick's area aims; no stick comes up there (its ring would hide the cannon).
        g.Input.PointerDown(TestGame.StickOrigin.X, TestGame.StickOrigin.Y);
        g.Step();
        Assert.False(h.joystickImage.IsPointerHeld);
        // A small turn leaves the hint; a clear one (more than 15 degrees all told) takes it away.
        g.Input.PointerMove(TestGame.StickOrigin.X + 40f, TestGame.StickOrigin.Y);
        g.Step(2);
        Assert.True(Shown(h.aimHint));
        g.Input.PointerMove(TestGame.StickOrigin.X - 40f, TestGame.StickOrigin.Y);
        g.Step(2);
        Assert.False(Shown(h.aimHint));
        Assert.False(h.joystickImage.IsPointerHeld);
        g.Release();

        // Aimed once, it does not come back in the next battle; after it the stick walks again.
        Fight(g, new Gunner(g));
        Assert.Equal(PlayerStates.OnBase, g.Player.State);
        g.PressStick();
        g.Push(1f, 0f);
        g.Step();
        Assert.True(h.joystickImage.IsPointerHeld);
        g.Release();
        g.WalkTo(g.ZoneX(Tags.FightZone) + 1f);
        g.ManTheCannon();
        Assert.False(Shown(h.aimHint));
    }

    [Fact]
    public void The_aiming_hint_goes_once_the_keys_turn_the_cannon_and_a_saved_game_never_shows_it()
    {
        string folder;
        using (var g = new TestGame())
        {
            var h = g.Hud;
            g.ManTheCannon();
            Assert.True(Shown(h.aimHint));
            // 90 degrees a second: a tenth of a second is not yet a clear turn, three tenths are.
            g.Input.KeyDown(Key.Left);
            g.StepSeconds(0.1f);
            Assert.True(Shown(h.aimHint));
            g.StepSeconds(0.2f);
            g.Input.KeyUp(Key.Left);
            g.Step();
            Assert.False(Shown(h.aimHint));
            g.Host.Quit();
            folder = g.Folder;
            g.KeepFolder = true;
        }

        // A player whose first battle is behind them (a saved game) mans the cannon without it.
        using var again = new TestGame(folder: folder);
        Assert.False(again.Hud.firstPlay);
        again.ManTheCannon();
        Assert.False(Shown(again.Hud.aimHint));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_player_who_leaves_before_aiming_is_taught_at_the_next_start(bool inTheFirstBattle)
    {
        string folder;
        using (var g = new TestGame())
        {
            if (inTheFirstBattle)
            {
                g.ManTheCannon();
                Assert.True(Shown(g.Hud.aimHint));
                g.StepSeconds(2f);
            }
            else
            {
                g.WalkTo(g.ZoneX(Tags.UpgradeZone));
                for (int i = 0; i < 200 && g.Player.firstPlay; i++) g.Step();
                g.Tap();
                g.StepSeconds(1f);
            }
            g.Host.Quit();
            folder = g.Folder;
            g.KeepFolder = true;
        }

        using var again = new TestGame(folder: folder);
        again.ManTheCannon();
        Assert.True(Shown(again.Hud.aimHint), "the cannon was never turned, so the hint is still due");
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, false)]
    public void A_record_from_before_the_hint_was_kept_shows_it_only_on_level_1(int level, bool shown)
    {
        using var g = new TestGame(seedStore: p =>
        {
            p.SetInt("Stats_MaxFinishedLevel", level - 1);
            p.SetString("playerPrefsData", $"{{ \"firstPlay\": false, \"currentLevel\": {level} }}");
        });
        g.ManTheCannon();
        Assert.Equal(shown, Shown(g.Hud.aimHint));
    }

    [Fact]
    public void Between_waves_and_after_a_retry_a_hint_and_the_arrow_show_the_battle_pad_until_the_next_wave_starts()
    {
        using var g = new TestGame();
        var h = g.Hud;
        // A new player who goes to battle before digging: the arrow to the digging pad goes with the battle.
        Assert.True(h.onboardingDiggingArrow.gameObject.activeSelf);
        g.ManTheCannon();
        var arrows = new[] { h.onboardingDiggingArrow, h.onboardingUpdateArrow, h.onboardingBattleArrow };
        Assert.All(arrows, a => Assert.False(a.gameObject.activeSelf));
        Assert.False(Shown(h.waveHint) || Shown(h.battlePadArrow?.gameObject));

        Fight(g, new Gunner(g));
        Assert.Equal(2, g.Data.nStageNumber);
        Assert.True(Shown(h.waveHint) && Shown(h.battlePadArrow!.gameObject));
        Assert.Equal(UiStrings.NextWaveHint + "2", h.waveHintText!.text);
        Assert.All(arrows, a => Assert.False(a.gameObject.activeSelf));
        // Standing on the pad does nothing; the hint stays until the next wave starts.
        g.StepSeconds(5f);
        Assert.True(Shown(h.waveHint) && Shown(h.battlePadArrow.gameObject));
        g.WalkTo(g.ZoneX(Tags.FightZone) + 1f);
        Assert.True(Shown(h.waveHint));
        g.ManTheCannon();
        Assert.False(Shown(h.waveHint) || Shown(h.battlePadArrow.gameObject));

        // The second wave lost: the retry shows the way back to the pad.
        Fight(g, null);
        Assert.Equal(GameState.FINISHED, g.Motor.gameState);
        g.StepSeconds(1f);
        g.Click(g.Button(UiNames.FinishPlay));
        Assert.Equal((GameState.PLAYING, 1, 1), (g.Motor.gameState, g.Data.nLevelNumber, g.Data.nStageNumber));
        Assert.True(Shown(h.waveHint) && Shown(h.battlePadArrow.gameObject));
        Assert.Equal(UiStrings.RetryHint, h.waveHintText.text);
        Assert.All(arrows, a => Assert.False(a.gameObject.activeSelf));
        g.WalkTo(g.ZoneX(Tags.FightZone) + 1f);
        Assert.True(Shown(h.waveHint));
        g.ManTheCannon();
        Assert.False(Shown(h.waveHint) || Shown(h.battlePadArrow.gameObject));
        Assert.All(arrows, a => Assert.False(a.gameObject.activeSelf));
    }

    // Every way a new game can begin with the character still on the battle pad, which takes it only once left.
    [Theory]
    [InlineData(UiNames.HudExit)]
    [InlineData(UiNames.PauseExit)]
    [InlineData("won")]
    public void A_new_game_that_begins_on_the_battle_pad_says_to_step_off_and_on_and_one_that_begins_off_it_does_not(string way)
    {
        using var g = new TestGame(debugKeys: true);
        var h = g.Hud;
        g.ManTheCannon();
        g.StepSeconds(3f);
        if (way == "won")
        {
            g.PressKey(Key.W);
            g.StepSeconds(1f);
            g.Click(g.Button(UiNames.FinishPlay));
        }
        else
        {
            if (way == UiNames.PauseExit)
            {
                g.Click(g.Button(UiNames.HudPause));
                g.StepSeconds(0.5f);
            }
            g.Click(g.Button(way));
            g.StepSeconds(1f);
            g.Click(g.Button(UiNames.MainPlay));
        }
        Assert.Equal((GameState.PLAYING, 1), (g.Motor.gameState, g.Data.nStageNumber));
        g.Step();
        Assert.True(Shown(h.waveHint) && Shown(h.battlePadArrow!.gameObject));
        Assert.Equal(UiStrings.NextWaveHint + "1", h.waveHintText!.text);
        g.WalkTo(g.ZoneX(Tags.FightZone) + 1f);
        g.ManTheCannon();
        Assert.False(Shown(h.waveHint) || Shown(h.battlePadArrow.gameObject));

        // Left again from the cannon, then from beside the pad: that next game says nothing.
        g.StepSeconds(3f);
        g.Click(g.Button(UiNames.HudExit));
        g.StepSeconds(1f);
        g.Click(g.Button(UiNames.MainPlay));
        g.Step();
        Assert.True(Shown(h.waveHint));
        g.WalkTo(g.ZoneX(Tags.FightZone) + 1f);
        g.Click(g.Button(UiNames.HudExit));
        g.StepSeconds(1f);
        g.Click(g.Button(UiNames.MainPlay));
        g.Step();
        Assert.False(Shown(h.waveHint) || Shown(h.battlePadArrow.gameObject));
    }

    [Fact]
    public void The_bar_between_the_level_badges_fills_with_the_waves_cleared_and_empties_at_every_new_game()
    {
        using var g = new TestGame();
        var bar = g.Hud.sliderLevelProgress!;
        var raised = new List<(float, float, float)>();
        g.Hub.OnLevelProgressValueChanged += (a, b, v) => raised.Add((a, b, v));
        float Filled() => (bar.value - bar.minValue) / (bar.maxValue - bar.minValue);
        Assert.Equal(0f, Filled());

        var gunner = new Gunner(g);
        for (int wave = 1; wave <= 3; wave++)
        {
            if (wave > 1) g.WalkTo(g.ZoneX(Tags.FightZone) + 1f);
            g.ManTheCannon();
            Assert.Equal((wave - 1) / 3f, Filled(), 4);
            Fight(g, gunner);
            Assert.Equal(wave / 3f, Filled(), 4);
        }
        Assert.Equal(GameState.FINISHED, g.Motor.gameState);
        Assert.Equal(new[] { (0f, 3f, 1f), (0f, 3f, 2f), (0f, 3f, 3f) }, raised);

        // The next level starts empty, and so does a retry after a loss.
        g.StepSeconds(1f);
        g.Click(g.Button(UiNames.FinishPlay));
        Assert.Equal((2, 0f), (g.Data.nLevelNumber, Filled()));
        g.WalkTo(g.ZoneX(Tags.FightZone) + 1f);
        g.ManTheCannon();
        Fight(g, gunner);
        Assert.Equal(1f / 3f, Filled(), 4);
        g.WalkTo(g.ZoneX(Tags.FightZone) + 1f);
        g.ManTheCannon();
        Fight(g, null);
        Assert.Equal(GameState.FINISHED, g.Motor.gameState);
        g.StepSeconds(1f);
        g.Click(g.Button(UiNames.FinishPlay));
        Assert.Equal((2, 0f), (g.Data.nLevelNumber, Filled()));
    }

    [Fact]
    public void On_a_new_games_battle_pad_before_the_upgrades_a_hint_says_to_open_them_first_and_goes_when_left()
    {
        using var g = new TestGame();
        var h = g.Hud;
        Assert.True(g.Player.firstPlay);
        g.WalkTo(g.ZoneX(Tags.FightZone));
        g.StepSeconds(2f);
        Assert.Equal(PlayerStates.OnBase, g.Player.State);
        Assert.True(Shown(h.waveHint));
        Assert.Equal(UiStrings.BattleLockedHint, h.waveHintText!.text);

        g.WalkTo(g.ZoneX(Tags.DigZone) - 3f);
        g.Step();
        Assert.False(Shown(h.waveHint));

        // Once the panel has been seen the pad takes the player, with no such hint.
        g.ManTheCannon();
        Assert.False(Shown(h.waveHint));
        Assert.True(Shown(h.aimHint));
    }
}
