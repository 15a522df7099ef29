using Tolvane.Engine;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Game.UI;

/// <summary>
/// A new player's first level with the mouse alone, on the real game scene (seed 7, whose field has gems
/// just below the shaft): walk and dig with the stick, bank a full load, buy in the upgrade panel, man the
/// cannon, win (the debug key W stands in for the waves), press the finish screen's play button and
/// start level 2; at each step the HUD and the screens show what the game is doing.
/// </summary>
public class MouseOnlyRunTests
{
    const float Settle = 0.4f;

    /// <summary>
    /// The upgrade component's purchases as it makes them (level up, the hub's event, the payment, the next
    /// price), for a scene that has no upgrade component of its own; a scene that has one buys through it.
    /// </summary>
    sealed class Purchases : IUpgradePurchases
    {
        int _baseHPCost = 1, _baseHPLevel = 1;
        public void BaseHPUpgrade()
        {
            _baseHPLevel++;
            LevelManager.Instance.controller.BaseHPUpgrade(10f, _baseHPCost, _baseHPLevel);
            LevelManager.Instance.datas.SetGems(-_baseHPCost);
            _baseHPCost += 2;
        }
        public void DiggerSpeedUpgrade() => throw new InvalidOperationException("not bought in this run");
        public void DiggerCapacityUpgrade() => throw new InvalidOperationException("not bought in this run");
        public void DiggerPowerUpgrade() => throw new InvalidOperationException("not bought in this run");
        public void CannonDamageUpgrade() => throw new InvalidOperationException("not bought in this run");
        public void CannonFireRate() => throw new InvalidOperationException("not bought in this run");
    }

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

    static void Wait(TestGame g, Func<bool> until, float maxSeconds = 10f)
    {
        for (int i = 0; i < g.Frames(maxSeconds) && !until(); i++) g.Step();
        Assert.True(until());
    }

    [Fact]
    public void A_first_level_and_the_start_of_the_second_with_the_mouse_alone()
    {
        using var g = new TestGame(seed: 7, debugKeys: true);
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

        // Dig down, along and down again to three gems: the load is full. The finger stays on the stick and
        // each leg ends with the digger square in the row or column of the next one.
        g.PressStick();
        Steer(g, 0f, -1f, () => g.Player.collectedGemsAmount == 1 && g.Root.position.Y <= -13.9f);
        Assert.Equal("1/3", h.capacityText.text);
        Steer(g, -1f, 0f, () => g.Player.collectedGemsAmount == 2 && g.Root.position.X <= -3.1f);
        Steer(g, 0f, -1f, () => g.Player.collectedGemsAmount == 3);
        Assert.Equal(("3/3", UiStrings.CapacityFull), (h.capacityText.text, h.collectGemsText.text));
        Assert.True(h.collectGemsText.gameObject.activeSelf);

        // Back up and along to the shaft, up into the parking bay: the load is banked, the base layout is back.
        Steer(g, 0f, 1f, () => g.Root.position.Y >= -8f);
        Steer(g, 1f, 0f, () => g.Root.position.X >= -0.2f);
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
        if (g.Scene.FindFirst<IUpgradePurchases>() == null) h.Purchases = new Purchases();
        g.Click(h.baseHPUpgradeButton);
        Assert.Equal(("2", "3", UiStrings.Level + "2"), (h.gemsText.text, h.baseHPUpgradeCostText.text, h.baseHPUpgradeLevelText.text));
        Assert.True(h.upgradePanel.activeSelf);

        // A click on the open scene closes it; the arrow now points at the battle pad.
        g.Tap();
        Assert.Equal((false, 1f), (h.upgradePanel.activeSelf, g.Runtime.Clock.TimeScale));
        Assert.True(h.onboardingBattleArrow.gameObject.activeSelf);

        // The battle pad mans the cannon: level and wave, the base's health, no zone labels; the guidance is done.
        Drag(g, -1f, 0f, () => g.Body.position.X <= g.ZoneX(Tags.FightZone));
        Wait(g, () => g.Player.State == PlayerStates.OnBattle);
        Assert.Equal(UiStrings.Level + "1" + UiStrings.WaveLine + "1", h.waveText.text);
        Assert.True(h.healthSlider.gameObject.activeSelf && h.healthSlider.value == 1f);
        Assert.All(h.zoneTexts, t => Assert.False(t.gameObject.activeSelf));
        Assert.False(h.firstPlay || h.onboardingBattleArrow.gameObject.activeSelf);

        // The level is won: the finish screen alone, with the win panel and the wallet.
        g.PressKey(Key.W);
        g.StepSeconds(Settle);
        var f = g.Finish;
        Assert.Equal((UiViewVisibility.Visible, UiViewVisibility.NotVisible), (ui.viewFinish!.visibility, ui.viewPlay.visibility));
        Assert.True(f.winPanelScreen.activeSelf && !f.losePanelScreen.activeSelf);
        Assert.Equal((UiStrings.Level + "1", "2", "0", UiStrings.NextLevel), (f.levelText!.text, f.gemsText.text, f.coinsText.text, f.playButtonText!.text));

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
