using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Tests.Game.Player;

public class ZoneTests
{
    [Fact]
    public void Standing_in_the_digging_zone_fills_for_a_second_and_a_half_then_the_trip_out_takes_two_seconds()
    {
        using var g = new TestGame();
        var pad = g.Scene.FindObject("DigZone")!.GetComponent<ZonePad>()!;
        g.WalkTo(g.ZoneX("DigZone"));
        Assert.True(g.Player.onDigZone);

        // Counting: one decal a frame with the raw seconds, the pad filling with them.
        float counter = 0f;
        int frames = 0;
        while (g.Player.digZoneCounter >= counter && frames < 200)
        {
            counter = g.Player.digZoneCounter;
            g.Step();
            frames++;
        }
        float started = g.Time;
        // The last count below the threshold, 90 frames of 1/60 s (summed in floats a hair under 1.5); the
        // trip starts once the count is past 1.5 s, so on the 91st frame, the 91st decal.
        Assert.Equal(1.5f, counter, 1e-5f);
        Assert.Equal(0f, g.Player.digZoneCounter);
        Assert.Equal(1f, pad.Fill);
        Assert.Equal(91, g.Count("DiggingZoneDecal"));
        Assert.Equal(0, g.Count("SwitchToDigging"));

        // The state waits for the whole routine; walking never brings the zone back meanwhile.
        while (g.Player.State == PlayerStates.OnBase && g.Time - started < 3f) g.Step();
        // Waits of 0.5, 0.5 and 1 s, 30, 30 and 60 frames: the clock's total is a double, so each wait ends on
        // the frame it is due (a float sum of 1/60 s steps fell a hair short and ended each a frame late).
        Assert.Equal(30 + 30 + 60, g.Frames(g.Time - started));
        Assert.Equal(1, g.Count("SwitchToDigging"));
        Assert.False(g.Player.playerBody!.activeSelf);
        Assert.Same(g.Rig.diggingCam, g.Rig.ActiveView);
        Assert.Contains(g.Haptics.Requests, r => r.StartsWith("Pulse MediumImpact"));
        // The pad lets go once the counting has stopped.
        Assert.Equal(0f, pad.Fill);
    }

    [Fact]
    public void Leaving_a_zone_before_it_fills_resets_its_counter_and_hides_the_indicator()
    {
        using var g = new TestGame();
        g.WalkTo(g.ZoneX("DigZone"));
        g.StepSeconds(0.9f);
        // Counted since the zone's edge: the 16 frames of walking on to its middle and the walk's last
        // frame, then 0.9 s, 54 frames.
        Assert.Equal((17 + 54) / 60f, g.Player.digZoneCounter, 1e-5f);

        g.WalkTo(0.3f);
        Assert.False(g.Player.onDigZone);
        Assert.Equal(0f, g.Player.digZoneCounter);
        Assert.Equal(1, g.Count("ZoneExit"));

        // Back in, the count starts from nothing: 1.5 s more are needed.
        g.WalkTo(g.ZoneX("DigZone"));
        g.StepSeconds(1f);
        Assert.Equal(PlayerStates.OnBase, g.Player.State);
        Assert.Equal((17 + 60) / 60f, g.Player.digZoneCounter, 1e-5f);
    }

    [Fact]
    public void The_frame_the_pointer_goes_down_freezes_walking_and_counting_for_that_frame_only()
    {
        using var g = new TestGame();
        g.WalkTo(g.ZoneX("DigZone") - 0.2f);
        // Walking right with the key while standing in the zone.
        g.Input.KeyDown(Key.Right);
        g.Step();
        float x = g.Body.position.X, c = g.Player.digZoneCounter;

        // A press high on the screen (outside the stick) leaves the keys driving.
        g.Input.PointerDown(270f, 120f);
        g.Step();
        Assert.Equal(x, g.Body.position.X);
        Assert.Equal(c, g.Player.digZoneCounter);

        g.Step();
        Assert.True(g.Body.position.X > x);
        Assert.True(g.Player.digZoneCounter > c);
    }

    [Fact]
    public void In_a_new_game_the_battle_zone_stays_shut_until_the_upgrade_panel_has_opened()
    {
        using var g = new TestGame();
        Assert.True(g.Player.firstPlay);
        g.WalkTo(g.ZoneX("FightZone"));
        Assert.True(g.Player.onFightZone);
        g.StepSeconds(3f);
        Assert.Equal(PlayerStates.OnBase, g.Player.State);
        Assert.Equal(0, g.Count("BattleZoneDecal"));

        // The upgrade zone opens the panel after 1.5 s; closing it (a tap on the open scene) keeps it from opening again.
        g.WalkTo(g.ZoneX("UpgradeZone"));
        g.StepSeconds(1.6f);
        Assert.Equal(1, g.Count("UpgradeZone"));
        Assert.False(g.Player.firstPlay);
        g.Tap();
        g.StepSeconds(2f);
        Assert.Equal(1, g.Count("UpgradeZone"));

        g.WalkTo(g.ZoneX("FightZone"));
        g.StepSeconds(1.6f);
        Assert.Equal(PlayerStates.OnBattle, g.Player.State);
        Assert.Equal(1, g.Count("SwitchToBattle"));
        Assert.Same(g.Rig.fightCam, g.Rig.ActiveView);
    }

