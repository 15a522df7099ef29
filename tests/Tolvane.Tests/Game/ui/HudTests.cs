/*
 * Sends the game's events through the hub, the wallet or the player's own walking, and reads back
 * what the HUD shows: active flags, texts, fills, colours and scales. Each test builds its own
 * TestGame, so nothing carries over from one to the next. Some checks follow an event at once and
 * cover what the HUD sets immediately; others step the game first and cover pops, fades and
 * flights. The layout tests force the parts to a known state, fire one switch and compare a
 * snapshot with the expected one.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Game.UI;

/// <summary>The play HUD on the real game scene: its layouts, counters, load, health and badge.</summary>
public class HudTests
{
    // What a layout leaves of the HUD: the load, the digging hint, the zone labels, the level and wave
    // label, the health slider and the zone indicators, each shown or hidden.
    readonly record struct Layout(bool load, bool hint, bool labels, bool wave, bool health, bool indicators);

    /// <summary>
    /// The labels and the indicators count as shown only when all of their group are active, so a
    /// half-shown group reads as hidden.
    /// </summary>
    static Layout Read(ViewPlayController h) => new(h.capacityTextParent.activeSelf, h.collectGemsText.gameObject.activeSelf,
        h.zoneTexts.All(t => t.gameObject.activeSelf), h.waveTextParent.activeSelf, h.healthSlider.gameObject.activeSelf,
        new[] { h.upgradeZoneIndicator, h.diggingZoneIndicator, h.battleZoneIndicator, h.baseZoneIndicator }.All(i => i.gameObject.activeSelf));

    /// <summary>
    /// Must cover the same parts as Read: one missed here would start from the scene's own state,
    /// and a column of -1 would then be compared with the wrong value.
    /// </summary>
    static void SetAll(ViewPlayController h, bool on)
    {
        h.capacityTextParent.SetActive(on);
        h.collectGemsText.gameObject.SetActive(on);
        foreach (var t in h.zoneTexts) t.gameObject.SetActive(on);
        h.waveTextParent.SetActive(on);
        h.healthSlider.gameObject.SetActive(on);
        foreach (var i in new[] { h.upgradeZoneIndicator, h.diggingZoneIndicator, h.battleZoneIndicator, h.baseZoneIndicator }) i.gameObject.SetActive(on);
    }

    // The layouts by the player's state. Each column: 1 shown, 0 hidden, -1 left as it was. The digging hint
    // shows on the first play only, so with the guidance done it too is left as it was.
    [Theory]
    [InlineData("prepared", -1, -1, -1, 1, 0, -1, "LEVEL 7")]
    [InlineData("digging", 1, -1, -1, 0, -1, -1, null)]
    [InlineData("base", 0, 0, 1, 1, -1, 0, "LEVEL 7")]
    [InlineData("battle", -1, -1, 0, 1, 1, 0, "LEVEL 7\nWAVE 2")]
    [InlineData("wave completed", -1, -1, -1, 0, 0, -1, null)]
    public void Each_switch_leaves_its_layout(string after, int load, int hint, int labels, int wave, int health, int indicators, string? waveText)
    {
        // Starting from all shown and then from all hidden is what tells "left as it was" from
        // "set": a part that is always switched on would pass the first round and fail the second.
        foreach (bool before in new[] { true, false })
        {
            // Six finished levels in the store make the current level 7, the number the expected
            // texts carry.
            using var g = new TestGame(seedStore: p => p.SetInt("Stats_MaxFinishedLevel", 6));
            var h = g.Hud;
            h.firstPlay = false;
            // Only the HUD answers: the player's own answers to these events would switch layouts too.
            g.Player.enabled = false;
            g.Data.nStageNumber = 2;
            SetAll(h, before);
            // Emptied so that the expected text can only come from the switch under test.
            h.waveText.text = "";

            switch (after)
            {
                case "prepared": g.Motor.PrepareNewGame(true); break;
                case "digging": g.Hub.SwitchToDigging(); break;
                case "base": g.Hub.SwitchToBase(); break;
                case "battle": g.Hub.SwitchToBattle(); break;
                // The "wave completed" row lands here, so a row for another switch needs a case of
                // its own above.
                default: g.Hub.CompleteStage(); break;
            }

            // With load at -1 the expected value is whatever SetAll put there, true in the first
            // round and false in the second; with 1 or 0 it is the same in both.
            static bool Expect(int column, bool before) => column < 0 ? before : column == 1;
            Assert.Equal(new Layout(Expect(load, before), Expect(hint, before), Expect(labels, before), Expect(wave, before), Expect(health, before), Expect(indicators, before)),
                Read(h));
            if (waveText != null) Assert.Equal(waveText, h.waveText.text);
            if (after == "prepared") Assert.Equal(("7", "8"), (h.textLevelFrom!.text, h.textLevelTo!.text));
        }
    }

    [Theory]
    [InlineData(2, "0/3", 3)]     // a stored capacity of 2 or less shows as 3, and the field keeps the 3
    [InlineData(5, "0/5", 5)]
    public void The_digger_load_shows_from_the_switch_to_digging(int stored, string shown, int kept)
    {
        using var g = new TestGame();
        var h = g.Hud;
        // Set before the switch, which writes the text and may raise the field: 2 becomes 3, while
        // 5 stays 5.
        h.capacity = stored;
        g.Hub.SwitchToDigging();
        Assert.Equal((shown, kept), (h.capacityText.text, h.capacity));
        Assert.True(h.capacityTextParent.activeSelf);
    }

    [Fact]
    public void A_full_load_shows_the_capacity_message_and_a_load_short_of_it_leaves_the_message_as_it_was()
    {
        using var g = new TestGame();
        var h = g.Hud;
        h.firstPlay = false;
        g.Hub.SwitchToDigging();
        Assert.False(h.collectGemsText.gameObject.activeSelf);

        // The capacity comes before the load, so 5 and 4 read "4/5". No gem is handed over; the
        // text rests on the two numbers.
        g.Hub.PlayerCollectGem(null!, 5, 4);
        Assert.Equal("4/5", h.capacityText.text);
        Assert.False(h.collectGemsText.gameObject.activeSelf);
        g.Hub.PlayerCollectGem(null!, 5, 5);
        Assert.Equal(("5/5", UiStrings.CapacityFull), (h.capacityText.text, h.collectGemsText.text));
        Assert.True(h.collectGemsText.gameObject.activeSelf);
        // The load drops below the capacity again and the message stays up, whereas the same 4 of
        // 5 left it hidden earlier: a short load switches it neither on nor off.
        g.Hub.PlayerCollectGem(null!, 5, 4);
        Assert.True(h.collectGemsText.gameObject.activeSelf);
    }

    [Fact]
    public void The_counters_follow_the_wallet_and_pop_even_when_the_number_stays()
    {
        using var g = new TestGame();
        g.StepSeconds(0.4f);
        var h = g.Hud;
        // The pop scales the counter's parent, not the text itself.
        var pill = h.gemsText.transform.parent!;
        g.Data.SetGems(12);
        Assert.Equal(("12", 12), (h.gemsText.text, h.totalGems));
        g.Step(4);
        Assert.True(pill.localScale.X > 1.05f, "the gem counter pops");
        g.StepSeconds(0.5f);
        Assert.Equal(1f, pill.localScale.X, 4);

        // The same total again still pops, with game time frozen too (the panel's purchases).
        g.Runtime.Clock.TimeScale = 0f;
        // Raised on the hub with the total it already has, so a pop tied to a changed number would
        // not show here, nor would one driven by the stopped game clock.
        g.Hub.ChangeGemsAmount(12);
        g.Step(4);
        Assert.True(pill.localScale.X > 1.05f);
        g.Runtime.Clock.TimeScale = 1f;

        g.Data.SetCoins(7);
        Assert.Equal(("7", 7), (h.coinsText.text, h.totalCoins));
    }

    [Fact]
    public void A_kills_coin_flies_from_where_it_popped_up_to_the_coin_counter_which_pops_as_it_lands()
    {
        using var g = new TestGame();
        var flights = CoinFlights.Instance;
        var walker = g.Spawn(Tags.BasicEnemy, BattleSetup.BaseOrigin + new Vector3(-3f, 0f, 0f));
        g.Step();
        g.Hub.EnemyGotHit(walker.gameObject, 1000f);
        // The coin does not have to be in the air at once, so this waits for it, 120 frames at
        // most; if none takes off, the Single below fails.
        for (int i = 0; i < 120 && flights.InFlight == 0; i++) g.Step();
        var coin = Assert.Single(flights.coins, c => c.gameObject.activeSelf);

        // Each frame nearer the counter, until it lands on it.
        var target = flights.target;
        Assert.True(target.Resolve(540f, 960f, out var at));
        var landing = at.Min + at.Size * 0.5f;
        // The largest float lets the first frame pass whatever its distance.
        float last = float.MaxValue;
        var lastAt = Vector2.Zero;
        while (coin.gameObject.activeSelf)
        {
            Assert.True(coin.Resolve(540f, 960f, out var v));
            lastAt = v.Min + v.Size * 0.5f;
            float d = Vector2.Distance(lastAt, landing);
            // The comparison is strict, so a coin that hangs still fails here too instead of
            // keeping the loop running for ever.
            Assert.True(d < last, $"the coin went away from the counter ({d} after {last})");
            last = d;
            g.Step();
        }
        // Its last frame in the air is already over the counter.
        Assert.True(g.Hud.coinsText.transform.parent!.gameObject.GetComponent<UiElement>()!.Contains(lastAt, 540f, 960f), $"the coin's last place {lastAt} is not over the counter");
        // The hidden coin must also be out of the flight count, or a later wait on InFlight would
        // end too early.
        Assert.Equal(0, flights.InFlight);
        g.Step(3);
        Assert.True(g.Hud.coinsText.transform.parent!.localScale.X > 1.01f, "the counter did not pop as the coin landed");
    }

    [Theory]
    [InlineData(50f, 20f, 0.4f)]
    [InlineData(50f, 50f, 1f)]
    [InlineData(50f, 0f, 0f)]
    public void The_health_slider_shows_the_bases_share_and_reddens_as_it_falls(float max, float current, float expected)
    {
        using var g = new TestGame();
        var s = g.Hud.healthSlider;
        // The share is current over max, 20 / 50 = 0.4, and the same share blends the colour from
        // low to full.
        g.Hub.ChangeCurrentBaseHealth(max, current);
        Assert.Equal(expected, s.value, 4);
        Assert.Equal(Color.Lerp(UiPalette.HealthLow, UiPalette.HealthFull, expected), s.fillColor);
    }

    /// <summary>
    /// A label under an inactive object is not drawn whatever alpha it still holds, so it counts as
    /// 0.
    /// </summary>
    static float Shown(UiText t) => t.gameObject.activeInHierarchy ? t.renderAlpha : 0f;

    [Theory]
    [InlineData("Digging")]
    [InlineData("Battle")]
    public void The_pads_labels_show_only_while_the_camera_rests_on_the_base_never_on_its_way(string away)
    {
        using var g = new TestGame();
        var labels = g.Hud.zoneTexts;
        Assert.NotEmpty(labels);
        Assert.All(labels, t => Assert.Equal(1f, t.renderAlpha));
        // Leaving: gone within their short fade, before the pads close up on the screen or the digging hint comes.
        if (away == "Digging") g.Hub.SwitchToDigging(); else g.Hub.SwitchToBattle();
        // Two frames beyond the fade leave room for its start and for rounding to whole frames.
        g.StepSeconds(ZoneLabelFade.FadeOutSeconds + 2f * g.TimeStep);
        Assert.All(labels, t => Assert.Equal(0f, Shown(t)));
        g.StepSeconds(g.Rig.viewBlendSeconds);

        // Coming back: nothing of them while the camera glides, then a fade once it rests.
        g.Hub.SwitchToBase();
        float shown = 0f;
        // One frame short of the blend, so each sample falls while the camera is still moving; the
        // highest alpha seen must stay 0.
        for (int i = 0; i < g.Frames(g.Rig.viewBlendSeconds) - 1; i++)
        {
            g.Step();
            shown = MathF.Max(shown, labels.Max(Shown));
        }
        Assert.Equal(0f, shown);
        g.StepSeconds(ZoneLabelFade.FadeInSeconds + 2f * g.TimeStep);
        Assert.All(labels, t => Assert.True(t.gameObject.activeSelf && t.renderAlpha == 1f, $"{t.text} at {t.renderAlpha}"));
    }

    [Fact]
    public void A_hit_on_the_base_flashes_the_shown_health_bar_and_pops_it_and_a_repair_does_not()
    {
        using var g = new TestGame();
        var s = g.Hud.healthSlider;
        s.gameObject.SetActive(true);
        // A hit shows only as a fall from an earlier value, so full health is reported first.
        g.Hub.ChangeCurrentBaseHealth(50f, 50f);
        g.Step();

        g.Hub.ChangeCurrentBaseHealth(50f, 40f);
        // The colour the bar settles on after the flash: 40 / 50 = 0.8 of the way from low to
        // full.
        var hurt = Color.Lerp(UiPalette.HealthLow, UiPalette.HealthFull, 0.8f);
        Assert.Equal(UiPalette.HealthHit, s.fillColor);
        float widest = 0f;
        // The flash length in frames, so the loop ends just as the flash is over and the settled
        // colour can be checked.
        int frames = TestGame.FramesToPass(ViewPlayController.fHealthFlashSeconds, g.TimeStep);
        for (int i = 0; i < frames; i++)
        {
            g.Step();
            widest = MathF.Max(widest, s.transform.localScale.Y);
        }
        Assert.True(widest > 1.1f, $"the bar never popped (tallest {widest})");
        Assert.Equal(hurt, s.fillColor);
        g.Step(30);
        Assert.Equal(Vector3.One, s.transform.localScale);

        // Health rises from 40 to 50: the bar takes its plain colour at once, without the hit
        // colour, and keeps its scale on the next frame.
        g.Hub.ChangeCurrentBaseHealth(50f, 50f);
        Assert.Equal(Color.Lerp(UiPalette.HealthLow, UiPalette.HealthFull, 1f), s.fillColor);
        g.Step();
        Assert.Equal(Vector3.One, s.transform.localScale);
    }

    [Theory]
    [InlineData(0.75f, 0.5f)]
    [InlineData(1.5f, 1f)]
    public void A_zone_indicator_fills_with_the_time_in_the_zone(float seconds, float fill)
    {
        using var g = new TestGame();
        var h = g.Hud;
        // The ring is full at 1.5 s, so 0.75 s gives 0.75 / 1.5 = 0.5.
        g.Hub.DiggingZoneDecal(seconds);
        Assert.True(h.diggingZoneIndicator.gameObject.activeSelf);
        Assert.Equal(fill, h.diggingZoneIndicator.fillAmount, 4);
        g.Hub.ZoneExit();
        Assert.False(h.diggingZoneIndicator.gameObject.activeSelf);
    }

    [Fact]
    public void Standing_in_the_digging_zone_fills_its_ring_over_the_pads_sign()
    {
        using var g = new TestGame();
        var ring = g.Hud.diggingZoneIndicator;
        // One frame more or less in the zone shifts the fill by 1 / 90, about 0.011, far beyond
        // the tolerance below, so a change to the walking speed or the zone's edge shows up here.
        g.WalkTo(g.ZoneX(Tags.DigZone));
        g.StepSeconds(0.5f);
        Assert.True(ring.gameObject.activeSelf);
        // 47 frames in the zone of its 1.5 s: the 30 of the half second, the frame that releases the key and
        // the 16 walked from the trigger's edge to the pad's middle; 47 / 60 / 1.5 = 0.52222.
        Assert.Equal(47f / 60f / 1.5f, ring.fillAmount, 1e-5f);
        // Pinned to the sign above the pad, on the window.
        var at = g.CentreOf(ring);
        // The point 1.72 above the pad is projected to the same 540 by 960 window the ring is laid
        // out in, and the two may differ by less than a pixel.
        Assert.True(UiWorldAnchor.WorldToScreen(g.Scene.MainCamera!, g.Scene.FindObject(Tags.DigZone)!.transform.position + new Vector3(0f, 1.72f, 0f), 540f, 960f, out var sign));
        Assert.True(Vector2.Distance(at, sign) < 1f, $"the ring at {at}, the sign at {sign}");
    }

    [Fact]
    public void A_cleared_wave_pops_the_badge_to_one_and_a_half_and_back_within_a_second()
    {
        using var g = new TestGame();
        var badge = g.Hud.waveCompletedImage;
        g.Hub.SwitchToBattle();
        g.Hub.CompleteStage();
        Assert.True(badge.gameObject.activeSelf);
        // Near the peak at 0.45 s; the later checks fall at 0.95 s, still shown, and at 1.05 s,
        // gone.
        g.StepSeconds(0.45f);
        Assert.InRange(badge.transform.localScale.X, 1.45f, 1.5f);
        g.StepSeconds(0.5f);
        Assert.True(badge.gameObject.activeSelf);
        g.StepSeconds(0.1f);
        Assert.False(badge.gameObject.activeSelf);
        // Back at its own size once hidden, so the next pop does not start enlarged.
        Assert.Equal(1f, badge.transform.localScale.X, 3);
    }

    [Fact]
    public void With_the_guidance_done_no_hint_or_arrow_shows_at_any_step()
    {
        using var g = new TestGame(startPlaying: false);
        var h = g.Hud;
        // Cleared before the test steps the game, so the guidance is off for the start as well as
        // for the round of digging, base, panel and battle that follows.
        h.firstPlay = false;
        g.Step();
        g.StepSeconds(0.5f);
        g.Hub.SwitchToDigging();
        g.Hub.SwitchToBase();
        h.OpenTheUpgradePanel();
        h.CloseTheUpgradePanel();
        g.Hub.SwitchToBattle();
        Assert.False(h.goControlsHelpers!.activeSelf);
        Assert.False(h.collectGemsText.gameObject.activeSelf);
        Assert.All(new[] { h.onboardingDiggingArrow, h.onboardingUpdateArrow, h.onboardingBattleArrow }, a => Assert.False(a.gameObject.activeSelf));
    }
}
