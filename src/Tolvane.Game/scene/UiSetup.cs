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
public static class UiSetup
{
    // Screens stack in this order; the HUD's counters rise above the upgrade panel's dim.
    const int SortPlay = 100, SortPlayPanelDim = 140, SortPlayPanel = 150, SortPlayTop = 160;
    const int SortMain = 200, SortFinish = 300, SortFinishTop = 301, SortPause = 400, SortSettings = 500, SortSettingsInfo = 510, SortLoading = 900;
    const float Margin = 24f;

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
        return manager;
    }

    // ---- loading ----

    static ViewLoadingController BuildLoading(UiParts ui)
    {
        var view = ui.View("ViewLoading", SortLoading);
        view.showDuration = 0.2f;
        var c = view.AddComponent<ViewLoadingController>();
        c.view = view;
        ui.Cover("LoadingCover", view.transform, UiPalette.DimDeep);
        ui.Text("LoadingText", view.transform, UiStrings.Loading, 40f, UiParts.Center, new Vector2(400f, 80f), UiPalette.Text, outline: UiParts.HudOutline);
        return c;
    }

    // ---- main menu ----

    static ViewMainController BuildMain(UiParts ui)
    {
        var view = ui.View("ViewMain", SortMain);
        var c = view.AddComponent<ViewMainController>();
        c.view = view;
        var t = view.transform;
        ui.Cover("MainDim", t, UiPalette.Dim);

        var title = ui.Text("Title", t, UiStrings.Title, 92f, UiParts.Top, new Vector2(520f, 120f), UiPalette.Accent, new Vector2(0f, 170f), outline: 6f);
        title.shadowOffset = new Vector2(0f, 7f);
        ui.Text("Tagline", t, UiStrings.Tagline, 26f, UiParts.Top, new Vector2(500f, 40f), UiPalette.Text, new Vector2(0f, 292f), outline: UiParts.HudOutline);

        var play = ui.LabelButton(UiNames.MainPlay, t, UiStrings.Play, 54f, UiParts.Bottom, new Vector2(340f, 124f), UiPalette.Go, c.OnButtonPlayClick,
                                  new Vector2(0f, -190f), UiIcons.Play);
        play.cornerRadius = 34f;
        play.depth = 12f;
        c.levelText = ui.Text("MainLevel", t, UiStrings.Level + "1", 30f, UiParts.Bottom, new Vector2(300f, 44f), UiPalette.Text, new Vector2(0f, -136f), outline: UiParts.HudOutline);
        ui.RoundButton(UiNames.MainSettings, t, UiIcons.Gear, UiParts.TopRight, new Vector2(-Margin, Margin), UiPalette.Round, c.OnButtonSettingsClick);
        ui.RoundButton(UiNames.MainQuit, t, UiIcons.Power, UiParts.TopRight, new Vector2(-Margin - 104f, Margin), UiPalette.Round, c.OnButtonQuitClick);
        return c;
    }

    // ---- the play HUD ----

    static ViewPlayController BuildPlay(UiParts ui, Scene scene)
    {
        var view = ui.View("ViewPlay", SortPlay);
        var c = view.AddComponent<ViewPlayController>();
        c.view = view;
        var t = view.transform;

        // The stick belongs to the HUD: it takes touches and shows only while the HUD does.
        var stick = FindComponent<Joystick>(scene);
        if (stick != null)
        {
            stick.transform.SetParent(t, false);
            c.joystickImage = stick;
        }

        BuildWorldMarks(ui, scene, c, t);
        BuildCenterColumn(ui, c, t);

        ui.Sort = SortPlay;
        ui.RoundButton(UiNames.HudExit, t, UiIcons.Home, UiParts.TopLeft, new Vector2(Margin, 104f), UiPalette.Round, c.OnButtonExitClick);
        ui.RoundButton(UiNames.HudPause, t, UiIcons.Pause, UiParts.TopRight, new Vector2(-Margin, 104f), UiPalette.Round, c.OnButtonPauseClick);

        BuildControlsHelpers(ui, c, t);
        BuildUpgradePanel(ui, c, t);
        BuildTopBar(ui, c, t);
        c.BindUpgradeButtons();
        return c;
    }

    static void BuildTopBar(UiParts ui, ViewPlayController c, Transform t)
    {
        ui.Sort = SortPlayTop;
        var size = new Vector2(142f, 62f);
        (c.gemsText, c.gemAnimator, _) = Counter(ui, t, "Gems", UiIcons.Gem, UiPalette.Gem, UiParts.TopLeft, new Vector2(Margin, Margin), ViewPlayController.strGemAnim, size);
        (c.coinsText, c.coinAnimator, var coinIcon) = Counter(ui, t, "Coins", UiIcons.Coin, UiPalette.Coin, UiParts.TopRight, new Vector2(-Margin, Margin), ViewPlayController.strCoinAnim, size);
        BuildCoinFlights(ui, t, coinIcon, c.coinAnimator);

        // The level from → to, with the progress bar between the two.
        var level = ui.Group("LevelProgress", t, UiParts.Top, new Vector2(184f, 50f), new Vector2(0f, Margin + 6f));
        var from = ui.Image("LevelFromBadge", level.transform, UiParts.Left, new Vector2(50f), UiPalette.Accent, shape: UiShape.Circle);
        from.borderColor = UiPalette.PanelBorder;
        from.borderWidth = 3f;
        c.textLevelFrom = ui.Text("LevelFrom", from.transform, "1", 26f, UiParts.Center, new Vector2(44f), UiPalette.TextDark);
        c.textLevelFrom.shrinkToFit = true;
        var bar = ui.Add<UiSlider>("LevelProgressBar", level.transform, UiParts.Center, new Vector2(92f, 18f));
        bar.backgroundColor = UiPalette.Track;
        bar.fillColor = UiPalette.Accent;
        bar.cornerRadius = 9f;
        bar.fillPadding = 3f;
        c.sliderLevelProgress = bar;
        var to = ui.Image("LevelToBadge", level.transform, UiParts.Right, new Vector2(50f), UiPalette.Round, shape: UiShape.Circle);
        to.borderColor = UiPalette.PanelBorder;
        to.borderWidth = 3f;
        c.textLevelTo = ui.Text("LevelTo", to.transform, "2", 26f, UiParts.Center, new Vector2(44f), UiPalette.Text);
        c.textLevelTo.shrinkToFit = true;
    }

    // Enough coins in the air for a crowd shot down at once; more are not sent.
    const int CoinsInFlight = 12;

    static void BuildCoinFlights(UiParts ui, Transform parent, UiImage coinIcon, Animator counter)
    {
        var group = ui.Group("CoinFlights", parent, Vector2.Zero, Vector2.Zero);
        var flights = group.gameObject.AddComponent<CoinFlights>();
        flights.target = coinIcon;
        flights.counter = counter;
        flights.coins = new UiImage[CoinsInFlight];
        for (int i = 0; i < CoinsInFlight; i++)
        {
            var coin = ui.Icon("FlyingCoin" + i, group.transform, UiIcons.Coin, Vector2.Zero, 44f, UiPalette.Coin, pivot: UiParts.Center);
            coin.shadowColor = UiPalette.Shadow;
            coin.shadowOffset = new Vector2(0f, 3f);
            flights.coins[i] = coin;
        }
    }

    static (UiText text, Animator animator, UiImage icon) Counter(UiParts ui, Transform parent, string name, string icon, Color accent, Vector2 corner, Vector2 offset, string trigger, Vector2 size)
    {
        var pill = ui.Pill(name + "Counter", parent, corner, size, offset);
        bool left = corner.X < 0.5f;
        var ic = ui.Icon(name + "Icon", pill.transform, icon, left ? UiParts.Left : UiParts.Right, 50f, accent, new Vector2(left ? 6f : -6f, 0f));
        ic.shadowColor = UiPalette.Shadow;
        ic.shadowOffset = new Vector2(0f, 3f);
        var text = ui.Text(name + "Text", pill.transform, "0", 36f, left ? UiParts.Left : UiParts.Right, new Vector2(size.X - 68f, size.Y),
                           UiPalette.Text, new Vector2(left ? 62f : -62f, 0f), left ? UiTextAlignment.MiddleLeft : UiTextAlignment.MiddleRight, UiParts.HudOutline);
        text.shrinkToFit = true;
        var animator = pill.AddComponent<Animator>();
        animator.useUnscaledTime = true;
        animator.AddAnimation(new PopAnimation(pill.transform, trigger, 1.2f, 0.22f));
        return (text, animator, ic);
    }

    static void BuildCenterColumn(UiParts ui, ViewPlayController c, Transform t)
    {
        ui.Sort = SortPlay;
        // Level and wave, under the top bar between the two round buttons.
        var wave = ui.Group("WaveTextParent", t, UiParts.Top, new Vector2(300f, 100f), new Vector2(0f, 104f));
        c.waveTextParent = wave.gameObject;
        c.waveText = ui.Text("WaveText", wave.transform, UiStrings.Level + "1", 40f, UiParts.Top, new Vector2(300f, 100f), UiPalette.Text,
                             align: UiTextAlignment.UpperCenter, outline: UiParts.HudOutline);

        var health = ui.Add<UiSlider>("HealthSlider", t, UiParts.Top, new Vector2(300f, 30f), new Vector2(16f, 214f));
        health.backgroundColor = UiPalette.Track;
        health.fillColor = UiPalette.HealthFull;
        health.cornerRadius = 15f;
        health.fillPadding = 4f;
        health.value = 1f;
        var heart = ui.Icon("HealthIcon", health.transform, UiIcons.Heart, UiParts.Left, 50f, UiPalette.HealthLow, new Vector2(-30f, 0f), UiParts.Center);
        heart.shadowColor = UiPalette.Shadow;
        heart.shadowOffset = new Vector2(0f, 3f);
        c.healthSlider = health;
        var healthPop = health.AddComponent<Animator>();
        healthPop.useUnscaledTime = true;
        healthPop.AddAnimation(new PopAnimation(health.transform, ViewPlayController.strHealthHitAnim, new Vector3(1.06f, 1.3f, 1f), 0.22f));
        c.healthAnimator = healthPop;
        health.gameObject.SetActive(false);

        // The digger's load, where the wave label is while the digger is out.
        var load = ui.Pill("CapacityTextParent", t, UiParts.Top, new Vector2(176f, 66f), new Vector2(0f, 108f));
        var gem = ui.Icon("CapacityIcon", load.transform, UiIcons.Gem, UiParts.Left, 48f, UiPalette.Gem, new Vector2(10f, 0f));
        gem.shadowColor = UiPalette.Shadow;
        c.capacityText = ui.Text("CapacityText", load.transform, "0" + UiStrings.LoadSeparator + "3", 40f, UiParts.Left, new Vector2(110f, 66f),
                                 UiPalette.Text, new Vector2(62f, 0f), UiTextAlignment.MiddleCenter, UiParts.HudOutline);
        c.capacityTextParent = load.gameObject;
        load.gameObject.SetActive(false);

        var hint = ui.Text("CollectGemsText", t, UiStrings.DiggingHint, 32f, UiParts.Top, new Vector2(440f, 100f), UiPalette.Accent,
                           new Vector2(0f, 196f), UiTextAlignment.UpperCenter, UiParts.HudOutline);
        hint.wrap = true;
        c.collectGemsText = hint;
        hint.gameObject.SetActive(false);

        var badge = ui.Image("WaveCompletedImage", t, UiParts.Center, new Vector2(360f, 96f), UiPalette.Accent, new Vector2(0f, -170f), corner: 48f);
        badge.borderColor = UiPalette.PanelBorder;
        badge.borderWidth = 4f;
        badge.shadowColor = UiPalette.Shadow;
        var star = ui.Icon("WaveCompletedStar", badge.transform, UiIcons.Star, UiParts.Left, 64f, UiPalette.Text, new Vector2(18f, 0f));
        star.shadowColor = UiPalette.Shadow;
        ui.Text("WaveCompletedText", badge.transform, UiStrings.WaveCleared, 38f, UiParts.Right, new Vector2(270f, 96f), UiPalette.Text,
                new Vector2(-14f, 0f), outline: UiParts.HudOutline);
        c.waveCompletedImage = badge;
        badge.gameObject.SetActive(false);
    }

    // Labels, fill rings and first-play arrows pinned over the zones in the world.
    static void BuildWorldMarks(UiParts ui, Scene scene, ViewPlayController c, Transform t)
    {
        var labels = new List<UiText>();
        string[] names = { UiStrings.DigZone, UiStrings.UpgradeZone, UiStrings.BattleZone };
        var indicators = new UiImage[Tags.Zones.Length];
        var arrows = new UiImage[3];
        for (int i = 0; i < Tags.Zones.Length; i++)
        {
            var zone = FindTagged(scene, Tags.Zones[i]);
            var colour = Color.FromRgb(PlayerModels.ZoneHex[i]);
            bool pad = i < names.Length;

            ui.Sort = SortPlay - 10;
            if (pad)
            {
                // On the base's front edge, under the pad.
                var label = ui.Text("ZoneText" + i, t, names[i], 19f, UiParts.TopLeft, new Vector2(110f, 30f), UiPalette.Text, pivot: UiParts.Center, outline: 2.5f);
                Pin(label, zone, new Vector3(0f, -1f, -1.85f), Vector2.Zero);
                labels.Add(label);
            }

            // A ring that fills: the zone's colour over a dark disc, the zone's sign in the middle.
            ui.Sort = SortPlay - 5;
            var ring = ui.Image("ZoneIndicator" + i, t, UiParts.TopLeft, new Vector2(76f), colour, shape: UiShape.Circle, pivot: UiParts.Center);
            ring.fillMethod = UiFillMethod.Radial360;
            ring.fillAmount = 0f;
            // Where the pad's floating sign is: the sign turns into a ring that fills.
            Pin(ring, zone, pad ? new Vector3(0f, 1.72f, 0f) : new Vector3(0f, 1.7f, -0.2f), Vector2.Zero);
            ui.Sort = SortPlay - 6;
            ui.Image("ZoneIndicatorBack" + i, ring.transform, UiParts.Center, new Vector2(86f), UiPalette.Pill, shape: UiShape.Circle);
            ui.Sort = SortPlay - 4;
            ui.Image("ZoneIndicatorDisc" + i, ring.transform, UiParts.Center, new Vector2(54f), UiPalette.TextDark, shape: UiShape.Circle);
            ui.Icon("ZoneIndicatorIcon" + i, ring.transform, ZoneIcon(i), UiParts.Center, 32f, colour);
            ring.gameObject.SetActive(false);
            indicators[i] = ring;

            if (!pad) continue;
            ui.Sort = SortPlay - 3;
            var arrow = ui.Icon("OnboardingArrow" + i, t, UiIcons.ArrowDown, UiParts.TopLeft, 66f, UiPalette.Accent, pivot: UiParts.Bottom);
            arrow.shadowColor = UiPalette.Outline;
            arrow.shadowOffset = new Vector2(0f, 4f);
            var pin = Pin(arrow, zone, new Vector3(0f, 2.15f, 0f), Vector2.Zero);
            pin.bobAmplitude = 9f;
            pin.bobFrequency = 1f;
            arrow.gameObject.SetActive(false);
            arrows[i] = arrow;
        }
        c.zoneTexts = labels.ToArray();
        c.diggingZoneIndicator = indicators[0];
        c.upgradeZoneIndicator = indicators[1];
        c.battleZoneIndicator = indicators[2];
        c.baseZoneIndicator = indicators[3];
        c.onboardingDiggingArrow = arrows[0];
        c.onboardingUpdateArrow = arrows[1];
        c.onboardingBattleArrow = arrows[2];
    }

    static string ZoneIcon(int zone) => zone switch
    {
        0 => UiIcons.Drill,
        1 => UiIcons.ArrowUp,
        2 => UiIcons.Cannon,
        _ => UiIcons.Gem,
    };

    static UiWorldAnchor Pin(UiElement e, SceneObject? target, Vector3 worldOffset, Vector2 screenOffset)
    {
        var pin = e.AddComponent<UiWorldAnchor>();
        pin.target = target?.transform;
        pin.worldPoint = worldOffset;
        pin.screenOffset = screenOffset;
        return pin;
    }

    static void BuildControlsHelpers(UiParts ui, ViewPlayController c, Transform t)
    {
        ui.Sort = SortPlay;
        var helpers = ui.Pill("ControlsHelpers", t, UiParts.Bottom, new Vector2(440f, 120f), new Vector2(0f, -120f));
        var hand = ui.Icon("ControlsHand", helpers.transform, UiIcons.Hand, UiParts.Left, 64f, UiPalette.Text, new Vector2(22f, 0f));
        var sway = hand.AddComponent<UiBob>();
        sway.travel = new Vector2(12f, 0f);
        sway.frequency = 0.8f;
        ui.Text("ControlsText", helpers.transform, UiStrings.ControlsHint, 27f, UiParts.Right, new Vector2(304f, 44f), UiPalette.Text,
                new Vector2(-18f, -14f), outline: 2f);
        ui.Text("ControlsKeys", helpers.transform, UiStrings.ControlsKeysHint, 22f, UiParts.Right, new Vector2(304f, 34f), UiPalette.Accent,
                new Vector2(-18f, 24f), outline: 2f);
        c.goControlsHelpers = helpers.gameObject;
        helpers.gameObject.SetActive(false);
    }

    static void BuildUpgradePanel(UiParts ui, ViewPlayController c, Transform t)
    {
        ui.Sort = SortPlayPanelDim;
        var panel = ui.Covering<UiPanel>("UpgradePanel", t);
        ui.Cover("UpgradeDim", panel.transform, UiPalette.Dim);

        ui.Sort = SortPlayPanel;
        var card = ui.Card("UpgradeCard", panel.transform, new Vector2(496f, 620f), new Vector2(0f, 70f));
        var ct = card.transform;
        ui.Text("UpgradeTitle", ct, UiStrings.Upgrades, 44f, UiParts.Top, new Vector2(460f, 60f), UiPalette.PanelHeader, new Vector2(0f, 20f));

        Section(ui, ct, UiStrings.Digger, UiIcons.Coin, UiPalette.Coin, 90f);
        (c.diggerSpeedUpgradeButton, c.diggerSpeedUpgradeCostText, c.diggerSpeedUpgradeLevelText) = Tile(ui, ct, 0, 124f, UiIcons.Bolt, UiStrings.DiggerSpeed, UiIcons.Coin, UiPalette.Coin);
        (c.diggerCapacityUpgradeButton, c.diggerCapacityUpgradeCostText, c.diggerCapacityUpgradeLevelText) = Tile(ui, ct, 1, 124f, UiIcons.Crate, UiStrings.DiggerCapacity, UiIcons.Coin, UiPalette.Coin);
        (c.diggerPowerUpgradeButton, c.diggerPowerUpgradeCostText, c.diggerPowerUpgradeLevelText) = Tile(ui, ct, 2, 124f, UiIcons.Drill, UiStrings.DiggerPower, UiIcons.Coin, UiPalette.Coin);
        Section(ui, ct, UiStrings.BaseAndCannon, UiIcons.Gem, UiPalette.Gem, 334f);
        (c.baseHPUpgradeButton, c.baseHPUpgradeCostText, c.baseHPUpgradeLevelText) = Tile(ui, ct, 0, 368f, UiIcons.Heart, UiStrings.BaseHP, UiIcons.Gem, UiPalette.Gem);
        (c.cannonDamageUpgradeButton, c.cannonDamageUpgradeCostText, c.cannonDamageUpgradeLevelText) = Tile(ui, ct, 1, 368f, UiIcons.Cannon, UiStrings.CannonDamage, UiIcons.Gem, UiPalette.Gem);
        (c.cannonFireRateUpgradeButton, c.cannonFireRateUpgradeCostText, c.cannonFireRateUpgradeLevelText) = Tile(ui, ct, 2, 368f, UiIcons.Stopwatch, UiStrings.CannonFireRate, UiIcons.Gem, UiPalette.Gem);

        ui.Text("UpgradeClose", ct, UiStrings.TapOutside, 22f, UiParts.Bottom, new Vector2(460f, 40f), UiPalette.TextMuted, new Vector2(0f, -16f));
        c.upgradePanel = panel.gameObject;
        panel.gameObject.SetActive(false);
    }

    static void Section(UiParts ui, Transform card, string title, string icon, Color accent, float y)
    {
        ui.Icon(title + "Icon", card, icon, UiParts.TopLeft, 30f, accent, new Vector2(26f, y));
        ui.Text(title + "Section", card, title, 26f, UiParts.TopLeft, new Vector2(300f, 30f), UiPalette.PanelHeader, new Vector2(64f, y),
                UiTextAlignment.MiddleLeft);
    }

    // One purchase: the upgrade's sign and name, its level, and the next price with its currency.
    static (UiButton button, UiText cost, UiText level) Tile(UiParts ui, Transform card, int column, float y, string icon, string name, string currency, Color accent)
    {
        const float w = 146f, h = 188f, gap = 12f;
        float x = 18f + column * (w + gap);
        var b = ui.Button(name + "UpgradeButton", card, UiParts.TopLeft, new Vector2(w, h), UiPalette.Tile, null, new Vector2(x, y), corner: 22f, depth: 6f);
        b.gloss = false;
        b.borderColor = UiPalette.TileBorder;
        b.borderWidth = 3f;
        b.disabledTint = Color.white;
        var bt = b.transform;
        ui.Icon(name + "Sign", bt, icon, UiParts.Top, 58f, UiPalette.PanelHeader, new Vector2(0f, 12f));
        ui.Text(name + "Name", bt, name, 21f, UiParts.Top, new Vector2(w - 8f, 28f), UiPalette.TextDark, new Vector2(0f, 74f));
        var level = ui.Text(name + "Level", bt, UiStrings.Level + "1", 18f, UiParts.Top, new Vector2(w - 8f, 24f), UiPalette.TextMuted, new Vector2(0f, 102f));
        var price = ui.Image(name + "Price", bt, UiParts.Bottom, new Vector2(w - 20f, 46f), accent, new Vector2(0f, -10f), corner: 23f);
        ui.Icon(name + "PriceIcon", price.transform, currency, UiParts.Left, 30f, UiPalette.Text, new Vector2(10f, 0f));
        var cost = ui.Text(name + "Cost", price.transform, "1", 28f, UiParts.Right, new Vector2(w - 66f, 46f), UiPalette.Text,
                           new Vector2(-12f, 0f), UiTextAlignment.MiddleCenter, 2f);
        return (b, cost, level);
    }

    // ---- finish ----

    static ViewFinishController BuildFinish(UiParts ui)
    {
        var view = ui.View("ViewFinish", SortFinish);
        var c = view.AddComponent<ViewFinishController>();
        c.view = view;
        var t = view.transform;
        ui.Cover("FinishDim", t, UiPalette.Dim);

        c.winPanelScreen = FinishPanel(ui, t, "Win", UiStrings.Won, UiPalette.Win, UiIcons.Star).gameObject;
        c.losePanelScreen = FinishPanel(ui, t, "Lose", UiStrings.Lost, UiPalette.Lose, UiIcons.Heart).gameObject;
        c.losePanelScreen.SetActive(false);

        // What both panels show, drawn over whichever is up.
        ui.Sort = SortFinishTop;
        c.levelText = ui.Text("FinishLevel", t, UiStrings.Level + "1", 38f, UiParts.Center, new Vector2(400f, 54f), UiPalette.PanelHeader, new Vector2(0f, -196f));
        c.gemsText = FinishAmount(ui, t, "Gems", UiIcons.Gem, UiPalette.Gem, -112f);
        c.coinsText = FinishAmount(ui, t, "Coins", UiIcons.Coin, UiPalette.Coin, -30f);
        var play = ui.Button(UiNames.FinishPlay, t, UiParts.Bottom, new Vector2(340f, 120f), UiPalette.Go, c.OnButtonPlayClick, new Vector2(0f, -200f), corner: 34f, depth: 12f);
        c.playButtonText = ui.Text("FinishPlayLabel", play.transform, UiStrings.NextLevel, 46f, UiParts.Center, new Vector2(320f, 120f), UiPalette.Text, outline: 2f);
        ui.Text("FinishEnter", t, UiStrings.PressEnter, 22f, UiParts.Bottom, new Vector2(400f, 34f), UiPalette.Text, new Vector2(0f, -150f), outline: 2f);
        // Over the panel and the button alike: it catches no touches.
        c.confetti = ui.Covering<UiConfetti>("FinishConfetti", t);
        return c;
    }

    static UiImage FinishPanel(UiParts ui, Transform parent, string name, string title, Color ribbon, string icon)
    {
        ui.Sort = SortFinish;
        var card = ui.Card(name + "PanelScreen", parent, new Vector2(460f, 350f), new Vector2(0f, -125f));
        var head = ui.Image(name + "Ribbon", card.transform, UiParts.Top, new Vector2(420f, 86f), ribbon, new Vector2(0f, -30f), corner: 26f);
        head.depth = 8f;
        head.shadowColor = UiPalette.Shadow;
        ui.Text(name + "Title", head.transform, title, 40f, UiParts.Center, new Vector2(400f, 86f), UiPalette.Text, outline: UiParts.HudOutline);
        for (int i = -1; i <= 1; i++)
        {
            var s = ui.Icon(name + "Mark" + (i + 1), card.transform, icon, UiParts.Top, i == 0 ? 70f : 54f, ribbon, new Vector2(i * 70f, i == 0 ? -96f : -80f));
            s.shadowColor = UiPalette.Outline;
            s.shadowOffset = new Vector2(0f, 4f);
        }
        return card;
    }

    static UiText FinishAmount(UiParts ui, Transform parent, string name, string icon, Color accent, float y)
    {
        var row = ui.Image(name + "FinishRow", parent, UiParts.Center, new Vector2(260f, 64f), UiPalette.Tile, new Vector2(0f, y), corner: 32f);
        row.borderColor = UiPalette.TileBorder;
        row.borderWidth = 3f;
        ui.Icon(name + "FinishIcon", row.transform, icon, UiParts.Left, 48f, accent, new Vector2(12f, 0f));
        return ui.Text(name + "FinishText", row.transform, "0", 38f, UiParts.Right, new Vector2(180f, 64f), UiPalette.TextDark, new Vector2(-20f, 0f),
                       UiTextAlignment.MiddleCenter);
    }

    // ---- settings ----

    static ViewSettingsController BuildSettings(UiParts ui)
    {
        var view = ui.View("ViewSettings", SortSettings);
        var c = view.AddComponent<ViewSettingsController>();
        c.view = view;
        var t = view.transform;
        ui.Cover("SettingsDim", t, UiPalette.Dim);
        var card = ui.Card("SettingsCard", t, new Vector2(470f, 560f));
        var ct = card.transform;
        ui.Text("SettingsTitle", ct, UiStrings.Settings, 44f, UiParts.Top, new Vector2(360f, 60f), UiPalette.PanelHeader, new Vector2(0f, 22f));
        ui.RoundButton(UiNames.SettingsClose, ct, UiIcons.Close, UiParts.TopRight, new Vector2(-12f, 8f), UiPalette.Warn, c.OnButtonSettingsClick, 76f);

        c.musicSwitch = Switch(ui, ct, UiStrings.Music, UiIcons.Music, 104f, c.OnButtonMusicClick);
        c.sfxSwitch = Switch(ui, ct, UiStrings.Sound, UiIcons.Sound, 204f, c.OnButtonSFXClick);
        c.hapticsSwitch = Switch(ui, ct, UiStrings.Vibration, UiIcons.Vibrate, 304f, c.OnButtonHapticsClick);
        ui.LabelButton(UiNames.SettingsInfo, ct, UiStrings.Info, 34f, UiParts.Bottom, new Vector2(240f, 88f), UiPalette.Blue, c.OnButtonInfoClick, new Vector2(0f, -40f), UiIcons.Info);

        // How to play and the version, over the switches until it is closed again.
        ui.Sort = SortSettingsInfo;
        var info = ui.Card("InfoPanel", t, new Vector2(490f, 720f));
        var it = info.transform;
        ui.Text("InfoTitle", it, UiStrings.HowToPlay, 40f, UiParts.Top, new Vector2(440f, 56f), UiPalette.PanelHeader, new Vector2(0f, 22f));
        var controls = ui.Text("InfoControls", it, UiStrings.Controls, 21f, UiParts.Top, new Vector2(430f, 480f), UiPalette.TextDark, new Vector2(0f, 92f),
                               UiTextAlignment.UpperLeft);
        controls.wrap = true;
        ui.Text("InfoVersion", it, UiStrings.Version + GameVersion.Text, 20f, UiParts.Bottom, new Vector2(430f, 30f), UiPalette.TextMuted, new Vector2(0f, -132f));
        ui.LabelButton(UiNames.InfoBack, it, UiStrings.Back, 32f, UiParts.Bottom, new Vector2(220f, 88f), UiPalette.Blue, c.OnButtonInfoClick, new Vector2(0f, -28f), UiIcons.ArrowLeft);
        c.infoPanel = info.gameObject;
        info.gameObject.SetActive(false);
        return c;
    }

    // A whole row is the button: its sign and name on the left, the switch on the right.
    static SettingSwitch Switch(UiParts ui, Transform card, string label, string icon, float y, Action onClick)
    {
        const float travel = 46f;
        var row = ui.Button(label + "Row", card, UiParts.Top, new Vector2(420f, 88f), UiPalette.Tile, onClick, new Vector2(0f, y), corner: 24f, depth: 4f);
        row.gloss = false;
        row.borderColor = UiPalette.TileBorder;
        row.borderWidth = 3f;
        var rt = row.transform;
        ui.Icon(label + "Icon", rt, icon, UiParts.Left, 44f, UiPalette.PanelHeader, new Vector2(20f, 0f));
        ui.Text(label + "Label", rt, label, 28f, UiParts.Left, new Vector2(200f, 60f), UiPalette.TextDark, new Vector2(76f, 0f), UiTextAlignment.MiddleLeft);
        var track = ui.Image(label + "Track", rt, UiParts.Right, new Vector2(100f, 52f), UiPalette.Go, new Vector2(-20f, 0f), corner: 26f);
        var knob = ui.Image(label + "Knob", track.transform, UiParts.Center, new Vector2(44f), UiPalette.Knob, shape: UiShape.Circle);
        knob.shadowColor = UiPalette.Shadow;
        knob.shadowOffset = new Vector2(0f, 2f);
        var state = ui.Text(label + "State", rt, UiStrings.On, 20f, UiParts.Right, new Vector2(60f, 30f), UiPalette.TextMuted, new Vector2(-126f, 0f));
        return new SettingSwitch(row, track, knob, state, travel);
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
        var card = ui.Card("PauseCard", t, new Vector2(420f, 580f));
        var ct = card.transform;
        ui.Text("PauseTitle", ct, UiStrings.Paused, 52f, UiParts.Top, new Vector2(380f, 70f), UiPalette.PanelHeader, new Vector2(0f, 26f));
        var size = new Vector2(320f, 88f);
        ui.LabelButton(UiNames.PauseResume, ct, UiStrings.Resume, 38f, UiParts.Top, new Vector2(320f, 100f), UiPalette.Go, c.OnButtonResumeClick, new Vector2(0f, 118f), UiIcons.Play);
        ui.LabelButton(UiNames.PauseSettings, ct, UiStrings.Settings, 30f, UiParts.Top, size, UiPalette.Blue, c.OnButtonSettingsClick, new Vector2(0f, 240f), UiIcons.Gear);
        ui.LabelButton(UiNames.PauseExit, ct, UiStrings.ExitLevel, 30f, UiParts.Top, size, UiPalette.Neutral, c.OnButtonExitClick, new Vector2(0f, 344f), UiIcons.Home);
        ui.LabelButton(UiNames.PauseQuit, ct, UiStrings.Quit, 30f, UiParts.Top, size, UiPalette.Warn, c.OnButtonQuitClick, new Vector2(0f, 448f), UiIcons.Power);
        return c;
    }

    // ---- finding what the player's part built ----

    static T? FindComponent<T>(Scene scene) where T : class
    {
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var c = objects[i].GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    static SceneObject? FindTagged(Scene scene, string tag)
    {
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].CompareTag(tag)) return objects[i];
        return null;
    }
}
