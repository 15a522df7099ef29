using Tolvane.Engine;

namespace Tolvane.Tests.Game.UI;

/// <summary>Every screen with the keyboard alone and with the pad alone: the focused button, moved and pressed.</summary>
public class FocusTests
{
    const float Settle = 0.4f;

    static UiButton? Focused(TestGame g) => g.Scene.Ui.Focus!.Focused;

    static void Pad(TestGame g, PadButton b)
    {
        g.Input.PadDown(b);
        g.Step();
        g.Input.PadUp(b);
        g.Step();
    }

    static TestGame AtMainMenu()
    {
        var g = new TestGame();
        g.StepSeconds(Settle);
        g.Hud.OnButtonExitClick();
        g.StepSeconds(Settle);
        Assert.Equal(UiViewVisibility.Visible, g.Ui.viewMain!.visibility);
        return g;
    }

    [Fact]
    public void The_keyboard_alone_moves_the_focus_through_the_main_menu_and_the_settings_and_presses_what_it_rings()
    {
        using var g = AtMainMenu();
        // No ring in play: there the arrows walk and drive.
        Assert.Equal(g.Button(UiNames.MainPlay), Focused(g));

        // Tab goes round in order and Shift+Tab back; the arrows go to the nearest button that way.
        var order = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            g.PressKey(Key.Tab);
            order.Add(Focused(g)!.name);
        }
        Assert.Equal(new[] { UiNames.MainSettings, UiNames.MainQuit, UiNames.MainPlay }, order);
        g.PressKey(Key.LeftShift, Key.Tab);
        Assert.Equal(UiNames.MainQuit, Focused(g)!.name);
        g.PressKey(Key.Up);
        Assert.Equal(UiNames.MainQuit, Focused(g)!.name);   // the top row: nothing further up
        g.PressKey(Key.Right);
        Assert.Equal(UiNames.MainSettings, Focused(g)!.name);

        // Enter presses the ringed button: the settings open, focused on their first row.
        g.PressKey(Key.Enter);
        g.StepSeconds(Settle);
        Assert.Equal(UiViewVisibility.Visible, g.Ui.viewSettings!.visibility);
        var s = g.Settings;
        Assert.Equal(s.musicSwitch!.Row, Focused(g));
        g.PressKey(Key.Space);
        Assert.Equal(0, GameSettingsManager.GetMusicIsEnabled());

        // Down to the music volume (its step up, nearer the middle), across to its step down and back: each press a step.
        g.PressKey(Key.Down);
        Assert.Equal(s.musicVolume!.Up, Focused(g));
        g.PressKey(Key.Left);
        Assert.Equal(s.musicVolume.Down, Focused(g));
        g.PressKey(Key.Enter);
        g.PressKey(Key.Enter);
        Assert.Equal(80, GameSettingsManager.GetMusicVolume());
        g.PressKey(Key.Right);
        Assert.Equal(s.musicVolume.Up, Focused(g));
        g.PressKey(Key.Enter);
        Assert.Equal(90, GameSettingsManager.GetMusicVolume());
        g.PressKey(Key.Down);
        g.PressKey(Key.Down);
        Assert.Equal(s.sfxVolume!.Up, Focused(g));

