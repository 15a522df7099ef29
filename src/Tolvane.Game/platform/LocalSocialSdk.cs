using static Tolvane.SdkCallLog;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Our stand-in for the social network's app-events SDK: it writes down what it is told; initialisation
/// completes on the main loop in the next frame, then the completion callback runs.
/// </summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    public const string Service = "Facebook";

    readonly SdkCallLog _calls;
    readonly MainLoopQueue _mainLoop;

    public LocalSocialSdk(SdkCallLog calls, MainLoopQueue mainLoop)
    {
        _calls = calls;
        _mainLoop = mainLoop;
    }

    public bool IsInitialized { get; private set; }

    public void Init(Action? onInitComplete, Action<bool>? onHide, string? authResponse)
    {
        _calls.Add(Service, "Init", Arg("onHide", onHide != null), Arg("authResponse", authResponse));
        _mainLoop.Post(() =>
        {
            IsInitialized = true;
            onInitComplete?.Invoke();
        });
    }

    public void ActivateApp() => _calls.Add(Service, "ActivateApp");
}
