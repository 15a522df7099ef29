/*
 * Checks that each static AnalyticsManager call reports the right event with the right parameters,
 * and that events reach disk through the JSON lines service. Most tests run in the scene held by
 * _run and read back what _service recorded; the last ones use the file service in a temporary
 * folder instead. The table All pairs each operation with the event name it must send, and Shape
 * turns a recorded event into one line of text for comparison.
 */
using System.Text.Json;
using Tolvane.Engine;
using Tolvane.Tests.Game.Persistence;

namespace Tolvane.Tests.Game.Analytics;

public class AnalyticsManagerTests : IDisposable
{
    readonly CoreRun _run = new();

    public void Dispose() => _run.Dispose();

    readonly RecordingAnalyticsService _service = new();

    /// <summary>
    /// Field initialisers run before this body, so the host already exists and the recording
    /// service is in place before any test makes a call.
    /// </summary>
    public AnalyticsManagerTests() => _run.Host.Runtime.Services.Set<IAnalyticsService>(_service);

    /// <summary>Every operation once, in the order of the standard events they report.</summary>
    static readonly (string wire, Action call)[] All =
    {
        ("screen_visit", () => AnalyticsManager.ScreenVisit(ScreenName.Map)),
        ("cutscene_start", () => AnalyticsManager.CutsceneStart("intro")),
        ("cutscene_skip", () => AnalyticsManager.CutsceneSkip("intro")),
        ("game_start", () => AnalyticsManager.GameStart()),
        ("game_over", () => AnalyticsManager.GameOver(2, "Level 2")),
        ("level_start", () => AnalyticsManager.LevelStart(1)),
        ("level_complete", () => AnalyticsManager.LevelComplete(1)),
        ("level_up", () => AnalyticsManager.LevelUp(2)),
        ("level_fail", () => AnalyticsManager.LevelFail(1)),
        ("level_skip", () => AnalyticsManager.LevelSkip(1)),
        ("level_quit", () => AnalyticsManager.LevelQuit(1)),
        ("first_interaction", () => AnalyticsManager.FirstInteraction("tap")),
        ("tutorial_start", () => AnalyticsManager.TutorialStart("dig")),
        ("tutorial_complete", () => AnalyticsManager.TutorialComplete("dig")),
        ("tutorial_step", () => AnalyticsManager.TutorialComplete(3, "dig")),
        ("tutorial_skip", () => AnalyticsManager.TutorialSkip("dig")),
        ("push_notification_enable", () => AnalyticsManager.PushNotificationEnable()),
        ("push_notification_click", () => AnalyticsManager.PushNotificationEnable("msg-7")),
        ("chat_message_sent", () => AnalyticsManager.ChatMessageSent()),
        ("achievement_unlocked", () => AnalyticsManager.AchievementUnlocked("first-gem")),
        ("achievement_step", () => AnalyticsManager.AchievementStep(1, "first-gem")),
        ("user_signup", () => AnalyticsManager.AchievementUnlocked(AuthorizationNetwork.Email)),
        ("social_share", () => AnalyticsManager.AchievementUnlocked(ShareType.Score, SocialNetwork.Sms, "me", "you")),
        ("social_share_accept", () => AnalyticsManager.SocialShareAccept(ShareType.Score, SocialNetwork.Sms, "me", "you")),
        ("store_opened", () => AnalyticsManager.StoreOpened(StoreType.Soft)),
        ("store_item_click", () => AnalyticsManager.StoreItemClick(StoreType.Soft, "drill", "Drill")),
        ("iap_transaction", () => AnalyticsManager.IAPTransaction("shop", 0.99f, "gems", "pack", 3, "t-1")),
        ("item_acquired", () => AnalyticsManager.ItemAcquired(AcquisitionType.Soft, "wave", 5f, "coin", "currency", 3, "t-2")),
        ("item_spent", () => AnalyticsManager.ItemSpent(AcquisitionType.Premium, "upgrade", 2f, "gem", "currency", 3, "t-3")),
        ("ad_offer", () => AnalyticsManager.AdOffer(true, (AdvertisingNetwork)78, "OfferDoubleCoins")),
        ("ad_start", () => AnalyticsManager.AdStart(true, (AdvertisingNetwork)78, "OfferDoubleCoins")),
        ("ad_complete", () => AnalyticsManager.AdComplete(true, (AdvertisingNetwork)78, "OfferDoubleCoins")),
        ("ad_skip", () => AnalyticsManager.AdSkip(false, (AdvertisingNetwork)78, "OfferDoubleCoins")),
        ("post_ad_action", () => AnalyticsManager.PostAdAction(false, (AdvertisingNetwork)78, "OfferDoubleCoins")),
    };

