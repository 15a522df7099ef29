using System.Numerics;
using System.Text.Json;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Game.Player;

/// <summary>
/// What the camera shows at any window shape, measured through the renderer's own view-projection: the
/// battle whole below the HUD, and a won level's base against the sky rather than its emptied field.
/// </summary>
public class ViewFramingTests
{
    /// <summary>Window shapes from a thin strip to a wide letterbox, the portrait default among them.</summary>
    static readonly (int w, int h)[] Shapes = { (200, 900), (360, 1600), (540, 960), (768, 1024), (1280, 720), (2560, 800) };

    /// <summary>Where a world point lands in a window of the given size, in window pixels (y down), as drawn.</summary>
    static Vector2 OnScreen(Camera cam, Vector3 p, int w, int h)
    {
        var vp = WorldView.CullingViewProjection(cam, w, h);
        float cw = vp.M41 * p.X + vp.M42 * p.Y + vp.M43 * p.Z + vp.M44;
        Assert.True(cw > 0f, $"{p} is behind the camera");
        float x = (vp.M11 * p.X + vp.M12 * p.Y + vp.M13 * p.Z + vp.M14) / cw;
        float y = (vp.M21 * p.X + vp.M22 * p.Y + vp.M23 * p.Z + vp.M24) / cw;
        return new Vector2((x + 1f) * 0.5f * w, (1f - y) * 0.5f * h);
    }

    static IEnumerable<Vector3> Corners(Bounds b)
    {
        for (int k = 0; k < 8; k++)
            yield return new Vector3((k & 1) == 0 ? b.min.X : b.max.X, (k & 2) == 0 ? b.min.Y : b.max.Y, (k & 4) == 0 ? b.min.Z : b.max.Z);
    }

    static void SeedLevel(PreferenceStore prefs, int level)
    {
        prefs.SetInt("Stats_MaxFinishedLevel", level - 1);
        prefs.SetString("playerPrefsData", JsonSerializer.Serialize(new GameData { firstPlay = false, currentLevel = level }, new JsonSerializerOptions { IncludeFields = true }));
    }

    /// <summary>The lowest edge of the HUD's top part in battle: the level and wave label, and the base's health bar.</summary>
    static float HudBottom(TestGame g, int w, int h)
        => MathF.Max(g.Hud.healthSlider.ScreenRect(w, h).max.Y, g.Hud.waveText.ScreenRect(w, h).min.Y + 2f * 0.55f * 40f * UiSystem.Scale(w, h));

