/*
 * Turns typed calls into an event name with named values and passes them to the analytics service.
 * Each public static method fixes its event name and keys as literals, wraps its values with P and
 * ends in Send, the ad and item families by way of SendAd and SendItem. Send looks up the manager
 * and the service afresh on each call, copies the pairs into the thread's reused list, calls the
 * service and empties the list. Awake makes that list and some enum values ahead of play, but Send
 * makes the list itself on a thread that has none.
 */
using System.Globalization;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Reports player-journey events to the host's standard-events analytics service, one operation per
/// event, all gated by <see cref="bIsEnabled"/>. Integer levels go out as decimal text. The facade keeps
/// no queue and checks nothing; without a manager in the scene, or without a service, nothing is sent.
/// </summary>
public sealed class AnalyticsManager : SceneSingleton<AnalyticsManager>
{
    /// <summary>
    /// Read on each Send, so a change takes effect from the next event. Events reported while it is
    /// false are dropped and do not go out when it turns true again.
    /// </summary>
    public bool bIsEnabled = true;

    // Of its own, so that the class's statics are made with the manager (while loading), not at their first use in play.
    static AnalyticsManager() { }

    /// <summary>
    /// Prepares only the thread it runs on, because the list is a thread static; a report from
    /// another thread makes its own list in Send.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        // What reporting in play uses, made while loading: the thread's list handed on, and the names and
        // boxes of the values reported, screens above all.
        _parameters ??= new(8);
        // The other enums reported here, such as StoreType and ShareType, are not prepared in this
        // method, though they take the same Boxed path when sent.
        EnumValues<ScreenName>.Prepare();
        EnumValues<AdvertisingNetwork>.Prepare();
    }

    /// <summary>
    /// The parameters handed to the service, one list for every event of the thread's games (services copy
    /// what they keep); one a thread, as games on other threads (tests side by side) report at the same time.
    /// </summary>
    [ThreadStatic] static List<KeyValuePair<string, object?>>? _parameters;

    /// <summary>
    /// The enum member itself goes into the pair, not its text. Overload resolution picks the
    /// generic P, since an exact type match beats the conversion to object.
    /// </summary>
    public static void ScreenVisit(ScreenName screenName, IDictionary<string, object>? eventData = null)
        => Send("screen_visit", eventData, P("screen_name", screenName));

    public static void CutsceneStart(string strName, IDictionary<string, object>? eventData = null)
        => Send("cutscene_start", eventData, P("scene_name", strName));

    public static void CutsceneSkip(string strName, IDictionary<string, object>? eventData = null)
        => Send("cutscene_skip", eventData, P("scene_name", strName));

    /// <summary>
    /// Has no pairs of its own, so the service gets an empty list, not null, beside whatever
    /// eventData the caller gave.
    /// </summary>
    public static void GameStart(IDictionary<string, object>? eventData = null)
        => Send("game_start", eventData);

    /// <summary>
    /// Here the level's index and name are separate: GameOver(3, "Forest") sends level_index as the
    /// number 3 and level_name as "Forest". The level events below put the number's text under
    /// level_name instead, so LevelStart(3) sends "3".
    /// </summary>
    public static void GameOver(int nIndex, string strName, IDictionary<string, object>? eventData = null)
        => Send("game_over", eventData, P("level_index", nIndex), P("level_name", strName));

    public static void LevelStart(int nLevel, IDictionary<string, object>? eventData = null)
        => Send("level_start", eventData, P("level_name", Text(nLevel)));

    public static void LevelComplete(int nLevel, IDictionary<string, object>? eventData = null)
        => Send("level_complete", eventData, P("level_name", Text(nLevel)));

    /// <summary>
    /// The key is new_level_name, unlike the level_name of the neighbouring level events, so a
    /// reader of these events has to look under a different key.
    /// </summary>
    public static void LevelUp(int nLevel, IDictionary<string, object>? eventData = null)
        => Send("level_up", eventData, P("new_level_name", Text(nLevel)));

    public static void LevelFail(int nLevel, IDictionary<string, object>? eventData = null)
        => Send("level_fail", eventData, P("level_name", Text(nLevel)));

    public static void LevelSkip(int nLevel, IDictionary<string, object>? eventData = null)
        => Send("level_skip", eventData, P("level_name", Text(nLevel)));

    public static void LevelQuit(int nLevel, IDictionary<string, object>? eventData = null)
        => Send("level_quit", eventData, P("level_name", Text(nLevel)));

    public static void FirstInteraction(string strActionId, IDictionary<string, object>? eventData = null)
        => Send("first_interaction", eventData, P("action_id", strActionId));

    public static void TutorialStart(string strTutorialId, IDictionary<string, object>? eventData = null)
        => Send("tutorial_start", eventData, P("tutorial_id", strTutorialId));

    public static void TutorialComplete(string strTutorialId, IDictionary<string, object>? eventData = null)
        => Send("tutorial_complete", eventData, P("tutorial_id", strTutorialId));

    /// <summary>With a step index this reports a tutorial step, not the tutorial's completion.</summary>
    public static void TutorialComplete(int nStepIndex, string strTutorialId, IDictionary<string, object>? eventData = null)
        => Send("tutorial_step", eventData, P("step_index", nStepIndex), P("tutorial_id", strTutorialId));

    public static void TutorialSkip(string strTutorialId, IDictionary<string, object>? eventData = null)
        => Send("tutorial_skip", eventData, P("tutorial_id", strTutorialId));

    public static void PushNotificationEnable(IDictionary<string, object>? eventData = null)
        => Send("push_notification_enable", eventData);

    /// <summary>With a message id this reports a click on a push notification, not its enabling.</summary>
    public static void PushNotificationEnable(string strMessageId, IDictionary<string, object>? eventData = null)
        => Send("push_notification_click", eventData, P("message_id", strMessageId));

    public static void ChatMessageSent(IDictionary<string, object>? eventData = null)
        => Send("chat_message_sent", eventData);

    public static void AchievementUnlocked(string strAchievementId, IDictionary<string, object>? eventData = null)
        => Send("achievement_unlocked", eventData, P("achievement_id", strAchievementId));

    public static void AchievementStep(int nStepIndex, string strAchievementId, IDictionary<string, object>? eventData = null)
        => Send("achievement_step", eventData, P("step_index", nStepIndex), P("achievement_id", strAchievementId));

    /// <summary>With an authorization network this reports a sign-up, not an achievement.</summary>
    public static void AchievementUnlocked(AuthorizationNetwork authorizationNetwork, IDictionary<string, object>? eventData = null)
        => Send("user_signup", eventData, P("authorization_network", authorizationNetwork));

    /// <summary>With share arguments this reports a social share, not an achievement.</summary>
    public static void AchievementUnlocked(ShareType shareType, SocialNetwork socialNetwork, string strSenderId, string strRecepientId,
        IDictionary<string, object>? eventData = null)
        => Send("social_share", eventData, P("share_type", shareType), P("social_network", socialNetwork),
            P("sender_id", strSenderId), P("recipient_id", strRecepientId));

    /// <summary>
    /// Carries the same four keys as social_share, so a share and its acceptance can be matched on
    /// them. The keys are literals, which is why recipient_id does not follow the spelling of the
    /// C# parameter.
    /// </summary>
    public static void SocialShareAccept(ShareType shareType, SocialNetwork socialNetwork, string strSenderId, string strRecepientId,
        IDictionary<string, object>? eventData = null)
        => Send("social_share_accept", eventData, P("share_type", shareType), P("social_network", socialNetwork),
            P("sender_id", strSenderId), P("recipient_id", strRecepientId));

    public static void StoreOpened(StoreType storeType, IDictionary<string, object>? eventData = null)
        => Send("store_opened", eventData, P("type", storeType));

    public static void StoreItemClick(StoreType storeType, string strItemId, string strItemName, IDictionary<string, object>? eventData = null)
        => Send("store_item_click", eventData, P("type", storeType), P("item_id", strItemId), P("item_name", strItemName));

    /// <summary>
    /// The price goes out as a float but the level as text: fPrice 1.5 and nLevel 12 give 1.5 and
    /// "12".
    /// </summary>
    public static void IAPTransaction(string strTransactionContext, float fPrice, string strItemId, string strItemType, int nLevel,
        string strTransactionId, IDictionary<string, object>? eventData = null)
        => Send("iap_transaction", eventData, P("transaction_context", strTransactionContext), P("price", fPrice),
            P("item_id", strItemId), P("item_type", strItemType), P("level", Text(nLevel)), P("transaction_id", strTransactionId));

    public static void ItemAcquired(AcquisitionType atCurrencyType, string strTransactionContext, float fAmount, string strItemId,
        string strItemType, int nLevel, string strTransactionId, IDictionary<string, object>? eventData = null)
        => SendItem("item_acquired", atCurrencyType, strTransactionContext, fAmount, strItemId, strItemType, nLevel, strTransactionId, eventData);

    public static void ItemSpent(AcquisitionType atCurrencyType, string strTransactionContext, float fAmount, string strItemId,
        string strItemType, int nLevel, string strTransactionId, IDictionary<string, object>? eventData = null)
        => SendItem("item_spent", atCurrencyType, strTransactionContext, fAmount, strItemId, strItemType, nLevel, strTransactionId, eventData);

    /// <summary>
    /// The five ad methods differ only in event name; their keys are set once in SendAd, so a
    /// change there reaches them all.
    /// </summary>
    public static void AdOffer(bool bRewarded, AdvertisingNetwork advertisingNetwork, string strPlacementId, IDictionary<string, object>? eventData = null)
        => SendAd("ad_offer", bRewarded, advertisingNetwork, strPlacementId, eventData);

    public static void AdStart(bool bRewarded, AdvertisingNetwork advertisingNetwork, string strPlacementId, IDictionary<string, object>? eventData = null)
        => SendAd("ad_start", bRewarded, advertisingNetwork, strPlacementId, eventData);

    public static void AdComplete(bool bRewarded, AdvertisingNetwork advertisingNetwork, string strPlacementId, IDictionary<string, object>? eventData = null)
        => SendAd("ad_complete", bRewarded, advertisingNetwork, strPlacementId, eventData);

    public static void AdSkip(bool bRewarded, AdvertisingNetwork advertisingNetwork, string strPlacementId, IDictionary<string, object>? eventData = null)
        => SendAd("ad_skip", bRewarded, advertisingNetwork, strPlacementId, eventData);

    public static void PostAdAction(bool bRewarded, AdvertisingNetwork advertisingNetwork, string strPlacementId, IDictionary<string, object>? eventData = null)
        => SendAd("post_ad_action", bRewarded, advertisingNetwork, strPlacementId, eventData);

    /// <summary>
    /// Builds seven pairs, the most of any event here, which still fit the list's starting capacity
    /// of eight without growing it.
    /// </summary>
    static void SendItem(string name, AcquisitionType atCurrencyType, string strTransactionContext, float fAmount, string strItemId,
        string strItemType, int nLevel, string strTransactionId, IDictionary<string, object>? eventData)
        => Send(name, eventData, P("currency_type", atCurrencyType), P("transaction_context", strTransactionContext), P("amount", fAmount),
            P("item_id", strItemId), P("item_type", strItemType), P("level", Text(nLevel)), P("transaction_id", strTransactionId));

    static void SendAd(string name, bool bRewarded, AdvertisingNetwork advertisingNetwork, string strPlacementId, IDictionary<string, object>? eventData)
        => Send(name, eventData, P("rewarded", bRewarded), P("network", advertisingNetwork), P("placement_id", strPlacementId));

    /// <summary>
    /// Takes strings, ints and floats. Enums and bools go to the overloads below, as the Enum
    /// constraint rules the generic one out for other types. A string is passed by reference, while
    /// an int or float is boxed anew on each call.
    /// </summary>
    static KeyValuePair<string, object?> P(string name, object? value) => new(name, value);

    // Enumerated and true-or-false values are handed on in boxes made once: reporting them allocates nothing.
    static KeyValuePair<string, object?> P<T>(string name, T value) where T : struct, Enum => new(name, EnumValues<T>.Boxed(value));
    static KeyValuePair<string, object?> P(string name, bool value) => new(name, value ? True : False);
    static readonly object True = true, False = false;

    /// <summary>
    /// The invariant culture keeps the text the same on every device, including the minus sign: 12
    /// gives "12" and -1 gives "-1".
    /// </summary>
    static string Text(int nLevel) => nLevel.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The pairs arrive in a span, which cannot be kept on the heap, so they are copied into the
    /// list before the service sees them. Callers build the pairs first, so Text and boxing run
    /// even when the event is then dropped.
    /// </summary>
    static void Send(string eventName, IDictionary<string, object>? eventData, params ReadOnlySpan<KeyValuePair<string, object?>> parameters)
    {
        var manager = InstanceOrNull;
        if (manager == null || !manager.bIsEnabled) return;
        // With no current runtime the null-conditional chain gives null, which the next line
        // treats like a missing service.
        var service = Runtime.Current?.Services.Get<IAnalyticsService>();
        if (service == null) return;
        var list = _parameters ??= new(8);
        list.Clear();
        foreach (var p in parameters) list.Add(p);
        // Caller data travels as its own argument, unmerged and possibly null, so a key used in
        // both reaches the service twice. An exception from the service still goes on to the
        // caller, but the finally first empties the list, so it holds no references to the values
        // between events; Clear keeps the capacity for reuse.
        try { service.Send(eventName, list, eventData); }
        finally { list.Clear(); }
    }
}
