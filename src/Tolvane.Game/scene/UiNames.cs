namespace Tolvane;

/// <summary>The names of the interface's buttons that have no field on a controller, so they can be found by name.</summary>
public static class UiNames
{
    public const string HudExit = "ExitButton";
    public const string HudPause = "PauseButton";
    public const string MainPlay = "PlayButton";
    public const string MainSettings = "SettingsButton";
    public const string MainQuit = "QuitButton";
    public const string FinishPlay = "FinishPlayButton";
    public const string PauseResume = "ResumeButton";
    public const string PauseSettings = "PauseSettingsButton";
    public const string PauseExit = "PauseExitButton";
    public const string PauseQuit = "PauseQuitButton";
    public const string SettingsClose = "SettingsClose";
    public const string SettingsInfo = "InfoButton";
    public const string InfoBack = "InfoBack";
    public const string UpgradePanelClose = "UpgradePanelClose";
    /// <summary>The volume rows; their buttons are these names with "Down" and "Up".</summary>
    public const string MusicVolume = "MusicVolume";
    public const string SfxVolume = "SfxVolume";
}
