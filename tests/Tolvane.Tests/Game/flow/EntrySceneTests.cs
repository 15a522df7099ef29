/*
 * Runs the entry scene frame by frame and checks what the player sees and when: the logo's alpha,
 * the footer text, the colours and the hand-over to the game scene. Entry supplies the scene's
 * settings, TestGame starts in that scene, and a Watcher steps it while noting each change of the
 * footer. The tests then compare the noted times with the sum of the waits that lead up to them. A
 * Watcher has to be created while the entry scene is still there, since it looks up the footer and
 * logo at once.
 */
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Framework.Utility.Scenes;

namespace Tolvane.Tests.Game.Flow;

public class EntrySceneTests
{
    static EntrySceneContent Entry(bool waitForInput = false, string scene = GameScene.SceneName) => new()
    {
        strSceneNameToLoad = scene,
        strLoadingFinishedMessage = "READY",
        colBackground = Color.FromRgb(0x102030),
        colFooterNotificationText = Color.FromRgb(0xF0E0C0),
        bRequireUserInputAfterLoading = waitForInput,
        fWaitDurationAfterLoading = 0.4f,
        fLogoFadeOutDuration = 0.5f,
        fPublisherReadyDelay = 0.25f,
    };

    /// <summary>What the player sees of the entry scene, frame by frame, until the game scene takes over.</summary>
    sealed class Watcher
    {
        /// <summary>
        /// Footer and Logo are kept as references because the entry scene's objects can no longer
        /// be found once the game scene is in.
        /// </summary>
        readonly TestGame _g;
        public readonly UiText Footer;
        public readonly UiImage Logo;
        public readonly List<(float t, string text)> Texts = new();
        public float GameAt = -1f;

        public Watcher(TestGame g)
        {
            _g = g;
            Footer = g.Scene.FindObject(EntryScene.FooterName)!.GetComponent<UiText>()!;
            Logo = g.Scene.FindObject(EntryScene.LogoName)!.GetComponent<UiImage>()!;
        }

        public float Now => (float)_g.Runtime.Clock.UnscaledTime;
        public bool InGame => GameMotor.InstanceOrNull != null;

        /// <summary>Runs frames until the game scene is running or <paramref name="seconds"/> have passed.</summary>
        public void Run(float seconds)
        {
            // Calls add up: Run(0.2f) followed by Run(0.1f) leaves the scene 0.3 s in, with the
            // texts of both in one list.
            int frames = _g.Frames(seconds);
            for (int i = 0; i < frames && !InGame; i++)
            {
                _g.Step();
                // Checked before the footer is read, so the hand-over frame adds no text of the
                // old scene.
                if (InGame) { GameAt = Now; break; }
                // Only a change is noted, so each entry carries the time of the first frame that
                // showed it.
                if (Texts.Count == 0 || Texts[^1].text != Footer.text) Texts.Add((Now, Footer.text));
            }
        }

        /// <summary>
        /// Throws if the text never appeared, which fails the test at that point.
        /// </summary>
        public float When(string text) => Texts.First(x => x.text == text).t;
    }

    // The percentages of a build of n steps, one a frame, as the footer writes them.
    static IEnumerable<string> Percentages(int steps)
        => Enumerable.Range(0, steps).Select(k => ((int)(0.9f * ((float)k / steps) * 100f)).ToString(CultureInfo.InvariantCulture) + "%");

    /// <summary>The background's and the footer's colours as the loader left them.</summary>
    static (Color background, Color footer) Colours(TestGame g)
        => (g.Scene.FindObject(EntryScene.BackgroundName)!.GetComponent<UiImage>()!.color, g.Scene.FindObject(EntryScene.FooterName)!.GetComponent<UiText>()!.color);

    /// <summary>
    /// Lists the build steps against a throwaway scene only to count them, so the expected
    /// percentages follow when the game scene gains or loses a step.
    /// </summary>
    static int GameSceneSteps => GameScene.Steps(new Tolvane.Engine.Scene(new Runtime()), new GameSceneOptions { Content = TestGame.SharedContent }).Count;

