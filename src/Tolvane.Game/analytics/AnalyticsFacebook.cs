using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Records app activations with the social network's app-events SDK: at start and at each return from
/// the background, initialising the SDK first when it is not yet.
/// </summary>
public sealed class AnalyticsFacebook : SceneSingleton<AnalyticsFacebook>
{
    ISocialSdk Sdk => PlatformSdks.Social(scene.Runtime);

    protected override void Start() => InitAndActivate();

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus) InitAndActivate();
    }

    public void InitAndActivate()
    {
        var sdk = Sdk;
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            return;
        }
        sdk.Init(sdk.ActivateApp, null, null);
    }
}
