using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

public static partial class UiSetup
{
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
        c.exitButton = ui.RoundButton(UiNames.HudExit, t, UiIcons.Home, UiParts.TopLeft, new Vector2(Margin, 104f), UiPalette.Round, c.OnButtonExitClick);
        c.pauseButton = ui.RoundButton(UiNames.HudPause, t, UiIcons.Pause, UiParts.TopRight, new Vector2(-Margin, 104f), UiPalette.Round, c.OnButtonPauseClick);

        BuildControlsHelpers(ui, c, t);
        BuildBattleHints(ui, scene, c, t);
        BuildUpgradePanel(ui, c, t);
        BuildTopBar(ui, c, t);
        c.BindUpgradeButtons();
        return c;
    }

    static void BuildTopBar(UiParts ui, ViewPlayController c, Transform t)
    {
        ui.Sort = SortPlayTop;
        // The counters and the level between them need the reference width; a narrower window shrinks the
        // bar as one, toward its middle, while the buttons under it keep their size.
        var top = ui.Group("TopBar", t, UiParts.Top, new Vector2(UiSystem.ReferenceWidth, 62f + 2f * Margin));
        top.stretchWidth = true;
        top.contentWidth = UiSystem.ReferenceWidth;
        t = top.transform;
        var size = new Vector2(142f, 62f);
        (c.gemsText, c.gemAnimator, _) = Counter(ui, t, "Gems", UiIcons.Gem, UiPalette.Gem, UiParts.TopLeft, new Vector2(Margin, Margin), ViewPlayController.strGemAnim, size);
        (c.coinsText, c.coinAnimator, var coinIcon) = Counter(ui, t, "Coins", UiIcons.Coin, UiPalette.Coin, UiParts.TopRight, new Vector2(-Margin, Margin), ViewPlayController.strCoinAnim, size);
        BuildCoinFlights(ui, top.transform.parent!, coinIcon, c.coinAnimator);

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
        var text = ui.Text(name + "Text", pill.transform, "0",
                           new UiBox(left ? UiParts.Left : UiParts.Right, new Vector2(size.X - 68f, size.Y), Offset: new Vector2(left ? 62f : -62f, 0f)),
                           fontSize: 36f, color: UiPalette.Text, align: left ? UiTextAlignment.MiddleLeft : UiTextAlignment.MiddleRight, outline: UiParts.HudOutline);
        text.shrinkToFit = true;
        var animator = pill.AddComponent<Animator>();
        animator.useUnscaledTime = true;
        animator.AddAnimation(new PopAnimation(pill.transform, trigger, 1.2f, 0.22f));
        // Made now, so that the first pop in play allocates nothing.
        animator.Declare(trigger);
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
        // Narrow, only the gap between the round buttons is free.
        c.waveText.shrinkToFit = true;
        Narrow(wave, UiParts.Top, new Vector2(NarrowColumn, 100f), new Vector2(0f, 104f));
        Narrow(c.waveText, UiParts.Top, new Vector2(NarrowColumn, 100f));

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
        c.capacityText = ui.Text("CapacityText", load.transform, "0" + UiStrings.LoadSeparator + "3",
                                 new UiBox(UiParts.Left, new Vector2(110f, 66f), Offset: new Vector2(62f, 0f)),
                                 fontSize: 40f, color: UiPalette.Text, outline: UiParts.HudOutline);
        // Narrow, it is too wide for the gap between the round buttons: it goes under them.
        Narrow(load, UiParts.Top, load.size, new Vector2(0f, NarrowBelowButtons));
        c.capacityTextParent = load.gameObject;
        load.gameObject.SetActive(false);

        var hint = ui.Text("CollectGemsText", t, UiStrings.DiggingHint, new UiBox(UiParts.Top, new Vector2(440f, 100f), Offset: new Vector2(0f, 196f)),
                           fontSize: 32f, color: UiPalette.Accent, align: UiTextAlignment.UpperCenter, outline: UiParts.HudOutline);
        hint.wrap = true;
        Narrow(hint, UiParts.Top, new Vector2(NarrowFullWidth, 120f), new Vector2(0f, NarrowBelowButtons + 80f));
        c.collectGemsText = hint;
        hint.gameObject.SetActive(false);

        // Where the wave label and the health bar were (a cleared wave hides both), clear of the base below.
        var badge = ui.Image("WaveCompletedImage", t, UiParts.Center, new Vector2(360f, 96f), UiPalette.Accent, new Vector2(0f, -260f), corner: 48f);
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

    // What a narrow layout has: the gap between the top round buttons, the top under them, and the width
    // inside the margins.
    const float NarrowColumn = UiSystem.NarrowestWidth - 2f * (Margin + 88f) - 8f;
    const float NarrowBelowButtons = 104f + 88f + 10f;
    const float NarrowFullWidth = UiSystem.NarrowestWidth - 2f * FitMargin;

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
                var pinned = Pin(label, zone, new Vector3(0f, -1f, -1.85f), Vector2.Zero);
                // Narrow, the pads sit too close for three labels in a row: the middle one drops a line.
                if (i == 1) pinned.narrowScreenOffset = new Vector2(0f, 24f);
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
        // At the foot of the window, under the digger parked below the base.
        var helpers = HandHint(ui, t, "Controls", UiStrings.ControlsHint, 27f, UiStrings.ControlsKeysHint, -Margin, 12f);
        c.goControlsHelpers = helpers.gameObject;
        helpers.gameObject.SetActive(false);
    }
}
