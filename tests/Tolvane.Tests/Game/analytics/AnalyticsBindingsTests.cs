/*
 * Plays short levels and checks which calls reach the game analytics, publisher and social SDKs,
 * and in what order. The game runs with local layers that record each call as text and also write
 * it to a file. A test brings a game to level 4, starts it with a touch, ends it with a debug key
 * or an exit, and compares the recorded calls per service. The publisher must be initialised
 * before the touch for its start report to go out.
 */
using System.Text.Json;
using Tolvane.Engine;

namespace Tolvane.Tests.Game.Analytics;

public class AnalyticsBindingsTests
{
    const string GA = LocalGameAnalyticsSdk.Service, Orvessa = LocalPublisherSdk.Service, Facebook = LocalSocialSdk.Service;

    /// <summary>Level 4 of a player who has finished three, with the publisher's SDK ready unless asked otherwise.</summary>
    static TestGame Level4(bool publisherReady = true, Action<Runtime>? services = null)
    {
        // Three finished levels in the store make the game open at level 4. Play is not started
        // here, so that a test decides when the first touch comes.
        var g = new TestGame(seed: 1, debugKeys: true, startPlaying: false, services: services,
                             seedStore: p => p.SetInt("Stats_MaxFinishedLevel", 3));
        if (publisherReady) PlatformSdks.Publisher(g.Runtime).Initialize();
        g.StepSeconds(0.5f);
        Assert.Equal(4, g.Data.nLevelNumber);
        return g;
    }

    /// <summary>
    /// Press and release fall in separate frames, so the game gets a frame to see each. This is
    /// what starts a prepared level.
    /// </summary>
    static void Touch(TestGame g)
    {
        g.Input.PointerDown(300f, 500f);
        g.Step();
        g.Input.PointerUp();
        g.Step();
    }

    /// <summary>
    /// Gives the exact text the recorder keeps for a progression call, so a change in its argument
    /// names or order fails the tests.
    /// </summary>
    static string Progression(string status, int level) => $"GA NewProgressionEvent(status={status}, progression01={level})";

