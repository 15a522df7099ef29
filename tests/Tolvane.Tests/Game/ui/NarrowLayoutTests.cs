/*
 * Resizes the window through a fixed list of shapes and checks how large and where the interface
 * is drawn at each. Two tests bring a real game into one state after another and pass each to a
 * shared check, which collects the elements the view shows and measures them against the window
 * and the smallest readable size. The third measures the pads' labels itself, as estimated boxes
 * compared in pairs. The shared check ends by putting the window back to 540x960, so a test can go
 * on playing after it.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Game.Ui;

/// <summary>
/// The HUD at any window shape: its texts big enough to read, everything inside the window, and the
/// pads' labels clear of each other. A window narrower than the portrait shape gets a narrower layout
/// instead of a smaller one.
/// </summary>
public class NarrowLayoutTests
{
    /// <summary>
    /// Five shapes are narrower than or equal to 9:16 in different sizes, down to 2:9 at 200x900;
    /// 270x480 and 540x960 have the same ratio at half and full size, and 1280x720 is the landscape
    /// case.
    /// </summary>
    static readonly (int w, int h)[] Shapes = { (200, 900), (260, 1000), (270, 480), (360, 1600), (480, 960), (540, 960), (1280, 720) };

    // Smaller than this, the interface's bold capitals blur into each other (seen at 200x900: 7 px).
    const float ReadablePixels = 9f;

    // DejaVu Sans Bold's capitals average about three quarters of the size in advance.
    const float CapitalAdvance = 0.76f;

    /// <summary>The texts and pictures a view shows now, with how they are drawn at the window's size.</summary>
    static List<(UiElement e, UiVisual v)> Shown(TestGame g, UiView view, int w, int h)
    {
        var shown = new List<(UiElement, UiVisual)>();
        foreach (var e in g.Scene.Ui.Elements)
        {
            if (e is not (UiText or UiImage) || !e.isActiveAndEnabled || !e.transform.IsChildOf(view.transform)) continue;
            // Elements stretched to the width, tied to a point of the world or belonging to the
            // joystick are left out, so the shared check says nothing about them.
            if (e.stretchWidth || e.GetComponent<UiWorldAnchor>() != null || e.transform.IsChildOf(g.Hud.joystickImage!.transform)) continue;
            // Resolve has to run before the alpha test because it fills v; an element it does not
            // resolve, or one fully transparent, counts as not shown.
            if (e is UiText { text.Length: 0 } || !e.Resolve(w, h, out var v) || v.Alpha <= 0f) continue;
            shown.Add((e, v));
        }
        return shown;
    }

    static void AssertReadableAndInside(TestGame g, string state, UiView? view = null)
    {
        foreach (var (w, h) in Shapes)
        {
            g.Input.Resize(w, h);
            // One frame at the new size has to pass before anything is measured.
            g.Step();
            float k = UiSystem.Scale(w, h);
            var shown = Shown(g, view ?? g.Hud.view, w, h);
            // Without this, a view that shows nothing would pass, since the loop below would have
            // nothing to check.
            Assert.NotEmpty(shown);
            foreach (var (e, v) in shown)
            {
                // Half a pixel of overhang is tolerated on each side.
                Assert.True(v.Min.X >= -0.5f && v.Max.X <= w + 0.5f && v.Min.Y >= -0.5f && v.Max.Y <= h + 0.5f,
                            $"{state} at {w}x{h}: {e.name} is drawn at {v.Min}-{v.Max}, outside the window");
                // The drawn height is the font size times the window's scale times the element's
                // own: size 20 at 0.5 and 1 gives 10 px and passes, at 0.4 it gives 8 px and
                // fails.
                if (e is UiText t)
                    Assert.True(t.fontSize * k * v.Scale >= ReadablePixels,
                                $"{state} at {w}x{h}: \"{t.text}\" is {t.fontSize * k * v.Scale:0.0} px high");
            }
        }
        g.Input.Resize(540, 960);
        g.Step();
    }

    [Fact]
    public void A_new_player_reads_the_HUD_the_hints_and_the_upgrade_panel_at_every_window_shape()
    {
        using var g = new TestGame(seed: 5);
        g.StepSeconds(2f);
        Assert.True(g.Hud.goControlsHelpers!.activeSelf, "the first play shows how to walk");
        AssertReadableAndInside(g, "the first play on the base");

        g.WalkTo(g.ZoneX(Tags.UpgradeZone));
        // The panel opens some frames after the player arrives, so the loop waits for it, for 200
        // frames at most.
        for (int i = 0; i < 200 && !g.Hud.upgradePanel.activeSelf; i++) g.Step();
        Assert.True(g.Hud.upgradePanel.activeSelf);
        AssertReadableAndInside(g, "the upgrade panel");
        g.Tap();
        g.StepSeconds(0.5f);

        g.ManTheCannon();
        g.StepSeconds(1f);
        Assert.True(g.Hud.aimHint!.activeSelf, "the first battle shows how to aim");
        AssertReadableAndInside(g, "the first battle");

        // The hint between waves is switched on by hand, with a digit after its text, so no wave
        // has to be played to measure it.
        g.Hud.aimHint.SetActive(false);
        g.Hud.waveHint!.SetActive(true);
        g.Hud.waveHintText!.text = UiStrings.NextWaveHint + "3";
        AssertReadableAndInside(g, "the hint between waves");
    }

    [Fact]
    public void The_finish_and_pause_screens_fit_every_window_shape_and_read()
    {
        using var g = new TestGame(seed: 5, debugKeys: true);
        g.StepSeconds(1f);
        g.PressKey(Key.Escape);
        g.StepSeconds(1f);
        Assert.True(g.Pause.view.IsShown(540, 960));
        AssertReadableAndInside(g, "the pause screen", g.Pause.view);
        // The second Escape lifts the pause, so that the win key acts on a running game.
        g.PressKey(Key.Escape);
        g.StepSeconds(1f);

        g.PressKey(Key.W);
        g.StepSeconds(3f);
        Assert.True(g.Finish.view.IsShown(540, 960));
        AssertReadableAndInside(g, "the won level", g.Finish.view);
    }

    [Fact]
    public void The_pads_labels_never_run_into_each_other()
    {
        using var g = new TestGame(seed: 5);
        g.StepSeconds(2f);
        var labels = g.Hud.zoneTexts;
        foreach (var (w, h) in Shapes)
        {
            g.Input.Resize(w, h);
            g.Step();
            float k = UiSystem.Scale(w, h);
            var boxes = labels.Select(t =>
            {
                Assert.True(t.IsShown(w, h), $"{w}x{h}: {t.text} is not shown on the base");
                Assert.True(t.fontSize * k >= ReadablePixels, $"{w}x{h}: \"{t.text}\" is {t.fontSize * k:0.0} px high");
                var (min, max) = t.ScreenRect(w, h);
                var c = (min + max) * 0.5f;
                // Only the centre comes from the label's rectangle; the size is estimated from its
                // text. Six capitals drawn 20 px high take 6 * 0.76 * 20 = 91.2 px by 20 px.
                var half = new Vector2(t.text.Length * CapitalAdvance * t.fontSize * k, t.fontSize * k) * 0.5f;
                return (t.text, min: c - half, max: c + half);
            }).ToList();
            for (int i = 0; i < boxes.Count; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                {
                    var (a, b) = (boxes[i], boxes[j]);
                    // Two boxes are clear of each other when a gap separates them on at least one
                    // axis; edges that just touch still count as apart.
                    bool apart = a.max.X <= b.min.X || b.max.X <= a.min.X || a.max.Y <= b.min.Y || b.max.Y <= a.min.Y;
                    Assert.True(apart, $"{w}x{h}: \"{a.text}\" {a.min}-{a.max} runs into \"{b.text}\" {b.min}-{b.max}");
                }
        }
    }
}
