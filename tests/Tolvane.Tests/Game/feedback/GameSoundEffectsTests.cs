/*
 * Plays a headless TestGame and checks which one-shot clips reach its sound recorder, by clip name
 * and order. Each test notes the number of recorded calls, acts through keys, buttons, hub calls
 * or run data, and then has Effects list only the clips recorded after that mark. The mark has to
 * be taken after the set-up, or sounds made on the way there would be counted too. Where a sound
 * should come only with a change of state, the test steps a frame before looking, so that a late
 * or unwanted clip would show.
 */
using Tolvane.Engine;

namespace Tolvane.Tests.Game.Feedback;

public class GameSoundEffectsTests
{
    /// <summary>
    /// Skips the first `from` calls, then keeps the PlayOneShot ones. Music goes out as another
    /// kind of call, which is why the last test can find no effects although the newest call is a
    /// music track.
    /// </summary>
    static List<string> Effects(TestGame g, int from = 0)
        => g.Sound.Calls.Skip(from).Where(c => c.Kind == AudioCallKind.PlayOneShot).Select(c => c.Clip!.name).ToList();

    [Fact]
    public void Digging_down_plays_a_hit_for_every_ram_in_turn_and_a_crumble_for_every_block_that_breaks()
    {
        using var g = new TestGame(seed: 7);
        g.RideDown();
        var struck = new List<SceneObject>();
        // One entry per ram, so a block struck three times is listed three times: the count gives
        // the rams, and Distinct gives the blocks.
        g.Hub.OnPlayerDigTheCube += (cube, _) => struck.Add(cube);
        int from = g.Sound.Calls.Count;

        g.Input.KeyDown(Key.Down);
        g.StepSeconds(4f);
        g.Input.KeyUp(Key.Down);
        g.Step();

        var played = Effects(g, from);
        var hits = played.Where(n => n.StartsWith("Sfx_Hit_0", StringComparison.Ordinal)).ToList();
        Assert.True(struck.Count >= 4, $"only {struck.Count} rams");
        // The hit clips go round in fours: rams 0 to 4 expect 01, 02, 03, 04, 01. The check above
        // for at least four rams makes sure the whole round is heard.
        Assert.Equal(Enumerable.Range(0, struck.Count).Select(i => $"Sfx_Hit_0{i % 4 + 1}"), hits);
        // A struck block that is inactive by now counts as broken. Distinct is needed because
        // several rams on one block must still give a single crumble.
        int broken = struck.Distinct().Count(b => !b.activeInHierarchy);
        Assert.True(broken > 0);
        Assert.Equal(broken, played.Count(n => n == "Sfx_InGame_Obstacle_Trash"));
        Assert.Equal(g.Events.Count(e => e.StartsWith("Gem ", StringComparison.Ordinal)), played.Count(n => n == "Sfx_InGame_Grabbed_Gem"));
    }

    [Fact]
    public void A_block_sounds_its_break_as_it_breaks_and_a_struck_block_leaving_otherwise_is_silent()
    {
        using var g = new TestGame(seed: 7);
        // Gems sit in the same field as the blocks, so they are left out by tag before two blocks
        // are picked.
        var blocks = g.InUse().Where(c => !c.gameObject.CompareTag("Gem")).Take(2).ToList();
        var (cracked, struck) = (blocks[0], blocks[1]);
        // Health 3 lies between the two ram strengths used below: a ram of 5 breaks the block, a
        // ram of 1 only cracks it.
        cracked.cubeHealth = struck.cubeHealth = 3;
        int from = g.Sound.Calls.Count;

        // A ram that breaks the block: the crumble plays within the dig itself, no frame later.
        g.Hub.PlayerDigTheCube(cracked.gameObject, 5f);
        Assert.False(cracked.gameObject.activeInHierarchy);
        Assert.Equal(new[] { "Sfx_Hit_01", "Sfx_InGame_Obstacle_Trash" }, Effects(g, from));

        // A ram that only cracks it, then the block goes back to the pool for another reason (the level's
        // end returns the whole field): it did not break, so it makes no crumble.
        g.Hub.PlayerDigTheCube(struck.gameObject, 1f);
        g.Pool.ReleasePooledObject(struck.gameObject, false);
        g.Step();
        // Sfx_Hit_02 shows the hit round carrying on from the first block to the second. The list
        // ending there, a frame after the release, shows that no crumble follows.
        Assert.Equal(new[] { "Sfx_Hit_01", "Sfx_InGame_Obstacle_Trash", "Sfx_Hit_02" }, Effects(g, from));
    }