    [Fact]
    public void A_loss_at_level_4_reports_a_start_and_a_failure_of_level_4_to_both_services()
    {
        using var g = Level4();
        // Taken after the set-up, so lines logged while the game loaded stay out of the
        // comparison.
        int mark = g.Log.Count;
        Touch(g);
        g.PressKey(Key.L);

        Assert.Equal(new[] { "GA Initialize()", Progression("Start", 4), Progression("Fail", 4) }, g.Sdks.Of(GA));
        Assert.Equal(new[] { "Orvessa Initialize()", "Orvessa Ready()", "Orvessa NotifyLevelStarted(level=4)", "Orvessa NotifyLevelFailed(level=4, levelName=null)" },
                     g.Sdks.Of(Orvessa));
        // The arrow picks the report lines out of whatever else the game logs during play. Their
        // order also shows that game analytics is told before the publisher.
        var reports = g.LogSince(mark).Where(l => l.Contains(" -> ", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[]
        {
            "<color='blue'>GA -> OnStartGame</color>", "<color='blue'>Orvessa -> OnStartGame</color>",
            "<color='orange'>GA -> OnLevelFailed</color>", "<color='orange'>Orvessa -> OnLevelFailed</color>",
        }, reports);
    }

    [Fact]
    public void A_win_at_level_4_reports_the_start_of_4_and_the_completion_as_5()
    {
        using var g = Level4();
        Touch(g);
        g.PressKey(Key.W);
        // Skipping one call drops the initialisation. The completion carries 5 because the win has
        // already moved the level number on.
        Assert.Equal(new[] { Progression("Start", 4), Progression("Complete", 5) }, g.Sdks.Of(GA).Skip(1));
        // The publisher has two calls to skip, its initialisation and its ready notice.
        Assert.Equal(new[] { "Orvessa NotifyLevelStarted(level=4)", "Orvessa NotifyLevelCompleted(level=5, levelName=null)" }, g.Sdks.Of(Orvessa).Skip(2));
        Assert.Contains("<color='green'>Orvessa -> OnLevelCompleted</color>", g.Log);

        // A replay after a loss reports the same number again; a level left by the exit reports no result.
        g.Motor.StartGameInstantly(false);
        // The win left the player at level 5, and this loss keeps the number there, so the rematch
        // starts 5 again.
        Touch(g);
        g.PressKey(Key.L);
        g.Motor.StartGameInstantly(true);
        Touch(g);
        g.Motor.ExitGame(true);
        // The three skipped calls are the initialisation, the start of 4 and the completion as 5.
        // The last start has no result after it, since the exit sends none.
        Assert.Equal(new[] { Progression("Start", 5), Progression("Fail", 5), Progression("Start", 5) }, g.Sdks.Of(GA).Skip(3));
    }

    [Fact]
    public void A_touch_before_the_publisher_is_ready_reaches_game_analytics_only_and_nothing_makes_up_for_it()
    {
        using var g = Level4(publisherReady: false);
        int mark = g.Log.Count;
        Touch(g);
        Assert.DoesNotContain("<color='blue'>Orvessa -> OnStartGame</color>", g.LogSince(mark));
        // The SDK becomes ready in the middle of the level. The failure is then reported, but the
        // missed start is not sent late.
        PlatformSdks.Publisher(g.Runtime).Initialize();
        g.StepSeconds(0.5f);
        g.PressKey(Key.L);

        Assert.Equal(new[] { "Orvessa Initialize()", "Orvessa Ready()", "Orvessa NotifyLevelFailed(level=4, levelName=null)" }, g.Sdks.Of(Orvessa));
        Assert.Equal(new[] { Progression("Start", 4), Progression("Fail", 4) }, g.Sdks.Of(GA).Skip(1));
    }

    [Fact]
    public void Resuming_initialises_game_analytics_and_activates_the_app_again_and_a_pause_does_nothing()
    {
        using var g = Level4();
        // At start: the social SDK is initialised, and its completion activates the app.
        Assert.Equal(new[] { "Facebook Init(onHide=False, authResponse=null)", "Facebook ActivateApp()" }, g.Sdks.Of(Facebook));
        // Remembers how many calls the start made, so that the checks below see just those caused
        // by the pause and the resume.
        int calls = g.Sdks.Calls.Count;
        g.Host.Pause(true);
        Assert.Equal(calls, g.Sdks.Calls.Count);
        g.Host.Pause(false);
        Assert.Equal(new[] { "GA Initialize()", "Facebook ActivateApp()" }, g.Sdks.Calls.Skip(calls).Select(c => c.ToString()));
    }

    /// <summary>
    /// A social SDK that says it is ready from the outset. Its Init records the call and never runs
    /// the completion callback, so a start that went through Init would show up in the list.
    /// </summary>
    sealed class InitialisedSocialSdk : ISocialSdk
    {
        public readonly List<string> Calls = new();
        public bool IsInitialized => true;
        public void Init(Action? onInitComplete, Action<bool>? onHide, string? authResponse) => Calls.Add("Init");
        public void ActivateApp() => Calls.Add("ActivateApp");
    }

    [Fact]
    public void With_the_social_sdk_already_initialised_the_start_activates_the_app_at_once()
    {
        var social = new InitialisedSocialSdk();
        using var g = new TestGame(services: rt => rt.Services.Set<ISocialSdk>(social));
        // The single entry proves two things: the app was activated, and Init was not called.
        Assert.Equal(new[] { "ActivateApp" }, social.Calls);
    }

    [Fact]
    public void The_local_layers_write_one_json_line_per_call_with_a_time_and_the_service_beside_the_analytics_file()
    {
        using var g = Level4();
        Touch(g);
        var lines = File.ReadAllLines(Path.Combine(g.Folder, SdkCallLog.FileName));
        // The recorder's list and the file must agree in number, so a call that is lost or written
        // twice is caught.
        Assert.Equal(g.Sdks.Calls.Count, lines.Length);
        var last = JsonDocument.Parse(lines.First(l => l.Contains("NotifyLevelStarted"))).RootElement;
        Assert.True(DateTime.TryParse(last.GetProperty("time").GetString(), out _));
        // The publisher's level is a JSON number, whereas the progression call below carries its
        // level as a string.
        Assert.Equal(("Orvessa", "NotifyLevelStarted", 4), (last.GetProperty("service").GetString(), last.GetProperty("call").GetString(),
                                                            last.GetProperty("arguments").GetProperty("level").GetInt32()));
        var ga = JsonDocument.Parse(lines.First(l => l.Contains("NewProgressionEvent"))).RootElement.GetProperty("arguments");
        Assert.Equal(("Start", "4"), (ga.GetProperty("status").GetString(), ga.GetProperty("progression01").GetString()));
    }
}
