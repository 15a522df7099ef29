using Tolvane.Engine;

namespace Tolvane;

/// <summary>The entry scene's authored values (entry.json), checked with the rest of the content.</summary>
public sealed class EntrySceneContent
{
    public const string File = "entry.json";

    public string strSceneNameToLoad = GameScene.SceneName;
    public string strLoadingFinishedMessage = "";
    public Color colBackground = Color.black;
    public Color colFooterNotificationText = Color.white;
    public bool bRequireUserInputAfterLoading;
    public float fWaitDurationAfterLoading = 1f;
    public float fLogoFadeOutDuration = 1f;
    /// <summary>Seconds our local publisher SDK takes to report ready after it is asked to initialise.</summary>
    public float fPublisherReadyDelay = LocalPublisherSdk.DefaultReadyDelay;
}
