using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Adds the interface to the game scene: the event system that routes the pointer to buttons, the view
/// manager, and its screens (loading, main menu, play HUD with the upgrade panel, finish, settings, and
/// the pause screen), each with its controller bound to its view's visibility. Call it inside the
/// scene's build batch after the player (the HUD takes over the stick and pins its marks to the zones)
/// and before the persistence manager, so that the HUD is loaded with the rest.
/// </summary>
public static partial class UiSetup
{
    // Screens stack in this order; the HUD's counters rise above the upgrade panel's dim.
    const int SortPlay = 100, SortPlayPanelDim = 140, SortPlayPanel = 150, SortPlayTop = 160;
    /// <summary>
    /// Settings lie above pause, so they cover it when both are up. The marks over the zones use
    /// SortPlay less 10 to less 3, which takes up 90 to 97 as well.
    /// </summary>
    const int SortMain = 200, SortFinish = 300, SortFinishTop = 301, SortPause = 400, SortSettings = 500, SortSettingsInfo = 510, SortLoading = 900;
    /// <summary>
    /// Distance in reference pixels between the window's edge and the corner controls; it is
    /// negated for elements anchored on the right, where a positive x would push them out.
    /// </summary>
    const float Margin = 24f;

    /// <summary>
    /// The manager is assigned inside the batch action, so the return relies on Batch having run
    /// that action before it comes back.
    /// </summary>
    public static UIManager Install(GameSceneParts parts)
    {
        UIManager manager = null!;
        parts.Scene.Batch(() => manager = Build(parts.Scene));
        return manager;
    }

    static UIManager Build(Scene scene)
    {
        var ui = new UiParts(scene);
        scene.CreateObject("UiEventSystem").AddComponent<UiEventSystem>();
        var manager = scene.CreateObject("UIManager").AddComponent<UIManager>();

        var loading = BuildLoading(ui);
        var main = BuildMain(ui);
        var play = BuildPlay(ui, scene);
        var finish = BuildFinish(ui);
        var settings = BuildSettings(ui);
        var pause = BuildPause(ui, play, settings);

        manager.viewLoading = loading.view;
        manager.viewMain = main.view;
        manager.viewPlay = play.view;
        manager.viewFinish = finish.view;
        manager.viewSettings = settings.view;
        loading.view.onVisibilityChanged.AddListener(loading.OnVisibilityChanged);
        main.view.onVisibilityChanged.AddListener(main.OnVisibilityChanged);
        play.view.onVisibilityChanged.AddListener(play.OnVisibilityChanged);
        finish.view.onVisibilityChanged.AddListener(finish.OnVisibilityChanged);
        settings.view.onVisibilityChanged.AddListener(settings.OnVisibilityChanged);
        pause.view.onVisibilityChanged.AddListener(pause.OnVisibilityChanged);
        InstallFocus(ui, scene, play, main, finish, settings, pause);
        return manager;
    }

    // ---- loading ----

    static ViewLoadingController BuildLoading(UiParts ui)
    {
        var view = ui.View("ViewLoading", SortLoading);
        view.showDuration = 0.2f;
        var c = view.AddComponent<ViewLoadingController>();
        c.view = view;
        // Cover makes a plain image, which UiParts sets to catch no touches, so it dims the screen
        // without being a touch target itself.
        ui.Cover("LoadingCover", view.transform, UiPalette.DimDeep);
        ui.Text("LoadingText", view.transform, UiStrings.Loading, 40f, UiParts.Center, new Vector2(400f, 80f), UiPalette.Text, outline: UiParts.HudOutline);
        return c;
    }

    // ---- main menu ----

    /// <summary>Where the element goes while the layout is narrow (a window narrower than the portrait shape).</summary>
    static void Narrow(UiElement e, Vector2 at, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
        => e.narrowLayout = new UiLayout(at, pivot ?? at, offset, size);

    // A card keeps this much window at each side before it shrinks to fit.
    const float FitMargin = 12f;

    /// <summary>The element shrinks, with all it holds, where the window is too narrow for it and its margins.</summary>
    static T Fits<T>(T e) where T : UiElement
    {
        e.contentWidth = MathF.Min(e.size.X + 2f * FitMargin, UiSystem.ReferenceWidth);
        return e;
    }

    static ViewMainController BuildMain(UiParts ui)
    {
        var view = ui.View("ViewMain", SortMain);
        var c = view.AddComponent<ViewMainController>();
        c.view = view;
        var t = view.transform;
        ui.Cover("MainDim", t, UiPalette.Dim);

        // The name and its line stand in the sky over the base, clear of the character and the pads' signs.
        var title = Fits(ui.Text("Title", t, UiStrings.Title, 92f, UiParts.Top, new Vector2(520f, 120f), UiPalette.Accent, new Vector2(0f, 130f), outline: 6f));
        title.shadowOffset = new Vector2(0f, 7f);
        Fits(ui.Text("Tagline", t, UiStrings.Tagline, 26f, UiParts.Top, new Vector2(500f, 40f), UiPalette.Text, new Vector2(0f, 250f), outline: UiParts.HudOutline));

        var play = ui.LabelButton(UiNames.MainPlay, t, UiStrings.Play, 54f, UiParts.Bottom, new Vector2(340f, 124f), UiPalette.Go, c.OnButtonPlayClick,
                                  new Vector2(0f, -190f), UiIcons.Play);
        play.cornerRadius = 34f;
        play.depth = 12f;
        c.levelText = ui.Text("MainLevel", t, UiStrings.Level + "1", 30f, UiParts.Bottom, new Vector2(300f, 44f), UiPalette.Text, new Vector2(0f, -136f), outline: UiParts.HudOutline);
        ui.RoundButton(UiNames.MainSettings, t, UiIcons.Gear, UiParts.TopRight, new Vector2(-Margin, Margin), UiPalette.Round, c.OnButtonSettingsClick);
        ui.RoundButton(UiNames.MainQuit, t, UiIcons.Power, UiParts.TopRight, new Vector2(-Margin - 104f, Margin), UiPalette.Round, c.OnButtonQuitClick);
        return c;
    }
    // ---- finding what the player's part built ----

    static T? FindComponent<T>(Scene scene) where T : class
    {
        // Walks the scene's objects in order and returns the first match; with two sticks, the
        // later one would be left alone.
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var c = objects[i].GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Returns the first object with the tag, or null when there is none, which Pin accepts. A
    /// second object with the same tag would get no marks.
    /// </summary>
    static SceneObject? FindTagged(Scene scene, string tag)
    {
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].CompareTag(tag)) return objects[i];
        return null;
    }
}
