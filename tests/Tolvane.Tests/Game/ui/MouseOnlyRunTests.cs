using Tolvane.Engine;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Game.UI;

/// <summary>
/// A new player's first level with the mouse alone, on the real game scene: walk and dig with the stick,
/// bank a full load, buy in the upgrade panel, defend the base through the three waves, press the finish
/// screen's play button and start level 2; at each step the HUD and the screens show what the game is doing.
/// </summary>
public class MouseOnlyRunTests
{
    const float Settle = 0.4f;

    // Holds the stick pushed one way until the condition holds (or the time runs out), then lets go.
    static void Drag(TestGame g, float x, float y, Func<bool> until, float maxSeconds = 15f)
    {
        g.PressStick();
        g.Push(x, y);
        for (int i = 0; i < g.Frames(maxSeconds) && !until(); i++) g.Step();
        g.Release();
        g.Step();
        Assert.True(until(), $"the stick pushed ({x}, {y}) for {maxSeconds} s did not get there");
    }

    // The drill turns to face the finger's push only when the push leans off the straight, so each leg
    // leans a hair to the side: the drill faces (almost) the way it goes and its recoil pushes straight back.
    static void Steer(TestGame g, float x, float y, Func<bool> until, float maxSeconds = 15f)
    {
        g.Push(x - 0.002f * y, y + 0.002f * x);
        for (int i = 0; i < g.Frames(maxSeconds) && !until(); i++) g.Step();
        Assert.True(until(), $"the stick pushed ({x}, {y}) for {maxSeconds} s did not get there");
    }

    // Down or up to the row, then along the row, until the goal is reached (a gem picked up).
    static void DriveTo(TestGame g, float x, float y, Func<bool> goal)
    {
        float dy = y - g.Root.position.Y;
        if (MathF.Abs(dy) > 0.2f) Steer(g, 0f, MathF.Sign(dy), () => goal() || MathF.Abs(y - g.Root.position.Y) < 0.15f);
        if (!goal()) Steer(g, MathF.Sign(x - g.Root.position.X), 0f, goal);
    }

    static void Wait(TestGame g, Func<bool> until, float maxSeconds = 10f)
    {
        for (int i = 0; i < g.Frames(maxSeconds) && !until(); i++) g.Step();
        Assert.True(until());
    }