    /// <summary>
    /// Writes an event as its name and then key=value:type for each parameter, in order, as in
    /// level_fail(level_name=12:String). The type is included so that a number sent where text is
    /// expected fails the comparison. Extra event data is left out and has to be checked
    /// separately.
    /// </summary>
    static string Shape(AnalyticsEvent e) => e.Name + "(" + string.Join(", ", e.Parameters.Select(p => $"{p.Key}={p.Value}:{p.Value?.GetType().Name}")) + ")";

    [Fact]
    public void Every_operation_reports_its_standard_event_and_none_does_while_switched_off()
    {
        // Guards the table itself: the loops below would still pass if a row were dropped.
        Assert.Equal(34, All.Length);
        foreach (var (_, call) in All) call();
        // Comparing the full sequences also proves that each call sends exactly one event and that
        // none arrives out of order.
        Assert.Equal(All.Select(a => a.wire), _service.Events.Select(e => e.Name));

        // Empties the record first, so that whatever is found after the second pass was sent while
        // the manager was disabled.
        _service.Events.Clear();
        AnalyticsManager.Instance.bIsEnabled = false;
        foreach (var (_, call) in All) call();
        Assert.Empty(_service.Events);
    }

    [Fact]
    public void Levels_go_out_as_decimal_text()
    {
        AnalyticsManager.LevelFail(12);
        AnalyticsManager.LevelUp(-3);
        // 1024 must come out without a thousands separator, just as -3 above must keep its sign.
        AnalyticsManager.ItemAcquired(AcquisitionType.Soft, "wave", 5f, "coin", "currency", 1024, "t-2");
        // The contrast to the level names: the index of a finished game stays a number, Int32,
        // beside its name.
        AnalyticsManager.GameOver(7, "seven");
        Assert.Equal(new[]
        {
            "level_fail(level_name=12:String)",
            "level_up(new_level_name=-3:String)",
            "item_acquired(currency_type=Soft:AcquisitionType, transaction_context=wave:String, amount=5:Single, item_id=coin:String, item_type=currency:String, level=1024:String, transaction_id=t-2:String)",
            "game_over(level_index=7:Int32, level_name=seven:String)",
        }, _service.Events.Select(Shape));
    }

    [Fact]
    public void The_overloads_that_report_other_events_carry_their_own_parameters()
    {
        // The leading step number selects a different overload from TutorialComplete("dig"), and
        // with it a different event. The same holds for the message id and the share arguments in
        // the next two calls, whose method names do not tell which event goes out.
        AnalyticsManager.TutorialComplete(3, "dig");
        AnalyticsManager.PushNotificationEnable("msg-7");
        AnalyticsManager.AchievementUnlocked(ShareType.Score, SocialNetwork.Sms, "me", "you");
        Assert.Equal(new[]
        {
            "tutorial_step(step_index=3:Int32, tutorial_id=dig:String)",
            "push_notification_click(message_id=msg-7:String)",
            "social_share(share_type=Score:ShareType, social_network=Sms:SocialNetwork, sender_id=me:String, recipient_id=you:String)",
        }, _service.Events.Select(Shape));
    }

