/*
 * Builds the finish, settings and pause screens in code. Each Build method makes a view, puts its
 * controller on it, lays out a dim and the widgets, stores in the controller's fields what it must
 * change later, and returns it; presses reach the controller through the methods passed to the
 * buttons. BuildPause takes the HUD's and the settings' controllers, so those two are built first.
 * The parts maker's Sort is shared state that stays until it is next assigned, so the order of
 * statements matters. Offsets count downward, which makes those from the bottom edge negative.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

public static partial class UiSetup
{
    // ---- finish ----

    static ViewFinishController BuildFinish(UiParts ui)
    {
        var view = ui.View("ViewFinish", SortFinish);
        var c = view.AddComponent<ViewFinishController>();
        c.view = view;
        var t = view.transform;
        ui.Cover("FinishDim", t, UiPalette.Dim);
        // The panels and the button shrink as one where the window is narrow; the dim and the confetti stay whole.
        var content = ui.Covering<UiPanel>("FinishContent", view.transform);
        content.contentWidth = FinishCardWidth + 2f * FitMargin;
        // From here t is the shrinking content, no longer the view. The confetti below goes back
        // to view.transform, and moving it under t would make it shrink with the panels.
        t = content.transform;

        // Both panels are built at the same place and only the lose panel is hidden, so the screen
        // starts as a win. Whoever shows one has to hide the other.
        c.winPanelScreen = FinishPanel(ui, t, "Win", UiStrings.Won, UiPalette.Win, UiIcons.Star).gameObject;
        c.losePanelScreen = FinishPanel(ui, t, "Lose", UiStrings.Lost, UiPalette.Lose, UiIcons.Heart).gameObject;
        c.losePanelScreen.SetActive(false);

        // What both panels show, drawn over whichever is up.
        ui.Sort = SortFinishTop;
        // The level, the amounts and the button are children of the content and not of a panel, so
        // one set serves both results and stays when a panel is switched off.
        c.levelText = ui.Text("FinishLevel", t, UiStrings.Level + "1", 38f, UiParts.Center, new Vector2(400f, 54f), UiPalette.PanelHeader, new Vector2(0f, -196f));
        c.gemsText = FinishAmount(ui, t, "Gems", UiIcons.Gem, UiPalette.Gem, -112f);
        c.coinsText = FinishAmount(ui, t, "Coins", UiIcons.Coin, UiPalette.Coin, -30f);
        // InstallFocus looks this button up by its UiNames name to give it the first focus, so the
        // name must stay the same in both places. Its lower edge is 200 above the foot; the key
        // hint below takes 150 to 184, which leaves 16 between them.
        var play = ui.Button(UiNames.FinishPlay, t, UiParts.Bottom, new Vector2(340f, 120f), UiPalette.Go, c.OnButtonPlayClick, new Vector2(0f, -200f), corner: 34f, depth: 12f);
        c.playButtonText = ui.Text("FinishPlayLabel", play.transform, UiStrings.NextLevel, 46f, UiParts.Center, new Vector2(320f, 120f), UiPalette.Text, outline: 2f);
        ui.Text("FinishEnter", t, UiStrings.PressEnter, 22f, UiParts.Bottom, new Vector2(400f, 34f), UiPalette.Text, new Vector2(0f, -150f), outline: 2f);
        // Over the panel and the button alike: it catches no touches.
        c.confetti = ui.Covering<UiConfetti>("FinishConfetti", view.transform);
        return c;
    }

    /// <summary>
    /// Used for the card and for the content's width in BuildFinish, so that the shrinking follows
    /// when the card is made wider.
    /// </summary>
    const float FinishCardWidth = 460f;

    /// <summary>
    /// Makes one result's card with its ribbon and three marks, and leaves the level and the
    /// amounts to BuildFinish. The name prefixes the objects, which keeps the win and lose parts
    /// apart.
    /// </summary>
    static UiImage FinishPanel(UiParts ui, Transform parent, string name, string title, Color ribbon, string icon)
    {
        // This changes the shared Sort and doesn't put it back, so BuildFinish sets SortFinishTop
        // only after both panels are made.
        ui.Sort = SortFinish;
        var card = ui.Card(name + "PanelScreen", parent, new Vector2(FinishCardWidth, 350f), new Vector2(0f, -125f));
        var head = ui.Image(name + "Ribbon", card.transform, UiParts.Top, new Vector2(420f, 86f), ribbon, new Vector2(0f, -30f), corner: 26f);
        head.depth = 8f;
        head.shadowColor = UiPalette.Shadow;
        ui.Text(name + "Title", head.transform, title, 40f, UiParts.Center, new Vector2(400f, 86f), UiPalette.Text, outline: UiParts.HudOutline);
        // i runs -1, 0, 1 and gives the marks 0 to 2 at x -70, 0 and 70. The middle one is larger
        // and starts higher, yet all end on one line: -96 + 70 and -80 + 54 are both -26, just
        // over the ribbon's top edge at -30.
        for (int i = -1; i <= 1; i++)
        {
            var s = ui.Icon(name + "Mark" + (i + 1), card.transform, icon, UiParts.Top, i == 0 ? 70f : 54f, ribbon, new Vector2(i * 70f, i == 0 ? -96f : -80f));
            s.shadowColor = UiPalette.Outline;
            s.shadowOffset = new Vector2(0f, 4f);
        }
        return card;
    }

    /// <summary>
    /// Returns only the number's text, since the row and its icon don't change afterwards. The icon
    /// takes 12 to 60 of the row's 260, and the number's box starts right there: 260 - 20 - 180 =
    /// 60.
    /// </summary>
    static UiText FinishAmount(UiParts ui, Transform parent, string name, string icon, Color accent, float y)
    {
        var row = ui.Image(name + "FinishRow", parent, UiParts.Center, new Vector2(260f, 64f), UiPalette.Tile, new Vector2(0f, y), corner: 32f);
        row.borderColor = UiPalette.TileBorder;
        row.borderWidth = 3f;
        ui.Icon(name + "FinishIcon", row.transform, icon, UiParts.Left, 48f, accent, new Vector2(12f, 0f));
        return ui.Text(name + "FinishText", row.transform, "0", new UiBox(UiParts.Right, new Vector2(180f, 64f), Offset: new Vector2(-20f, 0f)),
                       fontSize: 38f, color: UiPalette.TextDark);
    }

    // ---- settings ----

    static ViewSettingsController BuildSettings(UiParts ui)
    {
        var view = ui.View("ViewSettings", SortSettings);
        var c = view.AddComponent<ViewSettingsController>();
        c.view = view;
        var t = view.transform;
        ui.Cover("SettingsDim", t, UiPalette.Dim);
        var card = Fits(ui.Card("SettingsCard", t, new Vector2(470f, 720f)));
        var ct = card.transform;
        ui.Text("SettingsTitle", ct, UiStrings.Settings, 44f, UiParts.Top, new Vector2(360f, 60f), UiPalette.PanelHeader, new Vector2(0f, 22f));
        ui.RoundButton(UiNames.SettingsClose, ct, UiIcons.Close, UiParts.TopRight, new Vector2(-12f, 8f), UiPalette.Warn, c.OnButtonSettingsClick, 76f);

        // Switches and volumes alternate down the card. A switch at 100 ends at 188, its volume
        // takes 194 to 254, and the next switch starts at 264, so a pair takes 164. The last
        // switch ends at 516 and the info button starts at 592, which limits what can be added
        // without a taller card.
        c.musicSwitch = Switch(ui, ct, UiStrings.Music, UiIcons.Music, 100f, c.OnButtonMusicClick);
        c.musicVolume = Volume(ui, ct, UiNames.MusicVolume, 194f, c.OnButtonMusicVolumeDown, c.OnButtonMusicVolumeUp, c.SetMusicVolume);
        c.sfxSwitch = Switch(ui, ct, UiStrings.Sound, UiIcons.Sound, 264f, c.OnButtonSFXClick);
        c.sfxVolume = Volume(ui, ct, UiNames.SfxVolume, 358f, c.OnButtonSfxVolumeDown, c.OnButtonSfxVolumeUp, c.SetSfxVolume);
        c.hapticsSwitch = Switch(ui, ct, UiStrings.Vibration, UiIcons.Vibrate, 428f, c.OnButtonHapticsClick);
        ui.LabelButton(UiNames.SettingsInfo, ct, UiStrings.Info, 34f, UiParts.Bottom, new Vector2(240f, 88f), UiPalette.Blue, c.OnButtonInfoClick, new Vector2(0f, -40f), UiIcons.Info);

        // How to play and the version, over the switches until it is closed again.
        ui.Sort = SortSettingsInfo;
        // A sibling of the settings card, not its child, and 20 wider at the same height, so that
        // it covers the card.
        var info = Fits(ui.Card("InfoPanel", t, new Vector2(490f, 720f)));
        var it = info.transform;
        ui.Text("InfoTitle", it, UiStrings.HowToPlay, 40f, UiParts.Top, new Vector2(440f, 56f), UiPalette.PanelHeader, new Vector2(0f, 22f));
        var controls = ui.Text("InfoControls", it, UiStrings.Controls, new UiBox(UiParts.Top, new Vector2(430f, 480f), Offset: new Vector2(0f, 92f)),
                               fontSize: 21f, color: UiPalette.TextDark, align: UiTextAlignment.UpperLeft);
        controls.wrap = true;
        ui.Text("InfoVersion", it, UiStrings.Version + GameVersion.Text, 20f, UiParts.Bottom, new Vector2(430f, 30f), UiPalette.TextMuted, new Vector2(0f, -132f));
        // Back gets the same handler as the info button that opens the panel, so OnButtonInfoClick
        // has to work both ways.
        ui.LabelButton(UiNames.InfoBack, it, UiStrings.Back, 32f, UiParts.Bottom, new Vector2(220f, 88f), UiPalette.Blue, c.OnButtonInfoClick, new Vector2(0f, -28f), UiIcons.ArrowLeft);
        c.infoPanel = info.gameObject;
        info.gameObject.SetActive(false);
        return c;
    }

    // A whole row is the button: its sign and name on the left, the switch on the right.
    static SettingSwitch Switch(UiParts ui, Transform card, string label, string icon, float y, Action onClick)
    {
        // A knob of 44 in a track of 100 has 56 to move in; a swing of 46 in all about the centre
        // leaves 5 at each end. Change the three sizes together.
        const float travel = 46f;
        // The label shown is also the prefix of the object names, so a new wording in UiStrings
        // renames the row and its parts.
        var row = ui.Button(label + "Row", card, UiParts.Top, new Vector2(420f, 88f), UiPalette.Tile, onClick, new Vector2(0f, y), corner: 24f, depth: 4f);
        row.gloss = false;
        row.borderColor = UiPalette.TileBorder;
        row.borderWidth = 3f;
        var rt = row.transform;
        ui.Icon(label + "Icon", rt, icon, UiParts.Left, 44f, UiPalette.PanelHeader, new Vector2(20f, 0f));
        ui.Text(label + "Label", rt, label, new UiBox(UiParts.Left, new Vector2(200f, 60f), Offset: new Vector2(76f, 0f)),
                fontSize: 28f, color: UiPalette.TextDark, align: UiTextAlignment.MiddleLeft);
        var track = ui.Image(label + "Track", rt, UiParts.Right, new Vector2(100f, 52f), UiPalette.Go, new Vector2(-20f, 0f), corner: 26f);
        var knob = ui.Image(label + "Knob", track.transform, UiParts.Center, new Vector2(44f), UiPalette.Knob, shape: UiShape.Circle);
        knob.shadowColor = UiPalette.Shadow;
        knob.shadowOffset = new Vector2(0f, 2f);
        // The text and the track's colour start as switched on, whatever the setting is; the
        // returned SettingSwitch holds the parts needed to show the real state.
        var state = ui.Text(label + "State", rt, UiStrings.On, 20f, UiParts.Right, new Vector2(60f, 30f), UiPalette.TextMuted, new Vector2(-126f, 0f));
        return new SettingSwitch(row, track, knob, state, travel);
    }

    // Under its switch: a step down, the bar (pressed or dragged with the mouse) and a step up, then the percent.
    static VolumeSlider Volume(UiParts ui, Transform card, string name, float y, Action down, Action up, Action<int> set)
    {
        // Step down takes 14 to 70, the bar 84 to 280 and step up 294 to 350, with 14 between
        // neighbours; a wider bar has to push the last button along.
        var row = ui.Group(name, card, UiParts.Top, new Vector2(420f, 60f), new Vector2(0f, y));
        var rt = row.transform;
        var less = ui.RoundButton(name + "Down", rt, UiIcons.ArrowLeft, UiParts.Left, new Vector2(14f, 0f), UiPalette.Blue, down, 56f);
        var bar = ui.Add<UiSlider>(name + "Bar", rt, UiParts.Left, new Vector2(196f, 24f), new Vector2(84f, 0f));
        // The bar counts in the settings' own volume steps rather than from 0 to 1, in keeping
        // with the whole number that set takes.
        bar.maxValue = GameSettingsManager.nVolumeMax;
        bar.fillColor = UiPalette.Go;
        bar.backgroundColor = UiPalette.SwitchOff;
        bar.cornerRadius = 12f;
        bar.fillPadding = 3f;
        // The bar must be a target for the pointer, or VolumeDrag on it gets no presses; the HUD's
        // sliders only display and leave this out.
        bar.raycastTarget = true;
        var drag = bar.AddComponent<VolumeDrag>();
        drag.bar = bar;
        drag.set = set;
        var more = ui.RoundButton(name + "Up", rt, UiIcons.ArrowRight, UiParts.Left, new Vector2(294f, 0f), UiPalette.Blue, up, 56f);
        var value = ui.Text(name + "Value", rt, "100 %", 24f, UiParts.Right, new Vector2(70f, 40f), UiPalette.TextDark, new Vector2(-2f, 0f));
        return new VolumeSlider(bar, value, less, more);
    }

    // ---- pause ----

    static ViewPauseController BuildPause(UiParts ui, ViewPlayController hud, ViewSettingsController settings)
    {
        var view = ui.View("ViewPause", SortPause);
        var c = view.AddComponent<ViewPauseController>();
        c.view = view;
        c.hud = hud;
        c.settings = settings;
        var t = view.transform;
        ui.Cover("PauseDim", t, UiPalette.Dim);
        var card = Fits(ui.Card("PauseCard", t, new Vector2(420f, 580f)));
        var ct = card.transform;
        ui.Text("PauseTitle", ct, UiStrings.Paused, 52f, UiParts.Top, new Vector2(380f, 70f), UiPalette.PanelHeader, new Vector2(0f, 26f));
        // For the three lower buttons, which follow each other by 104: 88 of height and a gap of
        // 16. Resume is taller, from 118 to 218, and the last button ends at 536 in a card of 580.
        var size = new Vector2(320f, 88f);
        ui.LabelButton(UiNames.PauseResume, ct, UiStrings.Resume, 38f, UiParts.Top, new Vector2(320f, 100f), UiPalette.Go, c.OnButtonResumeClick, new Vector2(0f, 118f), UiIcons.Play);
        // This handler is the pause controller's own, not the method of the same name on the
        // settings controller that closes the settings card.
        ui.LabelButton(UiNames.PauseSettings, ct, UiStrings.Settings, 30f, UiParts.Top, size, UiPalette.Blue, c.OnButtonSettingsClick, new Vector2(0f, 240f), UiIcons.Gear);
        ui.LabelButton(UiNames.PauseExit, ct, UiStrings.ExitLevel, 30f, UiParts.Top, size, UiPalette.Neutral, c.OnButtonExitClick, new Vector2(0f, 344f), UiIcons.Home);
        ui.LabelButton(UiNames.PauseQuit, ct, UiStrings.Quit, 30f, UiParts.Top, size, UiPalette.Warn, c.OnButtonQuitClick, new Vector2(0f, 448f), UiIcons.Power);
        return c;
    }
}
