using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The main menu, seen after the player leaves a level: play starts the game that waits ready to run,
/// settings opens the settings over it, quit leaves the program. Enter plays too.
/// </summary>
public sealed class ViewMainController : Component
{
    public UiView view = null!;
    public ScreenName screenName = ScreenName.MainMenu;
    /// <summary>The level the play button starts.</summary>
    public UiText? levelText;

    public void OnVisibilityChanged(float f)
    {
        if (levelText != null && view.isVisible) levelText.text = UiNumbers.Text(UiStrings.Level, LevelManager.Instance.datas.nLevelNumber);
        if (f == 1f && view.visibility == UiViewVisibility.Visible) OnShow();
        else if (f == 0f && view.visibility == UiViewVisibility.NotVisible) OnHide();
    }

    public void OnShow()
    {
        Log.Write("<color='green'>ViewMainController OnShow</color>");
        AnalyticsManager.ScreenVisit(screenName, null);
    }

    public void OnHide() => Log.Write("<color='yellow'>ViewMainController OnHide</color>");

    public void OnButtonPlayClick() => GameMotor.Instance.StartGame();

    public void OnButtonSettingsClick()
    {
        var ui = UIManager.Instance;
        ui.ShowView(ui.viewSettings, false);
    }

    public void OnButtonQuitClick() => GameQuit.Request(scene);

}