    [Fact]
    public void Earnings_kills_hits_on_the_base_waves_and_purchases_have_their_sounds_and_spending_is_silent()
    {
        using var g = new TestGame(debugKeys: true);
        int from = g.Sound.Calls.Count;
        g.Data.SetGems(3);                 // a load banked
        g.Data.SetCoins(1);                // a kill's coin
        g.Data.IncreaseCoins(-1);          // an upgrade's price: no event, no sound
        g.Step();
        // Announces the total left after the spending, with nothing earned. The expected list
        // holds just two coin sounds, one for each SetCoins call, so this one must stay silent.
        g.Hub.ChangeCoinsAmount(g.Data.nCoins);
        g.Data.SetCoins(1);

        var walker = g.Scene.CreateObject("Walker");
        walker.tag = Tags.BasicEnemy;
        var plane = g.Scene.CreateObject("Plane");
        plane.tag = Tags.PlaneEnemy;
        var survivor = g.Scene.CreateObject("Survivor");
        survivor.tag = Tags.BasicEnemy;
        // All three are hit alike, but only the walker and the plane are switched off afterwards.
        // The survivor shares the walker's tag, so a sound made for the hit itself would add a
        // second Sfx_Ingame_Enemy_Died.
        foreach (var e in new[] { walker, plane, survivor }) g.Hub.EnemyGotHit(e, 5f);
        walker.SetActive(false);          // killed: back to the pool
        plane.SetActive(false);
        g.Step();

        g.Hub.EnemyHitsTheBase(5f);
        g.Hub.CompleteStage();             // the first wave
        g.Hub.DiggerSpeedUpgrade(0.5f, 10, 2);
        // Order counts here. The second row is the walker, then the plane; the third is the hit on
        // the base, the finished wave and the purchase.
        Assert.Equal(new[]
        {
            "Sfx_Menu_Coins_Collected", "Sfx_InGame_Grabbed_Coin", "Sfx_InGame_Grabbed_Coin",
            "Sfx_Ingame_Enemy_Died", "Sfx_Ingame_Enemy_Destroyed",
            "Sfx_InGame_Obstacle_Static_Vehicle", "Sfx_InGame_Grabbed_MagicBox", "Sfx_Menu_Inventory_Button_Buy_OnClick",
        }, Effects(g, from));
    }

    [Fact]
    public void Every_cannon_shot_has_its_sound()
    {
        using var g = new TestGame();
        g.ManTheCannon();
        int from = g.Sound.Calls.Count;
        // A ball that is in flight now and was not in the frame before has just been fired.
        var seen = new HashSet<SceneObject>(g.InPlay(LayerNames.Cannonball));
        int fired = 0;
        // 180 frames of 1/60 s make the 3 s named in the failure message.
        for (int i = 0; i < 180; i++)
        {
            g.Step();
            var now = g.InPlay(LayerNames.Cannonball);
            fired += now.Count(b => !seen.Contains(b));
            // The set is replaced each frame, not added to, so a ball object that leaves play and
            // is fired again counts as another shot.
            seen = new HashSet<SceneObject>(now);
        }
        Assert.True(fired >= 2, $"only {fired} shots in 3 s");
        Assert.Equal(fired, Effects(g, from).Count(n => n == "Sfx_InGame_Grabbed_DestructorBomb"));
    }

    [Fact]
    public void Buttons_click_the_play_buttons_with_the_main_click_and_the_others_with_the_standard_one()
    {
        using var g = new TestGame(debugKeys: true);
        g.StepSeconds(1f);
        int from = g.Sound.Calls.Count;
        g.Click(g.Button(UiNames.HudPause));
        g.StepSeconds(0.5f);
        g.Click(g.Button(UiNames.PauseResume));
        g.StepSeconds(0.5f);
        // With debug keys on, W finishes the level, which brings up the screen whose play button
        // is clicked next.
        g.PressKey(Key.W);
        g.StepSeconds(1f);
        g.Click(g.Button(UiNames.FinishPlay));
        g.Step();
        var clicks = Effects(g, from).Where(n => n.StartsWith("Sfx_Menu_Button_OnClick", StringComparison.Ordinal)).ToList();
        // Pause and resume give the two standard clicks; the finish screen's play button gives the
        // main one.
        Assert.Equal(new[] { "Sfx_Menu_Button_OnClick_Standard_1", "Sfx_Menu_Button_OnClick_Standard_1", "Sfx_Menu_Button_OnClick_Main_1" }, clicks);

        // The effects switch holds for clicks too.
        GameSettingsManager.SetSoundFxIsEnabled(0);
        from = g.Sound.Calls.Count;
        g.StepSeconds(1f);
        g.Click(g.Button(UiNames.HudPause));
        g.Step();
        Assert.DoesNotContain(Effects(g, from), n => n.StartsWith("Sfx_Menu_Button_OnClick", StringComparison.Ordinal));
    }

    [Fact]
    public void The_last_wave_sounds_the_win_alone_and_a_loss_sounds_the_players_end()
    {
        using var g = new TestGame(debugKeys: true);
        // On the last stage CompleteStage wins the level, so the win clip is expected in place of
        // the Sfx_InGame_Grabbed_MagicBox that an earlier wave makes.
        g.Data.nStageNumber = g.Data.nStagesCount;
        int from = g.Sound.Calls.Count;
        g.Hub.CompleteStage();
        Assert.Equal(new[] { "Sfx_InGame_Grabbed_PointMultiplier" }, Effects(g, from));

        // The level has just been won, so a new game must be running before L can lose it. The
        // mark is taken again afterwards to leave out whatever the restart plays.
        g.Motor.StartGameInstantly(false);
        from = g.Sound.Calls.Count;
        g.PressKey(Key.L);
        Assert.Equal(new[] { "Sfx_Ingame_Player_Died" }, Effects(g, from));
    }

    [Fact]
    public void With_effects_switched_off_nothing_the_player_does_makes_a_sound()
    {
        using var g = new TestGame(debugKeys: true);
        GameSettingsManager.SetSoundFxIsEnabled(0);
        int from = g.Sound.Calls.Count;
        // A dig, banked gems, a hit on the base and then a win by W: each of these makes a sound
        // in the tests above while the switch is on.
        g.Hub.PlayerDigTheCube(g.BlockAt(3, 4)!.gameObject, 50f);
        g.Data.SetGems(2);
        g.Hub.EnemyHitsTheBase(1f);
        g.Step();
        g.PressKey(Key.W);
        Assert.Empty(Effects(g, from));
        Assert.Equal("Track_InGame_Finished", g.Sound.Calls[^1].Clip!.name);   // the music is the music switch's business
    }
}
