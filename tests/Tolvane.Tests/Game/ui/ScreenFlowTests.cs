/*
 * Plays the real game through its screens and checks which are up, what state the game is in and
 * what reached the log and the analytics. The tests press buttons and keys, then step for the
 * settle time, because a screen's visibility changes over several frames while the game's state
 * changes at once. To judge one step alone, they note the length of the log or the count of events
 * first and look only at what was added since. The log lines and visits are compared in order, so
 * both missing and extra ones fail.
 */
using Tolvane.Engine;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Game.UI;

/// <summary>The screens as a player meets them, on the real game scene, with the mouse and the keys.</summary>
public class ScreenFlowTests
{
    /// <summary>
    /// These lines are compared whole, colour markup included, so they must change together with
    /// what the controllers log.
    /// </summary>
    const string PlayShown = "<color='green'>ViewPlayController OnShow</color>";
    const string PlayHidden = "<color='yellow'>ViewPlayController OnHide</color>";
    const string MainShown = "<color='green'>ViewMainController OnShow</color>";
    const string MainHidden = "<color='yellow'>ViewMainController OnHide</color>";
    const string LoadingShown = "<color='green'>ViewLoadingController OnShow</color>";
    const string LoadingHidden = "<color='yellow'>ViewLoadingController OnHide</color>";
    /// <summary>Longer than any screen takes to show or hide.</summary>
    const float Settle = 0.4f;

    /// <summary>
    /// Builds the text under which a visit appears in the recorded analytics.
    /// </summary>
    static string Visit(string screen) => $"screen_visit(screen_name={screen})";

