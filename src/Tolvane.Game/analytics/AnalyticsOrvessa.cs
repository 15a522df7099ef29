using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Reports level starts, failures and completions to the publisher's SDK. While the SDK is not ready a
/// report is dropped: no log line, no queue, no retry. As with game analytics, a completion carries the
/// next level's number.
/// </summary>
public sealed class AnalyticsOrvessa : LevelProgressReporter<AnalyticsOrvessa>
{
    IPublisherSdk Sdk => PlatformSdks.Publisher(scene.Runtime);
    static int Level => LevelManager.Instance.datas.nLevelNumber;

    public override void OnFirstTouchOccured()
    {
        var sdk = Sdk;
        if (!sdk.IsReady) return;
        Log.Write("<color='blue'>Orvessa -> OnStartGame</color>");
        sdk.NotifyLevelStarted(Level, null);
    }

    public void OnStartGame() => OnFirstTouchOccured();

    public override void OnLevelFailed()
    {
        var sdk = Sdk;
        if (!sdk.IsReady) return;
        Log.Write("<color='orange'>Orvessa -> OnLevelFailed</color>");
        sdk.NotifyLevelFailed(Level, null, null);
    }

    public override void OnLevelCompleted()
    {
        var sdk = Sdk;
        if (!sdk.IsReady) return;
        Log.Write("<color='green'>Orvessa -> OnLevelCompleted</color>");
        sdk.NotifyLevelCompleted(Level, null, null);
    }

    /// <summary>The publisher's SDK is initialised by the entry scene; nothing to do here.</summary>
    public void InitAndActivate() { }

    /// <summary>Bound to no event; reports nothing.</summary>
    public void OnFinishGame() { }
}
