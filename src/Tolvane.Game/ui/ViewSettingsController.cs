using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The settings screen, opened from the main menu and the pause screen: the music, sound-effect and
/// vibration switches and the music and effect volumes show and set the stored settings, the info
/// button shows the controls and the version, and its own settings button closes it again.
/// </summary>
public sealed class ViewSettingsController : Component
{
    public UiView view = null!;
    public ScreenName screenName = ScreenName.Settings;

    public SettingSwitch? musicSwitch;
    public SettingSwitch? sfxSwitch;
    public SettingSwitch? hapticsSwitch;
    public VolumeSlider? musicVolume;
    public VolumeSlider? sfxVolume;
    /// <summary>The controls and the version, over the switches.</summary>
    public SceneObject? infoPanel;

    public void OnVisibilityChanged(float f)
    {
        // The switches may have changed since the screen was last open.
        if (view.isVisible) RefreshSwitches();
        if (f == 1f && view.visibility == UiViewVisibility.Visible) OnShow();
    }

    public void OnShow() => AnalyticsManager.ScreenVisit(screenName, null);

    /// <summary>Closes the screen (the button in its corner).</summary>
    public void OnButtonSettingsClick()
    {
        infoPanel?.SetActive(false);
        UIManager.Instance.HideView(view, false);
    }

    public void OnButtonMusicClick()
    {
        GameSettingsManager.SetMusicIsEnabled(GameSettingsManager.GetMusicIsEnabled() > 0 ? 0 : 1);
        RefreshSwitches();
    }

    public void OnButtonSFXClick()
    {
        GameSettingsManager.SetSoundFxIsEnabled(GameSettingsManager.GetSoundFxIsEnabled() > 0 ? 0 : 1);
        RefreshSwitches();
    }

    public void OnButtonHapticsClick()
    {
        GameSettingsManager.SetVibrationIsEnabled(GameSettingsManager.GetVibrationIsEnabled() > 0 ? 0 : 1);
        RefreshSwitches();
    }

    public void OnButtonMusicVolumeDown() => StepMusicVolume(-1);
    public void OnButtonMusicVolumeUp() => StepMusicVolume(1);
    public void OnButtonSfxVolumeDown() => StepSfxVolume(-1);
    public void OnButtonSfxVolumeUp() => StepSfxVolume(1);

    /// <summary>Moves the music's volume a step down (-1) or up (1).</summary>
    public void StepMusicVolume(int direction) => SetMusicVolume(GameSettingsManager.GetMusicVolume() + direction * GameSettingsManager.nVolumeStep);

    public void StepSfxVolume(int direction) => SetSfxVolume(GameSettingsManager.GetSfxVolume() + direction * GameSettingsManager.nVolumeStep);

    public void SetMusicVolume(int percent)
    {
        GameSettingsManager.SetMusicVolume(percent);
        RefreshSwitches();
    }

    public void SetSfxVolume(int percent)
    {
        GameSettingsManager.SetSfxVolume(percent);
        RefreshSwitches();
    }

    /// <summary>Shows the information panel, or hides it when it is showing.</summary>
    public void OnButtonInfoClick() => infoPanel?.SetActive(!infoPanel.activeSelf);

    /// <summary>Shows the stored switches.</summary>
    public void RefreshSwitches()
    {
        musicSwitch?.Show(GameSettingsManager.GetMusicIsEnabled() > 0);
        sfxSwitch?.Show(GameSettingsManager.GetSoundFxIsEnabled() > 0);
        hapticsSwitch?.Show(GameSettingsManager.GetVibrationIsEnabled() > 0);
        musicVolume?.Show(GameSettingsManager.GetMusicVolume());
        sfxVolume?.Show(GameSettingsManager.GetSfxVolume());
    }

    protected override void Start() => RefreshSwitches();
}