    [Fact]
    public void The_ad_offer_names_its_network_and_placement_and_extra_data_rides_along()
    {
        var extra = new Dictionary<string, object> { ["coins"] = 14 };
        AnalyticsManager.AdOffer(true, (AdvertisingNetwork)78, "OfferDoubleCoins", extra);
        // Changed after the call: the recorded event must still hold 14, so it cannot simply keep
        // a reference to the caller's dictionary.
        extra["coins"] = 0;
        var e = Assert.Single(_service.Events);
        Assert.Equal("ad_offer(rewarded=True:Boolean, network=Publisher:AdvertisingNetwork, placement_id=OfferDoubleCoins:String)", Shape(e));
        Assert.Equal(14, e.EventData!["coins"]);
    }

    [Fact]
    public void Without_a_manager_in_the_scene_nothing_is_reported()
    {
        // This scene is left empty, while the recording service is registered with its runtime. An
        // empty record therefore means that the missing manager stopped the call, not a missing
        // service.
        using var host = new HeadlessHost();
        host.LoadScene(rt => rt.Scene!);
        host.Runtime.Services.Set<IAnalyticsService>(_service);
        AnalyticsManager.ScreenVisit(ScreenName.Win);
        Assert.Empty(_service.Events);
    }

    [Fact]
    public void The_desktop_service_appends_one_json_line_per_event_to_the_data_folder()
    {
        // Declared before the host, so it is disposed after it, and the folder outlives everything
        // that writes into it.
        using var dir = new TempFolder();
        var rt = new Runtime { DataFolder = dir.Path };
        using var host = new HeadlessHost(rt);
        host.LoadScene(r => r.Scene!);
        // Supplies both the manager that the static calls need and the file service, which takes
        // its place from the DataFolder set on the runtime above.
        CoreServices.Install(host.Scene!);
        Assert.IsType<JsonLinesAnalyticsService>(rt.Services.Get<IAnalyticsService>());

        AnalyticsManager.AdOffer(true, (AdvertisingNetwork)78, "OfferDoubleCoins");
        AnalyticsManager.ScreenVisit(ScreenName.Lose);
        AnalyticsManager.LevelFail(4, new Dictionary<string, object> { ["wave"] = 2 });

        // Read while the host is still running, so each event must be on disk as soon as its call
        // returns, without waiting for a shutdown.
        var lines = File.ReadAllLines(dir.File(JsonLinesAnalyticsService.FileName));
        Assert.Equal(3, lines.Length);
        // Each line is parsed on its own, which fails if an event is spread over several lines.
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { "ad_offer", "screen_visit", "level_fail" }, docs.Select(d => d.GetProperty("event").GetString()));
        // EnumerateObject yields properties in the order they were written, so this checks the
        // order of the parameters as well as their names.
        Assert.Equal(new[] { "rewarded", "network", "placement_id" }, docs[0].GetProperty("parameters").EnumerateObject().Select(p => p.Name));
        Assert.Equal("Publisher", docs[0].GetProperty("parameters").GetProperty("network").GetString());
        Assert.Equal("Lose", docs[1].GetProperty("parameters").GetProperty("screen_name").GetString());
        // The level stays text in the file, "4" in quotes, whereas the extra data below keeps its
        // number type.
        Assert.Equal("4", docs[2].GetProperty("parameters").GetProperty("level_name").GetString());
        Assert.Equal(2, docs[2].GetProperty("eventData").GetProperty("wave").GetInt32());
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_costs_the_events_not_the_game()
    {
        using var dir = new TempFolder();
        var blocked = dir.File("not-a-folder");
        // Puts an ordinary file at the path the service is given as its data folder, so nothing
        // can be created or appended beneath it.
        File.WriteAllText(blocked, "");
        var log = new Log();
        var service = new JsonLinesAnalyticsService(blocked, log);
        service.Send("game_start", Array.Empty<KeyValuePair<string, object?>>(), null);
        // Sent twice on purpose: neither call may throw, and the second failure must not add
        // another line to the log.
        service.Send("game_start", Array.Empty<KeyValuePair<string, object?>>(), null);
        Assert.Single(log.Lines, l => l.Contains("could not append analytics"));
    }
}
