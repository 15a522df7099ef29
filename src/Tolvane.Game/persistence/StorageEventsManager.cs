/*
 * Turns a change of a stored value into routines run on the scene's manager. The code that wrote
 * the value calls one of the static methods, which logs the change, looks up the manager and
 * passes each subscriber in turn to Run. Run calls the subscriber and gives the routine it returns
 * to Start, which runs it on this manager. No value is passed along, so callers write to the store
 * first and subscribers read the new value from there.
 */
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The five types have the same shape but are distinct to the compiler, which is what lets the Run
/// overloads tell the events apart. A subscriber may return null when it has nothing to run over
/// time.
/// </summary>
public delegate IEnumerator<Wait> OnStorageHighscoreChangedDelegate();
public delegate IEnumerator<Wait> OnStorageCoinsCountChangedDelegate();
public delegate IEnumerator<Wait> OnStorageGemsCountChangedDelegate();
public delegate IEnumerator<Wait> OnStoragePlayedGamesCountChangedDelegate();
public delegate IEnumerator<Wait> OnStorageMaxUnlockedMilestoneChangedDelegate();

/// <summary>
/// Announces changes of stored values. Each subscriber returns a timed routine, which is started on
/// this manager, so a slow subscriber never holds up the others. Operations and events are static
/// and resolve to the running scene's manager.
/// </summary>
public sealed class StorageEventsManager : SceneSingleton<StorageEventsManager>
{
    OnStorageHighscoreChangedDelegate? _onStorageHighscoreChanged;
    OnStorageCoinsCountChangedDelegate? _onStorageCoinsCountChanged;
    OnStorageGemsCountChangedDelegate? _onStorageGemsCountChanged;
    OnStoragePlayedGamesCountChangedDelegate? _onStoragePlayedGamesCountChanged;
    OnStorageMaxUnlockedMilestoneChangedDelegate? _onStorageMaxUnlockedMilestoneChanged;

    public static event OnStorageHighscoreChangedDelegate? OnStorageHighscoreChanged
    {
        add => Instance._onStorageHighscoreChanged += value;
        // Unsubscribing after the manager is gone does nothing, since its handlers went with it.
        remove { var m = InstanceOrNull; if (m != null) m._onStorageHighscoreChanged -= value; }
    }

    public static event OnStorageCoinsCountChangedDelegate? OnStorageCoinsCountChanged
    {
        add => Instance._onStorageCoinsCountChanged += value;
        remove { var m = InstanceOrNull; if (m != null) m._onStorageCoinsCountChanged -= value; }
    }

    public static event OnStorageGemsCountChangedDelegate? OnStorageGemsCountChanged
    {
        add => Instance._onStorageGemsCountChanged += value;
        remove { var m = InstanceOrNull; if (m != null) m._onStorageGemsCountChanged -= value; }
    }

    public static event OnStoragePlayedGamesCountChangedDelegate? OnStoragePlayedGamesCountChanged
    {
        add => Instance._onStoragePlayedGamesCountChanged += value;
        remove { var m = InstanceOrNull; if (m != null) m._onStoragePlayedGamesCountChanged -= value; }
    }

    public static event OnStorageMaxUnlockedMilestoneChangedDelegate? OnStorageMaxUnlockedMilestoneChanged
    {
        add => Instance._onStorageMaxUnlockedMilestoneChanged += value;
        remove { var m = InstanceOrNull; if (m != null) m._onStorageMaxUnlockedMilestoneChanged -= value; }
    }

    public static void StorageHighscoreChanged()
    {
        // Logged before the lookup, so the call is traced even when nobody is there to hear it.
        Debug.Log("<color='blue'>StorageHighscoreChanged</color>");
        var m = InstanceOrNull;
        // One test covers both a missing manager and an event without subscribers; past it, m and
        // ev are both set.
        if (m?._onStorageHighscoreChanged is not { } ev) return;
        // Invoking the combined delegate would return only the last subscriber's routine and drop
        // the others, so each is called by itself. The list is a snapshot: a subscriber that adds
        // or removes handlers meanwhile does not alter this round.
        foreach (var d in ev.GetInvocationList()) m.Run((OnStorageHighscoreChangedDelegate)d);
    }

