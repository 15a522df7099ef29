/*
 * Plays the upgrade panel through the real headless scene and checks its freeze, closing, prices
 * and texts. Most tests start from InThePanel, which walks the player into the upgrade zone and
 * hands back a game whose panel is open; the price and level test starts a plain game and calls
 * the hub directly. Input then goes through taps at window points, so the tests also cover which
 * element catches a touch. Buttons, the digits of the theory's pressable string and its names
 * array share one order and must change together.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Game.UI;

/// <summary>The upgrade panel on the real game scene: its freeze, its tap to close, what can be bought, its texts.</summary>
public class UpgradePanelTests
{
    /// <summary>
    /// Notes the name of each call and takes no coins or gems. That lets 5 coins press all three
    /// digger buttons in a row, since no press makes the next one too dear.
    /// </summary>
    sealed class RecordingPurchases : IUpgradePurchases
    {
        public readonly List<string> Calls = new();
        public void DiggerSpeedUpgrade() => Calls.Add(nameof(DiggerSpeedUpgrade));
        public void DiggerCapacityUpgrade() => Calls.Add(nameof(DiggerCapacityUpgrade));
        public void DiggerPowerUpgrade() => Calls.Add(nameof(DiggerPowerUpgrade));
        public void BaseHPUpgrade() => Calls.Add(nameof(BaseHPUpgrade));
        public void CannonDamageUpgrade() => Calls.Add(nameof(CannonDamageUpgrade));
        public void CannonFireRate() => Calls.Add(nameof(CannonFireRate));
    }

    static UiButton[] Buttons(ViewPlayController h) => new[]
    {
        h.diggerSpeedUpgradeButton, h.diggerCapacityUpgradeButton, h.diggerPowerUpgradeButton,
        h.baseHPUpgradeButton, h.cannonDamageUpgradeButton, h.cannonFireRateUpgradeButton,
    };

    /// <summary>
    /// The caller owns the returned game and must dispose it.
    /// </summary>
    static TestGame InThePanel()
    {
        var g = new TestGame();
        g.WalkTo(g.ZoneX(Tags.UpgradeZone));
        // The limit of 200 frames, about 3.3 s, makes a panel that doesn't open fail at the assert
        // below instead of looping forever.
        for (int i = 0; i < 200 && !g.Hud.upgradePanel.activeSelf; i++) g.Step();
        Assert.True(g.Hud.upgradePanel.activeSelf);
        g.StepSeconds(0.4f);
        return g;
    }

    [Fact]
    public void The_panel_freezes_game_time_until_a_tap_on_the_open_scene_and_only_there()
    {
        using var g = InThePanel();
        var h = g.Hud;
        Assert.Equal(0f, g.Runtime.Clock.TimeScale);
        Assert.False(h.joystickImage.catchTouches);
        Assert.False(h.onboardingUpdateArrow.gameObject.activeSelf);
        // Compared without tolerance after the wait: frozen time must add nothing at all, neither
        // to the clock nor to the zone's counter.
        float time = g.Time, counter = g.Player.upgradeZoneCounter;
        g.Input.KeyDown(Key.Left);
        // StepSeconds counts frames by the host's step, not by game time, so 60 frames run here
        // even at time scale 0.
        g.StepSeconds(1f);
        g.Input.KeyUp(Key.Left);
        Assert.Equal((time, counter), (g.Time, g.Player.upgradeZoneCounter));

        // A tap on a purchase button or on the card catches the touch: the panel stays.
        g.Click(h.baseHPUpgradeButton);
        var card = h.diggerSpeedUpgradeButton.ParentElement!;
        g.Tap(g.CentreOf(card) + new Vector2(0f, 280f));   // its footer, below the tiles
        Assert.True(h.upgradePanel.activeSelf);
        Assert.Equal(0f, g.Runtime.Clock.TimeScale);

        // The mouse's press on the open scene closes it and resumes time in that frame.
        int closed = 0;
        g.Hub.OnUpdatePanelClosed += () => closed++;
        // Press and release are given separately, because Tap would run both frames and hide that
        // the press alone closes the panel.
        g.Input.PointerDown(TestGame.OpenScene.X, TestGame.OpenScene.Y);
        g.Step();
        Assert.False(h.upgradePanel.activeSelf);
        Assert.Equal((1f, 1, false), (g.Runtime.Clock.TimeScale, closed, g.Player.onUpgradeZone));
        Assert.True(h.joystickImage.catchTouches);
        g.Input.PointerUp();
        g.Step();
        Assert.True(g.Time > time);
    }

    /// <summary>
    /// The pairs sit on the edge of each price: 5 coins are enough and 4 are not, 1 gem is enough
    /// and 0 is not, so an amount equal to the price must count as covering it.
    /// </summary>
    [Theory]
    [InlineData(5, 0, "111000")]   // coins buy the digger's three at their price, gems the others
    [InlineData(4, 1, "000111")]
    [InlineData(10, 1, "111111")]
    [InlineData(0, 0, "000000")]
    public void A_button_can_be_pressed_exactly_while_its_currency_covers_the_price(int coins, int gems, string pressable)
    {
        using var g = InThePanel();
        var rec = new RecordingPurchases();
        g.Hud.Purchases = rec;
        g.Data.SetCoins(coins);
        g.Data.SetGems(gems);
        g.Step();
        var buttons = Buttons(g.Hud);
        Assert.Equal(pressable, string.Concat(buttons.Select(b => b.interactable ? '1' : '0')));

        // A press calls the purchase of its own upgrade; one that cannot be pressed calls nothing.
        foreach (var b in buttons) g.Click(b);
        var names = new[] { "DiggerSpeedUpgrade", "DiggerCapacityUpgrade", "DiggerPowerUpgrade", "BaseHPUpgrade", "CannonDamageUpgrade", "CannonFireRate" };
        // Keeps the names whose digit is 1, so "000111" expects BaseHPUpgrade, CannonDamageUpgrade
        // and CannonFireRate, once each and in that order.
        Assert.Equal(names.Where((_, i) => pressable[i] == '1'), rec.Calls);
        // A tap on a button that cannot be pressed must still be caught, or it would count as a
        // tap on the open scene and close the panel.
        Assert.True(g.Hud.upgradePanel.activeSelf);
    }

    [Fact]
    public void A_purchase_shows_the_next_price_and_the_new_level()
    {
        using var g = new TestGame();
        var h = g.Hud;
        g.Data.SetCoins(20);
        // The second argument is the price the next one is worked out from, the third the new
        // level: 5 leads to 10 here, 10 to 15 for capacity and power below, and 1 to 3 for the
        // base's HP.
        g.Hub.DiggerSpeedUpgrade(1f, 5, 2);
        Assert.Equal(("10", "LEVEL 2", 10, 2), (h.diggerSpeedUpgradeCostText.text, h.diggerSpeedUpgradeLevelText.text, h.diggerSpeedUpgradeCost, h.diggerSpeedUpgradeLevel));
        g.Hub.BaseHPUpgrade(10f, 1, 2);
        Assert.Equal(("3", "LEVEL 2"), (h.baseHPUpgradeCostText.text, h.baseHPUpgradeLevelText.text));

        // Capacity: the amount counts whole gems.
        h.capacity = 3;
        g.Hub.DiggerCapacityUpgrade(1f, 5, 2);
        // The fraction is dropped: 3 + 1 + 1 gives 5, where rounding 1.9 would give 6.
        g.Hub.DiggerCapacityUpgrade(1.9f, 10, 3);
        Assert.Equal((5, "15"), (h.capacity, h.diggerCapacityUpgradeCostText.text));

        // The next game rewrites the texts from the fields the purchases left.
        g.Hub.DiggerPowerUpgrade(1f, 10, 3);
        // Blanked so that "LEVEL 3" can only come back if the new game writes it again.
        h.diggerPowerUpgradeLevelText.text = "";
        g.Motor.StartGameInstantly(false);
        Assert.Equal(("LEVEL 3", "15", "LEVEL 2"), (h.diggerPowerUpgradeLevelText.text, h.diggerPowerUpgradeCostText.text, h.diggerSpeedUpgradeLevelText.text));
    }

    [Fact]
    public void On_the_first_play_closing_the_panel_with_the_digging_arrow_gone_points_at_the_battle_zone()
    {
        using var g = InThePanel();
        var h = g.Hud;
        Assert.True(h.firstPlay);
        // The digging arrow still shows (the digger has not been taken yet): no battle arrow.
        Assert.True(h.onboardingDiggingArrow.gameObject.activeSelf);
        g.Tap();
        Assert.False(h.onboardingBattleArrow.gameObject.activeSelf);

        // Hides the arrow by hand in place of a ride to the digger, then reopens the panel
        // directly, so the arrow's state is what differs between the two closings.
        h.onboardingDiggingArrow.gameObject.SetActive(false);
        h.OpenTheUpgradePanel();
        g.Tap();
        Assert.True(h.onboardingBattleArrow.gameObject.activeSelf);
    }

    [Fact]
    public void A_new_game_never_starts_behind_a_panel_left_open()
    {
        using var g = InThePanel();
        // Called directly, since a click on the exit button would be taken by the open panel and
        // only close it.
        g.Hud.OnButtonExitClick();
        Assert.Equal((false, 1f), (g.Hud.upgradePanel.activeSelf, g.Runtime.Clock.TimeScale));
        Assert.False(g.Player.onUpgradeZone);
    }

    [Theory]
    [InlineData(UiNames.HudExit)]
    [InlineData(UiNames.HudPause)]
    public void A_click_on_a_corner_button_behind_the_shade_closes_the_panel_and_the_level_goes_on(string name)
    {
        using var g = InThePanel();
        var h = g.Hud;
        // Click taps the place where the button is drawn, whatever lies over it. The state must
        // stay PLAYING, which shows that the tap closed the panel without reaching the button.
        g.Click(g.Button(name));
        g.Step();
        Assert.Equal((false, 1f, GameState.PLAYING), (h.upgradePanel.activeSelf, g.Runtime.Clock.TimeScale, g.Motor.gameState));
        Assert.True(h.gameObject.activeInHierarchy);

        // Closed, the same button works again.
        g.Click(g.Button(UiNames.HudPause));
        g.Step();
        Assert.Equal(GameState.PAUSED, g.Motor.gameState);
    }
}
