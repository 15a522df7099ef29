using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The pause screen over the HUD. It comes up when the game pauses (the HUD's pause button, or Escape),
/// and stops game time while it is up; it offers resume (the state machine's resume), the settings, the
/// HUD's exit and the program's quit. It goes, and game time runs as before, whenever the game leaves
/// the pause, however that happens. Escape closes the settings if they are open, else resumes.
/// </summary>
public sealed class ViewPauseController : Component
{
    public UiView view = null!;
    public ScreenName screenName = ScreenName.Pause;
    public ViewPlayController? hud;
    public ViewSettingsController? settings;

    GameMotor? _motor;
    float _timeScaleBefore = 1f;
    bool _frozen;

    protected override void OnEnable()
    {
        _motor = GameMotor.Instance;
        _motor.OnStateChange += OnStateChange;
    }

    protected override void OnDisable()
    {
        if (_motor != null) _motor.OnStateChange -= OnStateChange;
        Unfreeze();
    }

    void OnStateChange(GameState gsOld, GameState gsNew)
    {
        if (gsNew == GameState.PAUSED && gsOld != GameState.PAUSED)
        {
            // Enemies and timed routines must not go on while the player looks away.
            _timeScaleBefore = Time.TimeScale;
            Time.TimeScale = 0f;
            _frozen = true;
            UIManager.Instance.ShowView(view, false);
        }
        else if (gsOld == GameState.PAUSED && gsNew != GameState.PAUSED)
        {
            Unfreeze();
            UIManager.Instance.HideView(view, false);
        }
    }

    void Unfreeze()
    {
        if (!_frozen) return;
        _frozen = false;
        Time.TimeScale = _timeScaleBefore;
    }

    public void OnVisibilityChanged(float f)
    {
        if (f == 1f && view.visibility == UiViewVisibility.Visible) OnShow();
    }

    public void OnShow() => AnalyticsManager.ScreenVisit(screenName, null);

    public void OnButtonResumeClick() => GameMotor.Instance.ResumeGame();

    public void OnButtonSettingsClick()
    {
        var ui = UIManager.Instance;
        ui.ShowView(ui.viewSettings, false);
    }

    public void OnButtonExitClick() => hud?.OnButtonExitClick();

    public void OnButtonQuitClick() => GameQuit.Request(scene);

    // Escape and Start pause and resume, and close the settings over the pause screen; the pad's B
    // backs out: of the info panel, the settings, the upgrade panel, the pause screen.
    protected override void Update()
    {
        bool escape = Input.GetKeyDown(Key.Escape), back = Input.GetPadButtonDown(PadButton.B), start = Input.GetPadButtonDown(PadButton.Start);
        if (!escape && !back && !start) return;
        var ui = UIManager.Instance;
        var motor = GameMotor.Instance;
        if (ui.viewSettings != null && ui.viewSettings.isVisible)
        {
            var info = settings?.infoPanel;
            if (back && info != null && info.activeSelf) settings!.OnButtonInfoClick();
            else settings?.OnButtonSettingsClick();
        }
        else if (motor.gameState == GameState.PAUSED) OnButtonResumeClick();
        else if (back)
        {
            if (hud != null && hud.upgradePanel.activeSelf) hud.CloseTheUpgradePanel();
        }
        else if (motor.IsPlaying() && ui.viewPlay != null && ui.viewPlay.isVisible) hud?.OnButtonPauseClick();
    }
}