    public static void StorageCoinsCountChanged()
    {
        Debug.Log("<color='blue'>StorageCoinsCountChanged</color>");
        var m = InstanceOrNull;
        if (m?._onStorageCoinsCountChanged is not { } ev) return;
        foreach (var d in ev.GetInvocationList()) m.Run((OnStorageCoinsCountChangedDelegate)d);
    }

    /// <summary>
    /// InventoryManager calls this from its one gem writer, so setting, adding and spending gems
    /// are all announced, even when the balance comes out the same.
    /// </summary>
    public static void StorageGemsCountChanged()
    {
        Debug.Log("<color='blue'>StorageGemsCountChanged</color>");
        var m = InstanceOrNull;
        if (m?._onStorageGemsCountChanged is not { } ev) return;
        foreach (var d in ev.GetInvocationList()) m.Run((OnStorageGemsCountChangedDelegate)d);
    }

    public static void StoragePlayedGamesCountChanged()
    {
        Debug.Log("<color='blue'>StoragePlayedGamesCountChanged</color>");
        var m = InstanceOrNull;
        if (m?._onStoragePlayedGamesCountChanged is not { } ev) return;
        foreach (var d in ev.GetInvocationList()) m.Run((OnStoragePlayedGamesCountChangedDelegate)d);
    }

    /// <summary>
    /// PlayerStatsManager calls this after each milestone it stores, including one equal to or
    /// below the previous value.
    /// </summary>
    public static void StorageMaxUnlockedMilestoneChanged()
    {
        Debug.Log("<color='blue'>StorageMaxUnlockedMilestoneChanged</color>");
        var m = InstanceOrNull;
        if (m?._onStorageMaxUnlockedMilestoneChanged is not { } ev) return;
        foreach (var d in ev.GetInvocationList()) m.Run((OnStorageMaxUnlockedMilestoneChangedDelegate)d);
    }

    // A subscriber that throws is logged and the rest still hear the event.
    void Run(OnStorageHighscoreChangedDelegate d) { try { Start(d()); } catch (Exception e) { Log.Exception(e, "OnStorageHighscoreChanged"); } }
    /// <summary>
    /// The cast at the call site picks the overload, and with it the event name under which a
    /// failure is logged. The try covers both the subscriber's call and the start of its routine.
    /// </summary>
    void Run(OnStorageCoinsCountChangedDelegate d) { try { Start(d()); } catch (Exception e) { Log.Exception(e, "OnStorageCoinsCountChanged"); } }
    void Run(OnStorageGemsCountChangedDelegate d) { try { Start(d()); } catch (Exception e) { Log.Exception(e, "OnStorageGemsCountChanged"); } }
    void Run(OnStoragePlayedGamesCountChangedDelegate d) { try { Start(d()); } catch (Exception e) { Log.Exception(e, "OnStoragePlayedGamesCountChanged"); } }
    void Run(OnStorageMaxUnlockedMilestoneChangedDelegate d) { try { Start(d()); } catch (Exception e) { Log.Exception(e, "OnStorageMaxUnlockedMilestoneChanged"); } }

    /// <summary>
    /// For a subscriber written as an iterator, the call has only created the enumerator; its body
    /// runs as the routine is stepped. When the manager is inactive the enumerator is dropped here,
    /// so none of that body runs, and it is not kept for later.
    /// </summary>
    void Start(IEnumerator<Wait>? routine)
    {
        // A routine cannot run on a manager that is switched off; the subscriber has still been called.
        if (routine != null && isActiveAndEnabled) StartRoutine(routine);
    }
}