    [Fact]
    public void The_sdk_readies_the_logo_fades_in_the_game_scene_loads_with_its_percentage_then_the_logo_fades_out_and_the_game_begins()
    {
        using var g = new TestGame(entry: Entry());
        var w = new Watcher(g);
        Assert.Equal(0f, w.Logo.renderAlpha);            // laid out hidden: nothing shows before the SDK is ready

        // 0.2 s is short of the 0.25 s publisher delay, so only the initialising call may have
        // been made. The next run goes on to 0.3 s, just past it.
        w.Run(0.2f);
        Assert.Equal(new[] { "Orvessa Initialize()" }, g.Sdks.Of(LocalPublisherSdk.Service));
        w.Run(0.1f);
        Assert.Equal("Orvessa Ready()", g.Sdks.Of(LocalPublisherSdk.Service)[^1]);
        Assert.Equal((Color.FromRgb(0x102030), Color.FromRgb(0xF0E0C0)), Colours(g));
        // About 0.05 s into a fade of 0.5 s, so the alpha should be near a tenth.
        Assert.InRange(w.Logo.renderAlpha, 0.05f, 0.2f);  // fading in

        w.Run(10f);
        Assert.True(w.InGame, "the game scene never took over");
        // Loading started when the fade-in ended; then one build step a frame, honest to the step.
        float loading = w.When("0%");
        TestGame.AssertAfter(0.25f + 0.5f, loading, waits: 2);
        // Four steps, for example, would read 0%, 22%, 45%, 67% and then READY: the fraction is
        // cut off and the build alone never reaches 90%. Each step must give a new percentage,
        // because the watcher merges repeats.
        Assert.Equal(Percentages(GameSceneSteps).Append("READY"), w.Texts.Where(x => x.t >= loading).Select(x => x.text));
        float ready = w.When("READY");
        Assert.Equal(GameSceneSteps, g.Frames(ready - loading));
        // Then the pause and the fade-out, and the hand-over at the start of the next frame.
        TestGame.AssertAfter(0.4f + 0.5f, w.GameAt - ready, waits: 3);
        Assert.Equal(GameState.PLAYING, GameMotor.Instance.gameState);
        Assert.Null(g.Scene.FindObject(EntryScene.LogoName));
        Assert.Contains(g.Log, l => l.EndsWith("Current Level</color>: 1", StringComparison.Ordinal));
    }

    [Fact]
    public void Waiting_for_the_player_the_finished_message_stays_until_a_key_and_the_game_follows_a_second_later_without_a_fade()
    {
        using var g = new TestGame(entry: Entry(waitForInput: true));
        var w = new Watcher(g);
        w.Run(6f);
        Assert.False(w.InGame);
        Assert.Equal("READY", w.Footer.text);
        // Still fully shown: in this mode the logo is not faded out after loading.
        Assert.Equal(1f, w.Logo.renderAlpha);

        g.Input.KeyDown(Key.Space);
        float pressed = w.Now;
        w.Run(3f);
        Assert.True(w.InGame);
        TestGame.AssertAfter(1f, w.GameAt - pressed, waits: 2);
    }

    [Fact]
    public void A_touch_held_from_before_loading_finished_counts_at_once()
    {
        using var g = new TestGame(entry: Entry(waitForInput: true));
        var w = new Watcher(g);
        // Pressed before the first frame and never released, so no new press comes after loading.
        // The second is therefore counted from READY.
        g.Input.PointerDown(270f, 500f);
        w.Run(6f);
        Assert.True(w.InGame);
        TestGame.AssertAfter(1f, w.GameAt - w.When("READY"), waits: 2);
    }

    [Fact]
    public void Without_a_logo_every_wait_still_takes_its_time()
    {
        using var withLogo = new TestGame(entry: Entry());
        var a = new Watcher(withLogo);
        a.Run(10f);

        using var g = new TestGame(entry: Entry());
        // Taken away before the first frame, so the loader never has a logo. The object itself
        // stays in the scene, where the second watcher still finds it.
        g.Scene.FindFirst<EntrySceneLoader>()!.trLogo = null;
        var b = new Watcher(g);
        b.Run(10f);
        Assert.True(b.InGame);
        // Compared exactly, with no frame of tolerance: both games step alike, so the waits must
        // take the same number of frames with and without a logo.
        Assert.Equal(a.When("0%"), b.When("0%"));
        Assert.Equal(a.GameAt, b.GameAt);
        Assert.Equal(0f, b.Logo.renderAlpha);   // laid out hidden, and no longer the loader's to fade in
    }

    [Fact]
    public void A_load_at_nine_tenths_on_the_first_check_shows_the_finished_message_at_once()
    {
        using var g = new TestGame(entry: Entry());
        var nothingToBuild = new List<Action>();
        // Registers the game scene again with an empty list of steps, before loading starts, so
        // there is no build progress to show.
        g.Runtime.Scenes.Register(GameScene.SceneName, _ => nothingToBuild);
        var w = new Watcher(g);
        // Long enough for READY at about 0.75 s, but short of the hand-over, which comes another
        // 0.9 s later at about 1.65 s.
        w.Run(1.5f);
        Assert.Equal(new[] { "", "READY" }, w.Texts.Select(x => x.text));
        TestGame.AssertAfter(0.25f + 0.5f, w.When("READY"), waits: 2);
    }

    [Fact]
    public void With_no_scene_to_load_the_loader_stops_after_the_colours_and_the_entry_scene_stays()
    {
        using var g = new TestGame(entry: Entry(scene: ""));
        var w = new Watcher(g);
        // Far beyond the 0.75 s or so at which loading starts in the other tests, so a load that
        // was merely late would show up.
        w.Run(8f);
        Assert.False(w.InGame);
        Assert.Equal("", w.Footer.text);
        Assert.Equal((Color.FromRgb(0x102030), Color.FromRgb(0xF0E0C0)), Colours(g));
        Assert.Equal(0f, w.Logo.renderAlpha);
        Assert.Null(g.Runtime.Scenes.Pending);
    }
}
