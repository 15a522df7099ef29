using System.Globalization;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Reports level progression to the game-analytics SDK: a start at the first touch of a level, then a
/// failure or a completion, each named with the level number as text. A completion is read after the
/// run data has moved on, so it carries the next level's number (reports stay comparable with old ones).
/// </summary>
public sealed class AnalyticsGA : LevelProgressReporter<AnalyticsGA>
{
    IGameAnalyticsSdk Sdk => PlatformSdks.GameAnalytics(scene.Runtime);
    static string LevelText => LevelManager.Instance.datas.nLevelNumber.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        base.Awake();
        Sdk.Initialize();
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus) Sdk.Initialize();
    }

    public override void OnFirstTouchOccured()
    {
        Log.Write("<color='blue'>GA -> OnStartGame</color>");
        Sdk.NewProgressionEvent(GAProgressionStatus.Start, LevelText);
    }

    public override void OnLevelFailed()
    {
        Log.Write("<color='orange'>GA -> OnLevelFailed</color>");
        Sdk.NewProgressionEvent(GAProgressionStatus.Fail, LevelText);
    }

    public override void OnLevelCompleted()
    {
        Log.Write("<color='green'>GA -> OnLevelCompleted</color>");
        Sdk.NewProgressionEvent(GAProgressionStatus.Complete, LevelText);
    }

    public void InitAndActivate() => Sdk.Initialize();

    /// <summary>Bound to no event; reports nothing (the start is reported at the first touch).</summary>
    public void OnStartGame() { }

    /// <summary>Bound to no event; reports nothing (the result is reported by the hub's level events).</summary>
    public void OnFinishGame() { }
}