        // Escape closes the settings; the menu's focus is where it was left.
        g.PressKey(Key.Escape);
        g.StepSeconds(Settle);
        Assert.Equal(UiViewVisibility.NotVisible, g.Ui.viewSettings.visibility);
        Assert.Equal(UiNames.MainSettings, Focused(g)!.name);
        g.PressKey(Key.Down);
        Assert.Equal(UiNames.MainPlay, Focused(g)!.name);
        g.PressKey(Key.Enter);
        Assert.Equal(GameState.PLAYING, g.Motor.gameState);
        g.StepSeconds(Settle);
        Assert.Null(Focused(g));
    }

    [Fact]
    public void The_pad_alone_pauses_goes_into_the_settings_backs_out_resumes_and_buys_through_the_upgrade_panel()
    {
        using var g = new TestGame();
        g.StepSeconds(Settle);

        // Start pauses; the pause screen rings Resume; the d-pad goes down to its settings and A opens them.
        Pad(g, PadButton.Start);
        Assert.Equal(GameState.PAUSED, g.Motor.gameState);
        g.StepSeconds(Settle);
        Assert.Equal(UiNames.PauseResume, Focused(g)!.name);
        Pad(g, PadButton.DpadDown);
        Assert.Equal(UiNames.PauseSettings, Focused(g)!.name);
        Pad(g, PadButton.A);
        g.StepSeconds(Settle);
        Assert.Equal(UiViewVisibility.Visible, g.Ui.viewSettings!.visibility);

        // The left stick steps once for each lean, however long it is held.
        g.Input.PadStick(0f, -1f);
        g.Step(20);
        Assert.Equal(g.Settings.musicVolume!.Up, Focused(g));
        g.Input.PadStick(0f, 0f);
        g.Step();
        g.Input.PadStick(-1f, 0.2f);
        g.Step();
        Assert.Equal(g.Settings.musicVolume.Down, Focused(g));
        g.Input.PadStick(0f, 0f);
        Pad(g, PadButton.A);
        Assert.Equal(90, GameSettingsManager.GetMusicVolume());

        // The info panel over the settings: B backs out of it, then out of the settings, then resumes.
        g.Click(g.Button(UiNames.SettingsInfo));
        g.Step();
        Assert.Equal(UiNames.InfoBack, Focused(g)!.name);
        Pad(g, PadButton.B);
        Assert.False(g.Settings.infoPanel!.activeSelf);
        Assert.True(g.Ui.viewSettings.isVisible);
        Pad(g, PadButton.B);
        g.StepSeconds(Settle);
        Assert.Equal((UiViewVisibility.NotVisible, GameState.PAUSED), (g.Ui.viewSettings.visibility, g.Motor.gameState));
        Pad(g, PadButton.B);
        Assert.Equal(GameState.PLAYING, g.Motor.gameState);
        g.StepSeconds(Settle);

        // The upgrade panel: with gems and no coins the first tile that can be bought is ringed, the base's
        // health; up goes to the digger's speed above it, down back; A buys it with gems.
        var h = g.Hud;
        g.Data.nGems = h.totalGems = 5;
        h.ManageUpgradeButtons();
        h.OpenTheUpgradePanel();
        g.Step();
        Assert.Equal(h.baseHPUpgradeButton, Focused(g));
        Pad(g, PadButton.DpadUp);
        Assert.Equal(h.diggerSpeedUpgradeButton, Focused(g));
        Pad(g, PadButton.DpadDown);
        Assert.Equal(h.baseHPUpgradeButton, Focused(g));
        Pad(g, PadButton.DpadRight);
        Assert.Equal(h.cannonDamageUpgradeButton, Focused(g));
        Pad(g, PadButton.DpadLeft);
        Pad(g, PadButton.A);
        Assert.Equal(UiStrings.Level + "2", h.baseHPUpgradeLevelText.text);
        Assert.Equal(4, g.Data.nGems);
        // Up twice reaches the panel's own close button; B closes it too, and time runs again.
        Pad(g, PadButton.DpadUp);
        Pad(g, PadButton.DpadUp);
        Assert.Equal(UiNames.UpgradePanelClose, Focused(g)!.name);
        Pad(g, PadButton.B);
        Assert.Equal((false, 1f), (h.upgradePanel.activeSelf, g.Runtime.Clock.TimeScale));
        Assert.Null(Focused(g));
    }

    [Fact]
    public void The_keyboard_alone_buys_through_the_upgrade_panel_and_closes_it_with_its_own_button()
    {
        using var g = new TestGame();
        g.StepSeconds(Settle);
        var h = g.Hud;
        g.Data.nGems = h.totalGems = 5;
        h.ManageUpgradeButtons();
        h.OpenTheUpgradePanel();
        g.Step();
        // The arrows walk nothing while the panel is up: they move the ring.
        var at = g.Root.position;
        g.PressKey(Key.Right);
        Assert.Equal(h.cannonDamageUpgradeButton, Focused(g));
        g.PressKey(Key.Enter);
        Assert.Equal((UiStrings.Level + "2", 4), (h.cannonDamageUpgradeLevelText.text, g.Data.nGems));
        g.PressKey(Key.Space);
        Assert.Equal(UiStrings.Level + "3", h.cannonDamageUpgradeLevelText.text);
        Assert.Equal(at, g.Root.position);
        // A tile that cannot be paid for takes the ring but not the press.
        g.PressKey(Key.Up);
        Assert.Equal(h.diggerCapacityUpgradeButton, Focused(g));
        g.PressKey(Key.Enter);
        Assert.Equal(UiStrings.Level + "1", h.diggerCapacityUpgradeLevelText.text);
        g.PressKey(Key.Up);
        g.PressKey(Key.Right);
        Assert.Equal(UiNames.UpgradePanelClose, Focused(g)!.name);
        g.PressKey(Key.Enter);
        Assert.Equal((false, 1f), (h.upgradePanel.activeSelf, g.Runtime.Clock.TimeScale));
    }

    [Fact]
    public void The_finish_screen_rings_its_button_and_Enter_or_A_plays_on()
    {
        foreach (var press in new Action<TestGame>[] { g => g.PressKey(Key.Enter), g => Pad(g, PadButton.A) })
        {
            using var g = new TestGame(debugKeys: true);
            g.StepSeconds(Settle);
            g.Hub.CompleteLevel();
            g.StepSeconds(2f);
            Assert.True(g.Ui.viewFinish!.isVisible);
            Assert.Equal(UiNames.FinishPlay, Focused(g)!.name);
            press(g);
            Assert.Equal(2, g.Data.nLevelNumber);
        }
    }
}