    /// <summary>
    /// Picks out the show and hide lines of whichever view controller wrote them, in log order, so
    /// a comparison with an exact list also catches a screen that was not expected.
    /// </summary>
    static List<string> ScreenLines(IEnumerable<string> log) => log.Where(l => l.Contains("Controller On", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Holds only when the given view is fully visible and the other five are fully gone. A view
    /// still on its way in or out fails, so callers let the screens settle first.
    /// </summary>
    static void Only(TestGame g, UiView up)
    {
        foreach (var v in new[] { g.Ui.viewLoading!, g.Ui.viewMain!, g.Ui.viewPlay!, g.Ui.viewFinish!, g.Ui.viewSettings!, g.Pause.view })
            Assert.True(v == up ? v.visibility == UiViewVisibility.Visible : v.visibility == UiViewVisibility.NotVisible, $"{v.name} is {v.visibility}");
    }

    [Fact]
    public void Each_phase_shows_its_screen_with_its_log_lines_and_visits()
    {
        // The game is not started by the constructor here, so the first step below runs the
        // start-up and its log lines can be checked from the beginning.
        using var g = new TestGame(debugKeys: true, startPlaying: false);
        g.Step();
        // Start-up prepares and starts in one call: the loading screen is asked to show and to hide in that
        // frame, so it is gone before it ever showed.
        Assert.Equal(GameState.PLAYING, g.Motor.gameState);
        Assert.Equal(UiViewVisibility.NotVisible, g.Ui.viewLoading!.visibility);
        Assert.Equal(new[] { LoadingHidden }, ScreenLines(g.Log));
        // The play view is still coming in after one frame; its OnShow line is logged only once it
        // is fully visible, which is why it appears after the settle time.
        Assert.Equal(UiViewVisibility.Showing, g.Ui.viewPlay!.visibility);
        g.StepSeconds(Settle);
        Only(g, g.Ui.viewPlay);
        Assert.Equal(new[] { LoadingHidden, PlayShown }, ScreenLines(g.Log));
        Assert.Equal(new[] { Visit("Map") }, g.AnalyticsNames());

        // A won level: the finish screen alone, with its own visit after the level manager's.
        int mark = g.Log.Count;
        g.PressKey(Key.W);
        g.StepSeconds(Settle);
        Only(g, g.Ui.viewFinish!);
        Assert.Equal(new[] { PlayHidden }, ScreenLines(g.LogSince(mark)));
        // Skip(1) passes over the Map visit checked above; the two Win visits are told apart by
        // the event between them.
        Assert.Equal(new[] { Visit("Win"), "level_complete(level_name=2)", Visit("Win") }, g.AnalyticsNames().Skip(1));

        // Its play button: the next level at once, through the loading screen.
        mark = g.Log.Count;
        g.Click(g.Button(UiNames.FinishPlay));
        // Checked before the settle time: the state and the level have already changed when the
        // click returns, while the screens still have to follow.
        Assert.Equal((GameState.PLAYING, 2), (g.Motor.gameState, g.Data.nLevelNumber));
        g.StepSeconds(Settle);
        Only(g, g.Ui.viewPlay);
        Assert.Equal(new[] { LoadingHidden, PlayShown }, ScreenLines(g.LogSince(mark)));

        // The HUD's exit: the main menu alone, while the next game is prepared behind it and waits.
        mark = g.Log.Count;
        int visits = g.Analytics.Events.Count;
        g.Click(g.Button(UiNames.HudExit));
        Assert.Equal(GameState.READY_TO_RUN, g.Motor.gameState);
        g.StepSeconds(Settle);
        Only(g, g.Ui.viewMain!);
        // The loading screen again logs a hide without a show, and its line comes before those of
        // the two views that take time to change.
        Assert.Equal(new[] { LoadingHidden, PlayHidden, MainShown }, ScreenLines(g.LogSince(mark)));
        Assert.Equal(new[] { Visit("MainMenu") }, g.AnalyticsNames().Skip(visits));
        Assert.Equal(UiStrings.Level + "2", g.Main.levelText!.text);

        // Its play button starts the waiting game.
        mark = g.Log.Count;
        g.Click(g.Button(UiNames.MainPlay));
        Assert.Equal(GameState.PLAYING, g.Motor.gameState);
        g.StepSeconds(Settle);
        Only(g, g.Ui.viewPlay);
        Assert.Equal(new[] { MainHidden, PlayShown }, ScreenLines(g.LogSince(mark)));
        // This searches the whole log, so it covers every phase above: the loading screen never
        // became fully visible.
        Assert.DoesNotContain(LoadingShown, g.Log);
    }

    [Fact]
    public void Show_solo_keeps_a_visible_view_and_a_view_without_its_animation_shows_at_once()
    {
        using var g = new TestGame();
        g.StepSeconds(Settle);
        var ui = g.Ui;
        // With its animation off, the view skips the Showing stage and goes straight to Visible.
        ui.viewSettings!.showAnimationEnabled = false;
        int visits = g.Analytics.Events.Count;
        ui.ShowView(ui.viewSettings, false);
        // Shown in the call, so its visit is already reported.
        Assert.Equal(UiViewVisibility.Visible, ui.viewSettings.visibility);
        Assert.Equal(new[] { Visit("Settings") }, g.AnalyticsNames().Skip(visits));

        int mark = g.Log.Count;
        // Settings must go while the play view, already up, must stay untouched; hiding and
        // showing it again would leave two lines in the log.
        ui.ShowSolo(ui.viewPlay, false);
        g.StepSeconds(Settle);
        Only(g, ui.viewPlay!);
        Assert.Empty(ScreenLines(g.LogSince(mark)));   // the play view never went away

        // Progress short of 1 is no show.
        g.Main.OnVisibilityChanged(0.999f);
        // The same value is sent once straight to a controller and once through a view's event, so
        // both ways in are covered.
        ui.viewPlay!.onVisibilityChanged.Invoke(0.999f);
        Assert.Empty(ScreenLines(g.LogSince(mark)));
    }

    [Fact]
    public void The_finish_screen_replays_a_lost_level_and_moves_on_after_a_won_one()
    {
        using var g = new TestGame(debugKeys: true);
        var f = g.Finish;
        var play = g.Button(UiNames.FinishPlay);
        Assert.Equal(1, g.Data.nLevelNumber);

        g.PressKey(Key.L);
        g.StepSeconds(Settle);
        Assert.True(f.losePanelScreen.activeSelf && !f.winPanelScreen.activeSelf && f.isRematch);
        Assert.Equal((UiStrings.Retry, UiStrings.Level + "1"), (f.playButtonText!.text, f.levelText!.text));
        g.Click(play);
        // A lost level is played again under the same number, 1; after the win below the same
        // button leads to 2.
        Assert.Equal((GameState.PLAYING, 1), (g.Motor.gameState, g.Data.nLevelNumber));

        g.PressKey(Key.W);
        g.StepSeconds(Settle);
        Assert.True(f.winPanelScreen.activeSelf && !f.losePanelScreen.activeSelf && !f.isRematch);
        Assert.Equal(UiStrings.NextLevel, f.playButtonText.text);
        // Enter presses the play button.
        g.PressKey(Key.Enter);
        Assert.Equal((GameState.PLAYING, 2), (g.Motor.gameState, g.Data.nLevelNumber));
        // The finish screen's level text already carries the new level's number, although the
        // screen itself is on its way out.
        Assert.Equal(UiStrings.Level + "2", f.levelText.text);

        // A draw keeps the panels and the rematch flag of the last end and reports a loss.
        int visits = g.Analytics.Events.Count;
        // The last end was a win, so the win panel and a false rematch flag are what must survive
        // the draw.
        g.Hub.DrawLevel();
        g.StepSeconds(Settle);
        Assert.True(f.winPanelScreen.activeSelf && !f.isRematch);
        Assert.Equal(ScreenName.Lose, f.screenName);
        Assert.Contains(Visit("Lose"), g.AnalyticsNames().Skip(visits));
    }

    [Fact]
    public void A_won_level_gets_confetti_as_its_screen_comes_in_and_a_lost_one_none()
    {
        using var g = new TestGame(debugKeys: true);
        var confetti = g.Finish.confetti!;

        g.PressKey(Key.L);
        g.StepSeconds(Settle);
        Assert.True(g.Finish.losePanelScreen.activeSelf);
        Assert.False(confetti.IsPlaying);
        g.Click(g.Button(UiNames.FinishPlay));

        g.PressKey(Key.W);
        // The loop stops on the first frame with confetti, because the check of the upward flight
        // holds only before the pieces turn and fall.
        for (int i = 0; i < 600 && !confetti.IsPlaying; i++) g.Step();
        Assert.True(confetti.IsPlaying);
        // The view may still be coming in at this moment, so it is only required not to be hidden.
        Assert.NotEqual(UiViewVisibility.NotVisible, g.Ui.viewFinish!.visibility);
        Assert.Equal(confetti.pieceCount, confetti.Pieces.Length);
        // Thrown up from below the middle, then fluttering down over the screen, then gone.
        Assert.All(confetti.Pieces.ToArray(), p => Assert.True(p.Velocity.Y < 0f && p.Position.Y > 0f));
        // The confetti has to last longer than these 1.5 s, as the check for a piece in the upper
        // half needs pieces left.
        g.StepSeconds(1.5f);
        Assert.All(confetti.Pieces.ToArray(), p => Assert.True(p.Velocity.Y > 0f));
        Assert.Contains(confetti.Pieces.ToArray(), p => p.Position.Y < 0f);
        // A full run on top of the 1.5 s already passed is certain to reach the end.
        g.StepSeconds(confetti.seconds);
        Assert.False(confetti.IsPlaying);
        Assert.Equal(0, confetti.Pieces.Length);
    }

    /// <summary>
    /// The last value tells whether the key starts a game from the finish screen; during play, none
    /// of the rows may start one.
    /// </summary>
    [Theory]
    [InlineData(false, Key.T, false)]   // T is a debug key
    [InlineData(true, Key.T, true)]
    [InlineData(false, Key.Enter, true)]
    public void Keys_press_the_finish_screens_play_button_only_while_it_is_up(bool debugKeys, Key key, bool starts)
    {
        using var g = new TestGame(debugKeys: debugKeys);
        // Counts the prepared games in the log. The state alone could not reveal a restart during
        // play, since it would read PLAYING before and after.
        static int Prepared(TestGame g) => g.Log.Count(l => l.Contains("GameMotor.PrepareNewGame", StringComparison.Ordinal));
        int prepared = Prepared(g);
        // During play the key does nothing: the level is not started again.
        g.PressKey(key);
        Assert.Equal((GameState.PLAYING, prepared), (g.Motor.gameState, Prepared(g)));

        // Ends the level by a call instead of a key, so it also works in the rows without debug
        // keys.
        g.Hub.FailLevel();
        g.StepSeconds(Settle);
        g.PressKey(key);
        Assert.Equal(starts ? GameState.PLAYING : GameState.FINISHED, g.Motor.gameState);
        // With one game prepared so far, Enter brings the count to 2, while T without debug keys
        // leaves it at 1.
        Assert.Equal(prepared + (starts ? 1 : 0), Prepared(g));
    }

    [Fact]
    public void The_pause_screen_stops_game_time_and_resume_brings_play_back()
    {
        using var g = new TestGame();
        g.StepSeconds(Settle);
        var pauseButton = g.Button(UiNames.HudPause);

        g.Click(pauseButton);
        Assert.Equal(GameState.PAUSED, g.Motor.gameState);
        // Game time stands still although frames go on being stepped, so the two readings must be
        // exactly equal, with no tolerance.
        float frozenAt = g.Time;
        g.StepSeconds(1f);
        Assert.Equal(frozenAt, g.Time);
        Assert.Equal(UiViewVisibility.Visible, g.Pause.view.visibility);
        Assert.Equal(UiViewVisibility.Visible, g.Ui.viewPlay!.visibility);   // the HUD stays under it

        // Resume, through the state machine's resume.
        int mark = g.Log.Count;
        g.Click(g.Button(UiNames.PauseResume));
        Assert.Equal(GameState.PLAYING, g.Motor.gameState);
        // RESUMING is passed through on the way to PLAYING and cannot be seen in the state
        // afterwards, so the log has to prove it.
        Assert.Contains("<color='white'>GameMotor.SetState</color>: RESUMING", g.LogSince(mark));
        Assert.Equal(1f, g.Runtime.Clock.TimeScale);
        g.StepSeconds(Settle);
        Assert.Equal(UiViewVisibility.NotVisible, g.Pause.view.visibility);

        // Escape pauses and resumes too.
        g.PressKey(Key.Escape);
        Assert.Equal(GameState.PAUSED, g.Motor.gameState);
        g.PressKey(Key.Escape);
        Assert.Equal(GameState.PLAYING, g.Motor.gameState);

        // The panel's freeze outlasts a pause inside it.
        g.Hud.OpenTheUpgradePanel();
        g.PressKey(Key.Escape);
        g.PressKey(Key.Escape);
        // The resume has to bring back the scale of 0 that the panel had set; a plain 1 would let
        // the game run behind the open panel.
        Assert.Equal((GameState.PLAYING, 0f), (g.Motor.gameState, g.Runtime.Clock.TimeScale));
        Assert.True(g.Hud.upgradePanel.activeSelf);
    }

    [Fact]
    public void A_pause_in_battle_stands_the_wave_still_and_it_goes_on_after_the_resume()
    {
        using var g = new TestGame();
        g.ManTheCannon();
        // Waits up to 10 s for the first enemy; the half second after it lets the wave get under
        // way before the pause.
        for (int i = 0; i < g.Frames(10f) && g.Enemies().Count == 0; i++) g.Step();
        g.StepSeconds(0.5f);
        int mark = g.Log.Count;
        g.PressKey(Key.Escape);
        Assert.Equal(GameState.PAUSED, g.Motor.gameState);
        var enemies = g.Enemies();
        Assert.NotEmpty(enemies);
        // ToList reads the positions now. Left as a lazy query, it would read them again at the
        // comparison and so always match itself.
        var before = enemies.Select(e => e.transform.position).ToList();
        float hp = g.Data.baseHP;

        g.StepSeconds(5f);
        Assert.Equal(before, enemies.Select(e => e.transform.position));
        // The count is compared as well, since an enemy sent during the pause would not be in the
        // list held from before.
        Assert.Equal((hp, enemies.Count), (g.Data.baseHP, g.Enemies().Count));
        // The wave was not cut short by the pause: its sending goes on after the resume.
        Assert.DoesNotContain(g.LogSince(mark), l => l.Contains("bitmeli", StringComparison.Ordinal));
        g.PressKey(Key.Escape);
        g.StepSeconds(1f);
        // The sequences differ as soon as one enemy has moved, so not every one of them has to.
        Assert.NotEqual(before, enemies.Select(e => e.transform.position));
    }

    [Fact]
    public void From_the_pause_screen_exit_leaves_for_the_main_menu_and_quit_asks_the_host_to_quit()
    {
        using var g = new TestGame();
        g.StepSeconds(Settle);
        g.PressKey(Key.Escape);
        g.StepSeconds(Settle);
        g.Click(g.Button(UiNames.PauseExit));
        // Leaving from the pause also has to lift its freeze, or the next game would start with
        // time standing still.
        Assert.Equal((GameState.READY_TO_RUN, 1f), (g.Motor.gameState, g.Runtime.Clock.TimeScale));
        g.StepSeconds(Settle);
        Only(g, g.Ui.viewMain!);

        // Checked first, so that the request seen below can only come from the click.
        Assert.False(g.Host.QuitRequested);
        g.Click(g.Button(UiNames.MainQuit));
        Assert.True(g.Host.QuitRequested);
        Assert.Contains("The player quit from the interface", g.Log);
    }

    /// <summary>
    /// The row is the switch's place in the array of music, sound and haptics switches below, and
    /// the key must be the setting stored for that same switch.
    /// </summary>
    [Theory]
    [InlineData(0, GameSettingsManager.strMusicEnabled)]
    [InlineData(1, GameSettingsManager.strSfxEnabled)]     // stored off before the start
    [InlineData(2, GameSettingsManager.strVibrationEnabled)]
    public void A_settings_switch_shows_the_stored_setting_and_sets_it(int row, string key)
    {
        // Sound is stored as off before the game starts, in all three cases; the other two
        // settings have nothing stored by this test.
        using var g = new TestGame(seedStore: p => p.SetInt(GameSettingsManager.strSfxEnabled, 0));
        // One counter listens to all three events, so a click that also announced another
        // setting's change would count 2 instead of 1.
        int changes = 0;
        GameSettingsManager.OnMusicActivationChanged += () => changes++;
        GameSettingsManager.OnSfxActivationChanged += () => changes++;
        GameSettingsManager.OnVibrationActivationChanged += () => changes++;
        // Reached from the pause screen.
        g.StepSeconds(Settle);
        g.PressKey(Key.Escape);
        g.StepSeconds(Settle);
        g.Click(g.Button(UiNames.PauseSettings));
        g.StepSeconds(Settle);
        Assert.Equal(UiViewVisibility.Visible, g.Ui.viewSettings!.visibility);
        Assert.Contains(Visit("Settings"), g.AnalyticsNames());

        var sw = new[] { g.Settings.musicSwitch!, g.Settings.sfxSwitch!, g.Settings.hapticsSwitch! }[row];
        // A setting that was never stored reads as 1, which means on.
        bool stored = g.Runtime.Prefs.GetInt(key, 1) > 0;
        Assert.Equal(stored, sw.IsOn);
        Assert.Equal(stored ? UiStrings.On : UiStrings.Off, sw.State.text);

        g.Click(sw.Row);
        // For sound, stored as 0, the first click gives 1 with one change and the second gives 0
        // with two; music goes from 1 to 0 and back.
        Assert.Equal(stored ? 0 : 1, g.Runtime.Prefs.GetInt(key, 1));
        Assert.Equal((!stored, 1), (sw.IsOn, changes));
        g.Click(sw.Row);
        Assert.Equal((stored ? 1 : 0, 2), (g.Runtime.Prefs.GetInt(key, 1), changes));

        // Escape closes the settings first, the pause screen next.
        g.PressKey(Key.Escape);
        g.StepSeconds(Settle);
        // One Escape closes the settings alone; the game behind them is still paused.
        Assert.Equal((UiViewVisibility.NotVisible, GameState.PAUSED), (g.Ui.viewSettings.visibility, g.Motor.gameState));
    }

    [Fact]
    public void The_main_menus_settings_open_and_the_info_panel_shows_the_controls_and_the_version()
    {
        using var g = new TestGame();
        g.StepSeconds(Settle);
        g.Hud.OnButtonExitClick();
        g.StepSeconds(Settle);
        g.Click(g.Button(UiNames.MainSettings));
        g.StepSeconds(Settle);
        Assert.Equal(UiViewVisibility.Visible, g.Ui.viewSettings!.visibility);

        var info = g.Settings.infoPanel!;
        g.Click(g.Button(UiNames.SettingsInfo));
        Assert.True(info.activeSelf);
        // A child without a text adds a null to the list, which is why the version check below
        // tests for null first.
        var texts = info.transform.Children.Select(c => c.gameObject.GetComponent<UiText>()?.text).ToList();
        Assert.Contains(UiStrings.Controls, texts);
        Assert.Contains(texts, t => t != null && t.StartsWith(UiStrings.Version, StringComparison.Ordinal));
        // Enter does not start the game behind the settings: it presses the info panel's focused Back.
        g.PressKey(Key.Enter);
        Assert.Equal(GameState.READY_TO_RUN, g.Motor.gameState);
        Assert.False(info.activeSelf);
        g.Click(g.Button(UiNames.SettingsInfo));
        Assert.True(info.activeSelf);

        g.Click(g.Button(UiNames.InfoBack));
        Assert.False(info.activeSelf);
        g.Click(g.Button(UiNames.SettingsClose));
        g.StepSeconds(Settle);
        Only(g, g.Ui.viewMain!);
        // With the settings gone, the same key now reaches the main menu and starts the waiting
        // game.
        g.PressKey(Key.Enter);
        Assert.Equal(GameState.PLAYING, g.Motor.gameState);
    }
}