    [Fact]
    public void At_the_cannon_every_window_shape_sees_the_whole_base_and_every_enemy_in_its_lane_below_the_HUD()
    {
        // Level 4 sends all four kinds in its first wave; the base is made to last the whole wave.
        using var g = new TestGame(seed: 4, seedStore: p => SeedLevel(p, 4));
        g.ManTheCannon();
        g.StepSeconds(1f);
        var cam = g.Scene.MainCamera!;
        var deck = LookTests.Drawn(g.Scene.FindObject("BasePlatform")!);
        foreach (var (w, h) in Shapes)
            foreach (var c in Corners(deck))
            {
                var s = OnScreen(cam, c, w, h);
                Assert.True(s.X >= 0f && s.X <= w && s.Y >= 0f && s.Y <= h, $"{w}x{h}: the base's corner {c} is drawn at {s}");
                // What is pinned to the world (the pads' labels, the arrows) lands where the world is drawn.
                Assert.True(UiWorldAnchor.WorldToScreen(cam, c, w, h, out var pinned));
                Assert.True(Vector2.Distance(s, pinned) < 0.5f, $"{w}x{h}: {c} drawn at {s}, pinned at {pinned}");
            }

        // The battle's hints, low on the screen, leave the base and the walkers' line in sight.
        var hints = new[] { g.Hud.aimHint!, g.Hud.waveHint! };
        foreach (var hint in hints) hint.SetActive(true);
        foreach (var (w, h) in Shapes)
        {
            g.Input.Resize(w, h);
            g.Step();
            var deckBox = ScreenBox(cam, deck, w, h);
            var walkers = ScreenBox(cam, new Bounds(new Vector3(-10f, 0f, 2.3f), new Vector3(10f, 2.5f, 2.3f)), w, h);
            foreach (var hint in hints)
            {
                var drawn = Drawn(hint.GetComponent<UiElement>()!, w, h);
                Assert.False(Overlap(drawn, deckBox) || Overlap(drawn, walkers), $"{w}x{h}: {hint.name} {drawn} covers the base {deckBox} or the walkers {walkers}");
            }
        }
        foreach (var hint in hints) hint.SetActive(false);
        g.Input.Resize(540, 960);

        var spawner = g.Scene.FindFirst<EnemySpawner>()!;
        float walkIn = spawner.walkingEnemiesSpawnPoints.Max(p => MathF.Abs(p.transform.position.X)) - 1.5f;
        var seen = new HashSet<string>();
        int checkedBoxes = 0;
        for (int frame = 0; frame < 60 * 90 && g.Player.State == PlayerStates.OnBattle; frame++)
        {
            g.Player.baseHP = g.Player.maxBaseHP;
            g.Step();
            if (frame % 10 != 0) continue;
            foreach (var e in g.Enemies())
            {
                var root = e.enemyType == Enemy.EnemyTypes.ParachuteEnemy && e.parachuteEnemyParent != null ? e.parachuteEnemyParent : e.gameObject;
                var box = LookTests.Drawn(root, capsules: true);
                var centre = (box.min + box.max) * 0.5f;
                // A walker is followed from a second's walk in from its spawn point, which lies off the edge.
                if (MathF.Abs(centre.X) > walkIn) continue;
                seen.Add(e.enemyType.ToString());
                foreach (var (w, h) in Shapes)
                {
                    var mid = OnScreen(cam, centre, w, h);
                    Assert.True(mid.X >= 0f && mid.X <= w && mid.Y >= 0f && mid.Y <= h, $"{w}x{h}: {e.enemyType} at {centre} is drawn at {mid}");
                    float top = Corners(box).Min(c => OnScreen(cam, c, w, h).Y);
                    float hud = HudBottom(g, w, h);
                    Assert.True(top >= hud, $"{w}x{h}: {e.enemyType} at {centre} reaches up to {top:F0} px, over the HUD, which ends at {hud:F0} px");
                }
                checkedBoxes++;
            }
        }
        Assert.Equal(new[] { "BasicEnemy", "BombEnemy", "ParachuteEnemy", "PlaneEnemy" }, seen.OrderBy(s => s));
        Assert.True(checkedBoxes > 200, $"only {checkedBoxes} looks at enemies");
    }

    [Fact]
    public void A_won_level_frames_the_base_against_the_sky_at_every_shape_and_the_next_level_brings_the_view_back()
    {
        using var g = new TestGame(debugKeys: true);
        g.ManTheCannon();
        g.StepSeconds(1f);
        g.Hub.CompleteLevel();
        Assert.Empty(g.InUse());
        var deck = LookTests.Drawn(g.Scene.FindObject("BasePlatform")!);
        var character = LookTests.Drawn(g.Player.playerBody!);
        foreach (var (w, h) in Shapes)
        {
            g.Input.Resize(w, h);
            g.StepSeconds(1f);
            var cam = g.Scene.MainCamera!;
            // The base's deck spans the screen's width at its lower edge, the character whole on it...
            foreach (var c in Corners(deck).Where(c => c.Y >= deck.max.Y - 0.01f))
            {
                var s = OnScreen(cam, c, w, h);
                Assert.True(s.X >= 0f && s.X <= w && s.Y >= 0.6f * h && s.Y <= h, $"{w}x{h}: the deck's corner {c} is drawn at {s}");
            }
            foreach (var c in Corners(character))
                Assert.InRange(OnScreen(cam, c, w, h).Y, 0.5f * h, h);
            // ...and of the emptied field no more shows than a strip at the foot of the screen, beside the base.
            float fieldTop = OnScreen(cam, new Vector3(20f, 0f, 3f), w, h).Y;
            Assert.True(fieldTop >= 0.94f * h, $"{w}x{h}: the cleared field shows from {fieldTop:F0} px down");
        }

        g.PressKey(Key.Enter);
        g.StepSeconds(2f);
        Assert.Equal(GameState.PLAYING, g.Motor.gameState);
        Assert.False(g.Rig.IsFramingLevelEnd);
        Assert.Equal(g.Rig.ActiveView!.transform.localPosition, g.Rig.viewPivot!.localPosition);
        Assert.Equal(g.Rig.ActiveView!.transform.localRotation, g.Rig.viewPivot!.localRotation);
    }