    [Fact]
    public void Once_the_wave_is_cleared_the_cannon_sends_the_player_back_to_the_base_and_the_zone_works_again()
    {
        using var g = new TestGame();
        g.WalkTo(g.ZoneX("UpgradeZone"));
        g.StepSeconds(1.6f);
        g.Tap();
        g.WalkTo(g.ZoneX("FightZone"));
        while (g.Player.State != PlayerStates.OnBattle && g.Time < 30f) g.Step();
        Assert.Equal(PlayerStates.OnBattle, g.Player.State);

        // The cannon holds the player while the wave is out, then every enemy falls at once.
        float endedAt = -1f;
        g.Hub.OnEnemySpawnEnded += () => endedAt = g.Time;
        while (endedAt < 0f && g.Time < 60f) g.Step();
        g.StepSeconds(1f);
        Assert.Equal(PlayerStates.OnBattle, g.Player.State);
        Assert.Equal(0, g.Count("SwitchToBase"));
        foreach (var e in g.Scene.FindAll<Enemy>()) g.Hub.EnemyGotHit(e.gameObject, 1000f);
        Assert.Null(g.Scene.FindFirst<Enemy>());
        float cleared = g.Time;

        while (g.Player.State == PlayerStates.OnBattle && g.Time - cleared < 5f) g.Step();
        Assert.Equal(PlayerStates.OnBase, g.Player.State);
        // Counting starts once the wave has been sent: the first look comes when 3 s of frames have added up.
        Assert.Equal(TestGame.FramesToPass(3f, g.TimeStep), g.Frames(g.Time - endedAt));
        Assert.Equal(1, g.Count("SwitchToBase"));
        Assert.Same(g.Rig.baseCam, g.Rig.ActiveView);

        // Standing on in the zone does not man the cannon again...
        g.StepSeconds(2f);
        Assert.Equal(PlayerStates.OnBase, g.Player.State);
        Assert.Equal(1, g.Count("SwitchToBattle"));
        // ...but walking out and back in does.
        g.WalkTo(0.3f);
        g.WalkTo(g.ZoneX("FightZone"));
        g.StepSeconds(1.6f);
        Assert.Equal(2, g.Count("SwitchToBattle"));
    }

    [Fact]
    public void Walking_stops_at_the_base_edge_and_a_released_stick_faces_the_camera()
    {
        using var g = new TestGame();
        var anim = g.Player.playerBodyAnimator!;
        g.Input.KeyDown(Key.Right);
        g.StepSeconds(0.3f);
        Assert.False(anim.GetBool("isIdle"));
        Assert.Equal(90f, g.Body.eulerAngles.Y, 3);
        g.StepSeconds(3f);
        float along = g.Body.localPosition.Y;
        // The bound is tested before a step of 3.4/60: 57 steps are 3.23, the 58th passes 3.25 and is the last.
        Assert.Equal(58 * 3.4f / 60f, along, 1e-5f);
        Assert.Equal(along, g.Body.position.X - g.Root.position.X, 4);

        g.Input.KeyUp(Key.Right);
        g.Step(2);
        Assert.True(anim.GetBool("isIdle"));
        Assert.True(MathX.Angle(g.Body.rotation, MathX.Euler(0f, 180f, 0f)) < 0.01f);
    }

    [Fact]
    public void A_touch_on_the_stick_counts_as_the_levels_first_touch()
    {
        using var g = new TestGame();
        Assert.False(g.Data.bIsFirstTouchOccured);
        g.PressStick();
        Assert.True(g.Data.bIsFirstTouchOccured);
        g.Push(1f, 0f);
        g.StepSeconds(0.5f);
        Assert.True(g.Body.position.X > 1f);
    }

    [Fact]
    public void A_new_player_who_leaves_the_level_while_driving_starts_the_next_one_on_the_base_with_one_arrow()
    {
        using var g = new TestGame();
        var h = g.Hud;
        Assert.True(g.Player.firstPlay);
        g.RideDown();
        g.PressStick();
        g.Push(0f, -1f);
        g.StepSeconds(2f);
        g.Release();
        g.Step();
        g.Click(g.Button(UiNames.HudExit));
        g.StepSeconds(1f);
        g.Click(g.Button(UiNames.MainPlay));
        g.StepSeconds(1f);

        // On its feet on the base, not in a digger parked in a bay that would take it back only once left.
        Assert.Equal((PlayerStates.OnBase, true), (g.Player.State, g.Player.playerBody!.activeSelf));
        Assert.Same(g.Rig.baseCam, g.Rig.ActiveView);
        // The base's layout: the level label without the digger's load under it, and one arrow to follow.
        Assert.Equal((false, true), (h.capacityTextParent.activeSelf, h.waveTextParent.activeSelf));
        var arrows = new[] { h.onboardingDiggingArrow, h.onboardingUpdateArrow, h.onboardingBattleArrow };
        Assert.Single(arrows, a => a.gameObject.activeSelf);
        // Nothing was banked, so nothing can be bought: the arrow is back over the dig pad, not the upgrades.
        Assert.True(h.onboardingDiggingArrow.gameObject.activeSelf);
        // The dig pad takes the character again.
        g.WalkTo(0f);
        g.RideDown();
    }
}