    [Fact]
    public void A_first_level_and_the_start_of_the_second_with_the_mouse_alone()
    {
        using var g = new TestGame(seed: 7);
        var h = g.Hud;
        var ui = g.Ui;
        g.StepSeconds(Settle);

        // The first look: the HUD alone, level 1 of 1 → 2, empty counters, the hints and the arrow to the digger.
        Assert.Equal(UiViewVisibility.Visible, ui.viewPlay!.visibility);
        Assert.Equal(("0", "0", "1", "2", UiStrings.Level + "1"), (h.gemsText.text, h.coinsText.text, h.textLevelFrom!.text, h.textLevelTo!.text, h.waveText.text));
        Assert.True(h.goControlsHelpers!.activeSelf && h.onboardingDiggingArrow.gameObject.activeSelf);
        Assert.All(h.zoneTexts, t => Assert.True(t.gameObject.activeSelf));
        g.StepSeconds(3f);
        Assert.False(h.goControlsHelpers.activeSelf);

        // Walk onto the digging pad: its ring fills, then the digger takes the player.
        Drag(g, 1f, 0f, () => g.Body.position.X >= g.ZoneX(Tags.DigZone));
        Assert.True(h.diggingZoneIndicator.gameObject.activeSelf);
        Wait(g, () => g.Player.State == PlayerStates.OnVehicle);
        Assert.True(h.capacityTextParent.activeSelf && !h.waveTextParent.activeSelf && !h.onboardingDiggingArrow.gameObject.activeSelf);
        Assert.Equal(("0/3", UiStrings.DiggingHint), (h.capacityText.text, h.collectGemsText.text));
        Assert.True(h.collectGemsText.gameObject.activeSelf);

        // Dig to the nearest gem, then the next nearest, until the load is full. The finger stays on the
        // stick: down or up to the gem's row, then along to it.
        g.PressStick();
        for (int n = 1; n <= 3; n++)
        {
            var at = new System.Numerics.Vector2(g.Root.position.X, g.Root.position.Y);
            var gem = g.Gems().Select(c => c.transform.position).OrderBy(p => MathF.Abs(p.X - at.X) + MathF.Abs(p.Y - at.Y)).First();
            int got = n;
            DriveTo(g, gem.X, gem.Y, () => g.Player.collectedGemsAmount == got);
            Assert.Equal(n + UiStrings.LoadSeparator + "3", h.capacityText.text);
            if (n == 1) Assert.Equal(UiStrings.DiggingHint, h.collectGemsText.text);
        }
        Assert.Equal(UiStrings.CapacityFull, h.collectGemsText.text);
        Assert.True(h.collectGemsText.gameObject.activeSelf);

        // Up to the second row, along to the shaft and up into the parking bay: the load is banked and the
        // base layout is back.
        Steer(g, 0f, 1f, () => g.Root.position.Y >= -8f);
        Steer(g, MathF.Sign(-g.Root.position.X), 0f, () => MathF.Abs(g.Root.position.X) < 0.2f);
        Steer(g, 0f, 1f, () => g.Root.position.Y >= -4.8f);
        g.Release();
        Wait(g, () => h.baseZoneIndicator.gameObject.activeSelf);
        Wait(g, () => g.Player.State == PlayerStates.OnBase && g.Data.nGems == 3);
        g.StepSeconds(1f);
        Assert.Equal("3", h.gemsText.text);
        Assert.True(!h.capacityTextParent.activeSelf && !h.collectGemsText.gameObject.activeSelf && h.waveTextParent.activeSelf);
        Assert.True(h.onboardingUpdateArrow.gameObject.activeSelf);

        // The upgrade pad opens the panel: time stands still; gems buy the base's upgrades, no coins the digger's.
        Drag(g, -1f, 0f, () => g.Body.position.X <= g.ZoneX(Tags.UpgradeZone));
        Wait(g, () => h.upgradePanel.activeSelf);
        g.StepSeconds(Settle);
        Assert.Equal(0f, g.Runtime.Clock.TimeScale);
        Assert.False(h.onboardingUpdateArrow.gameObject.activeSelf);
        Assert.Equal("000111", string.Concat(new[] { h.diggerSpeedUpgradeButton, h.diggerCapacityUpgradeButton, h.diggerPowerUpgradeButton,
            h.baseHPUpgradeButton, h.cannonDamageUpgradeButton, h.cannonFireRateUpgradeButton }.Select(b => b.interactable ? '1' : '0')));
        g.Click(h.baseHPUpgradeButton);
        Assert.Equal(("2", "3", UiStrings.Level + "2"), (h.gemsText.text, h.baseHPUpgradeCostText.text, h.baseHPUpgradeLevelText.text));
        Assert.True(h.upgradePanel.activeSelf);

        // A click on the open scene closes it; the arrow now points at the battle pad.
        g.Tap();
        Assert.Equal((false, 1f), (h.upgradePanel.activeSelf, g.Runtime.Clock.TimeScale));
        Assert.True(h.onboardingBattleArrow.gameObject.activeSelf);

        // The battle pad mans the cannon and the wave comes: level and wave, the base's health, no zone labels;
        // the guidance is done. The cannon is aimed by dragging; every kill pays a coin. Three waves, each
        // ended with the wave badge and the base layout; for the next the player walks out of the pad and in.
        var gunner = new Gunner(g);
        for (int wave = 1; wave <= 3; wave++)
        {
            if (wave > 1) Drag(g, 1f, 0f, () => g.Body.position.X >= g.ZoneX(Tags.FightZone) + 0.9f);
            Drag(g, -1f, 0f, () => g.Body.position.X <= g.ZoneX(Tags.FightZone));
            Wait(g, () => g.Player.State == PlayerStates.OnBattle);
            Assert.Equal(UiStrings.Level + "1" + UiStrings.WaveLine + wave, h.waveText.text);
            Assert.True(h.healthSlider.gameObject.activeSelf && h.healthSlider.value == 1f);
            Assert.All(h.zoneTexts, t => Assert.False(t.gameObject.activeSelf));
            Assert.False(h.firstPlay || h.onboardingBattleArrow.gameObject.activeSelf);
            for (int i = 0; i < g.Frames(120f) && g.Player.State == PlayerStates.OnBattle; i++)
            {
                gunner.Aim();
                g.Step();
                Assert.Equal(g.Data.baseHP / g.Data.maxBaseHP, h.healthSlider.value, 4);
            }
            gunner.Lift();
            g.Step();
            Assert.Equal(g.Data.nCoins.ToString(System.Globalization.CultureInfo.InvariantCulture), h.coinsText.text);
            if (wave == 3) break;
            Assert.Equal(PlayerStates.OnBase, g.Player.State);
            Assert.True(h.waveCompletedImage.gameObject.activeSelf && !h.healthSlider.gameObject.activeSelf);
            Assert.Equal(UiStrings.Level + "1", h.waveText.text);
        }

        // The level is won: the finish screen alone, with the win panel and the wallet.
        Assert.Equal(GameState.FINISHED, g.Motor.gameState);
        g.StepSeconds(Settle);
        var f = g.Finish;
        Assert.Equal((UiViewVisibility.Visible, UiViewVisibility.NotVisible), (ui.viewFinish!.visibility, ui.viewPlay.visibility));
        Assert.True(f.winPanelScreen.activeSelf && !f.losePanelScreen.activeSelf);
        string coins = g.Data.nCoins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(g.Data.nCoins > 0);
        Assert.Equal((UiStrings.Level + "1", "2", coins, UiStrings.NextLevel), (f.levelText!.text, f.gemsText.text, f.coinsText.text, f.playButtonText!.text));

        // Its play button: level 2, the HUD back alone, and no first-play guidance any more.
        g.Click(g.Button(UiNames.FinishPlay));
        g.StepSeconds(Settle);
        Assert.Equal((GameState.PLAYING, 2), (g.Motor.gameState, g.Data.nLevelNumber));
        Assert.Equal((UiViewVisibility.Visible, UiViewVisibility.NotVisible), (ui.viewPlay.visibility, ui.viewFinish.visibility));
        Assert.Equal(("2", "3", UiStrings.Level + "2", "2"), (h.textLevelFrom.text, h.textLevelTo.text, h.waveText.text, h.gemsText.text));
        Assert.False(h.goControlsHelpers.activeSelf);
        Assert.All(new[] { h.onboardingDiggingArrow, h.onboardingUpdateArrow, h.onboardingBattleArrow }, a => Assert.False(a.gameObject.activeSelf));

        // The guidance stays done at the next start: the saved record says so.
        g.Host.Quit();
        var stored = new DataHandler(new Runtime(prefs: new PreferenceStore(Path.Combine(g.Folder, PreferenceStore.FileName)))).Load();
        Assert.False(stored!.firstPlay);
    }
}
