using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The outside SDKs of a run, from the host's services. A run that set none gets our local layers,
/// which share one <see cref="SdkCallLog"/> (written beside the save when the run has a data folder);
/// they are kept in the services, so every scene of the run talks to the same ones.
/// </summary>
public static class PlatformSdks
{
    public static SdkCallLog Calls(Runtime rt)
    {
        var calls = rt.Services.Get<SdkCallLog>();
        if (calls != null) return calls;
        calls = new SdkCallLog(rt.DataFolder, rt.Log);
        rt.Services.Set(calls);
        return calls;
    }

    /// <param name="readyDelay">how long a local layer made here takes to become ready</param>
    public static IPublisherSdk Publisher(Runtime rt, float readyDelay = LocalPublisherSdk.DefaultReadyDelay)
    {
        var sdk = rt.Services.Get<IPublisherSdk>();
        if (sdk != null) return sdk;
        sdk = new LocalPublisherSdk(Calls(rt), rt.MainLoop, readyDelay);
        rt.Services.Set(sdk);
        return sdk;
    }

    public static IGameAnalyticsSdk GameAnalytics(Runtime rt)
    {
        var sdk = rt.Services.Get<IGameAnalyticsSdk>();
        if (sdk != null) return sdk;
        sdk = new LocalGameAnalyticsSdk(Calls(rt));
        rt.Services.Set(sdk);
        return sdk;
    }

    /// <summary>
    /// Lets go of the files the local services keep open (analytics.jsonl, services.jsonl), at the end of a
    /// run: every line is already in them. A later line opens its file again.
    /// </summary>
    public static void CloseFiles(Runtime rt)
    {
        (rt.Services.Get<IAnalyticsService>() as IDisposable)?.Dispose();
        rt.Services.Get<SdkCallLog>()?.Dispose();
    }

    public static ISocialSdk Social(Runtime rt)
    {
        var sdk = rt.Services.Get<ISocialSdk>();
        if (sdk != null) return sdk;
        sdk = new LocalSocialSdk(Calls(rt), rt.MainLoop);
        rt.Services.Set(sdk);
        return sdk;
    }
}
