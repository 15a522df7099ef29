using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Statistics across games, kept only in the preference store; the three level and score counts here
/// mirror it for inspection. A stored count that play cannot reach (a negative one, or a finished level
/// with no level after it) is brought back into range when the scene wakes.
/// </summary>
public sealed class PlayerStatsManager : SceneSingleton<PlayerStatsManager>
{
    public const string strHighscore = "Stats_Highscore";
    public const string strMaxFinishedLevel = "Stats_MaxFinishedLevel";
    public const string strLastFinishedLevel = "Stats_LastFinishedLevel";
    public const string strTutorialPlayed = "Stats_TutorialPlayed";
    public const string strPlayedGamesCount = "Stats_PlayedGamesCount";
    public const string strTotalPlayDuration = "Stats_TotalPlayDuration";
    public const string strMaxUnlockedMilestone = "Stats_MaxUnlockedMilestone";
    public const int nMaxUnlockedMilestoneDefault = 3;

    /// <summary>
    /// Copied from the store at Start and after a new high score, not at each write, so code that
    /// needs the current value calls the getters.
    /// </summary>
    public int nHighscore;
    public int nMaxFinishedLevel;
    public int nLastFinishedLevel;

    static PreferenceStore Prefs => PrefsAccess.Prefs;

    protected override void Awake()
    {
        base.Awake();
        var prefs = Prefs;
        StoredCounts.Mend(prefs, Log, strHighscore, 0, int.MaxValue);
        // The level played is the highest finished one + 1, which must still be a level.
        StoredCounts.Mend(prefs, Log, strMaxFinishedLevel, 0, int.MaxValue - 1);
        StoredCounts.Mend(prefs, Log, strLastFinishedLevel, 0, int.MaxValue - 1);
        StoredCounts.Mend(prefs, Log, strPlayedGamesCount, 0, int.MaxValue);
        StoredCounts.Mend(prefs, Log, strTotalPlayDuration, 0f, float.MaxValue, 0f);
    }

    protected override void Start() => UpdateDebugInfo();

    public static int GetHighscore() => Prefs.GetInt(strHighscore, 0);

    /// <summary>
    /// A tie is not a high score. With nothing stored the score to beat is 0, so 0 fails and 1
    /// passes.
    /// </summary>
    public static bool IsHighscore(int nValue) => GetHighscore() < nValue;

    public static void UpdateIfHighscore(int nValue)
    {
        if (!IsHighscore(nValue)) return;
        Prefs.SetInt(strHighscore, nValue);
        // The copies are refreshed before the announcement, so a subscriber finds store and fields
        // in agreement.
        InstanceOrNull?.UpdateDebugInfo();
        StorageEventsManager.StorageHighscoreChanged();
    }

    public static int GetMaxFinishedLevel() => Prefs.GetInt(strMaxFinishedLevel, 0);
    /// <summary>
    /// Stores the number as given, even one below the stored maximum; comparing is left to the
    /// caller.
    /// </summary>
    public static void SetMaxFinishedLevel(int nVal) => Prefs.SetInt(strMaxFinishedLevel, nVal);

    public static int GetLastFinishedLevel() => Prefs.GetInt(strLastFinishedLevel, 0);
    public static void SetLastFinishedLevel(int nVal) => Prefs.SetInt(strLastFinishedLevel, nVal);

    public static int GetTutorialPlayed() => Prefs.GetInt(strTutorialPlayed, 0);
    public static void SetTutorialPlayed(int nPlayed) => Prefs.SetInt(strTutorialPlayed, nPlayed);

    public static int GetPlayedGamesCount() => Prefs.GetInt(strPlayedGamesCount, 0);

    public static void IncreasePlayedGamesCount()
    {
        Prefs.SetInt(strPlayedGamesCount, StoredCounts.Add(GetPlayedGamesCount(), 1));
        StorageEventsManager.StoragePlayedGamesCountChanged();
    }

    public static float GetTotalPlayDuration() => Prefs.GetFloat(strTotalPlayDuration, 0f);

    public static void IncreaseTotalPlayDuration(float fValue)
    {
        // A duration that is not a number would spoil the total for good; it is not added.
        if (!float.IsFinite(fValue)) return;
        Prefs.SetFloat(strTotalPlayDuration, Math.Min(GetTotalPlayDuration() + fValue, float.MaxValue));
    }

    public static int GetMaxUnlockedMilestone() => Prefs.GetInt(strMaxUnlockedMilestone, nMaxUnlockedMilestoneDefault);

    public static void SetMaxUnlockedMilestone(int nVal)
    {
        Prefs.SetInt(strMaxUnlockedMilestone, nVal);
        StorageEventsManager.StorageMaxUnlockedMilestoneChanged();
    }

    /// <summary>
    /// On an empty store this reads the default 3, stores 4 and announces it.
    /// </summary>
    public static void IncreaseMaxUnlockedMilestone() => SetMaxUnlockedMilestone(GetMaxUnlockedMilestone() + 1);

    public void UpdateDebugInfo()
    {
        nHighscore = GetHighscore();
        nMaxFinishedLevel = GetMaxFinishedLevel();
        nLastFinishedLevel = GetLastFinishedLevel();
    }
}
