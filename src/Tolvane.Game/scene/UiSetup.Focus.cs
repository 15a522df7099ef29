using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

public static partial class UiSetup
{
    // ---- focus: every screen can be played with the keyboard or a gamepad alone ----

    /// <summary>
    /// The focus and a scope on each screen that has buttons to press: the upgrade panel, the main menu,
    /// the finish screen, the pause screen, the settings and their info panel. A scope over another
    /// ranks higher, as the screens are sorted. The HUD has none: in play the arrows walk and drive.
    /// </summary>
    static void InstallFocus(UiParts ui, Scene scene, ViewPlayController play, ViewMainController main, ViewFinishController finish,
                             ViewSettingsController settings, ViewPauseController pause)
    {
        scene.CreateObject("UiFocus").AddComponent<UiFocus>();
        // The upgrade panel closes with a tap outside it; without a pointer, with its own button.
        ui.Sort = SortPlayPanel;
        if (scene.FindObject("UpgradeCard") is { } card)
            ui.RoundButton(UiNames.UpgradePanelClose, card.transform, UiIcons.Close, UiParts.TopRight, new Vector2(-12f, 8f), UiPalette.Warn, play.CloseTheUpgradePanel, 76f);
        Scope(play.upgradePanel, SortMain - 100, play.diggerSpeedUpgradeButton);
        Scope(main.gameObject, SortMain, Named(scene, UiNames.MainPlay));
        Scope(finish.gameObject, SortFinish, Named(scene, UiNames.FinishPlay));
        Scope(pause.gameObject, SortPause, Named(scene, UiNames.PauseResume));
        Scope(settings.gameObject, SortSettings, settings.musicSwitch?.Row);
        if (settings.infoPanel != null) Scope(settings.infoPanel, SortSettingsInfo, Named(scene, UiNames.InfoBack));
    }

    static void Scope(SceneObject on, int priority, UiButton? first)
    {
        var s = on.AddComponent<UiFocusScope>();
        s.priority = priority;
        s.first = first;
    }

    static UiButton? Named(Scene scene, string name) => scene.FindObject(name)?.GetComponent<UiButton>();
}