    // ---- what the interface leaves in sight ----

    /// <summary>The box on the screen round a world box, in window pixels.</summary>
    static (Vector2 min, Vector2 max) ScreenBox(Camera cam, Bounds b, int w, int h)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in Corners(b))
        {
            var s = OnScreen(cam, c, w, h);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        return (min, max);
    }

    static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b)
        => a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;

    static (Vector2 min, Vector2 max) Drawn(UiElement e, int w, int h)
    {
        Assert.True(e.Resolve(w, h, out var v), $"{e.name} is not drawn");
        return (v.Min, v.Max);
    }

    /// <summary>The character and the three pads (plate and sign) as drawn in a window of this size.</summary>
    static List<(string what, (Vector2 min, Vector2 max) box)> BaseThings(TestGame g, int w, int h)
    {
        var cam = g.Scene.MainCamera!;
        var things = new List<(string, (Vector2, Vector2))> { ("the character", ScreenBox(cam, LookTests.Drawn(g.Player.playerBody!), w, h)) };
        foreach (var tag in new[] { Tags.DigZone, Tags.UpgradeZone, Tags.FightZone })
        {
            var pad = g.Scene.FindObject(tag)!.GetComponent<ZonePad>()!;
            things.Add(("the " + tag + " pad", ScreenBox(cam, LookTests.Drawn(pad.fill!.parent!.gameObject, capsules: true), w, h)));
        }
        return things;
    }

    [Fact]
    public void The_wave_cleared_badge_at_its_largest_leaves_the_character_and_the_pads_in_sight()
    {
        using var g = new TestGame(seed: 5);
        var gunner = new Gunner(g);
        var badge = g.Hud.waveCompletedImage;
        g.ManTheCannon();
        for (int i = 0; i < 60 * 120 && !badge.gameObject.activeSelf; i++)
        {
            gunner.Aim();
            g.Step();
        }
        gunner.Lift();
        Assert.True(badge.gameObject.activeSelf, "the wave was never cleared");
        int frames = 0;
        while (badge.gameObject.activeSelf)
        {
            var drawn = Drawn(badge, 540, 960);
            foreach (var (what, box) in BaseThings(g, 540, 960))
                Assert.False(Overlap(drawn, box), $"the badge {drawn} covers {what} {box} at frame {frames}");
            g.Step();
            frames++;
        }
        Assert.True(frames > 50, $"the badge showed for {frames} frames");
    }

    [Fact]
    public void On_the_base_the_first_play_arrows_stay_clear_of_the_HUD_buttons_and_the_menus_title_of_the_character()
    {
        using var g = new TestGame();
        var arrows = new[] { g.Hud.onboardingDiggingArrow, g.Hud.onboardingUpdateArrow, g.Hud.onboardingBattleArrow };
        var buttons = new UiElement[] { g.Button(UiNames.HudExit), g.Button(UiNames.HudPause) };
        foreach (var tag in new[] { Tags.DigZone, Tags.UpgradeZone, Tags.FightZone })
        {
            g.WalkTo(g.ZoneX(tag) + 1.2f);
            g.StepSeconds(1f);
            foreach (var a in arrows) a.gameObject.SetActive(true);
            foreach (var (w, h) in Shapes)
            {
                g.Input.Resize(w, h);
                g.Step();
                foreach (var a in arrows)
                    foreach (var b in buttons)
                        Assert.False(Overlap(Drawn(a, w, h), Drawn(b, w, h)), $"{w}x{h}, by the {tag}: {a.name} {Drawn(a, w, h)} over {b.name} {Drawn(b, w, h)}");
            }
            g.Input.Resize(540, 960);
        }
        foreach (var a in arrows) a.gameObject.SetActive(false);

        g.Click(g.Button(UiNames.HudExit));
        g.StepSeconds(1.5f);
        var words = new[] { "Title", "Tagline" }.Select(n => g.Scene.FindObject(n)!.GetComponent<UiText>()!).ToArray();
        foreach (var (w, h) in Shapes)
        {
            g.Input.Resize(w, h);
            g.Step();
            var body = BaseThings(g, w, h)[0].box;
            foreach (var t in words)
                Assert.False(Overlap(Drawn(t, w, h), body), $"{w}x{h}: the menu's {t.name} {Drawn(t, w, h)} over the character {body}");
        }
    }
}
