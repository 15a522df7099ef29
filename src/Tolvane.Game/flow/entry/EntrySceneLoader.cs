using System.Globalization;
using Tolvane.Engine;

namespace Tolvane.Framework.Utility.Scenes;

/// <summary>
/// The entry scene's director: once the publisher's SDK says it is ready, it fades the logo in, loads the
/// game scene in the background with the progress in the footer, and hands over to it, after a pause and
/// a logo fade-out or, when asked to, after the player's first key or touch. With no scene name it stops
/// after setting the colours and the entry scene stays.
/// </summary>
public sealed class EntrySceneLoader : Component
{
    // Set on the component by the entry scene's assembly.
    internal string strSceneNameToLoad = "";
    internal string strLoadingFinishedMessage = "";
    internal Color colBackground = Color.black;
    internal Color colFooterNotificationText = Color.white;
    internal bool bRequireUserInputAfterLoading;
    internal float fWaitDurationAfterLoading = 1f;
    internal float fLogoFadeOutDuration = 1f;
    internal UiImage? imgBackground;
    internal Transform? trLogo;
    internal UiText textFooterNotification = null!;

    SceneLoadOperation? _load;

    /// <summary>The game scene's load, once it has started.</summary>
    internal SceneLoadOperation? Load => _load;

    UiImage? LogoImage => trLogo != null ? trLogo.gameObject.GetComponent<UiImage>() : null;

    protected override void Awake()
    {
        var sdk = PlatformSdks.Publisher(scene.Runtime);
        sdk.AddReadyListener(OnOrvessaReady);
        sdk.Initialize();
    }

    void OnOrvessaReady()
    {
        // The notice comes on the main loop; the entry scene may have gone by then.
        if (!isActiveAndEnabled) return;
        ReadyStart();
    }

    void ReadyStart()
    {
        LogoImage?.SetRenderAlpha(0f);
        if (imgBackground != null) imgBackground.color = colBackground;
        if (textFooterNotification != null) textFooterNotification.color = colFooterNotificationText;
        LoadScene();
    }

    void LoadScene()
    {
        if (strSceneNameToLoad != "") StartRoutine(SceneLoad());
    }

    IEnumerator<Wait> SceneLoad()
    {
        yield return Wait.ForRoutine(AnimateLogoInOut(true));

        var load = _load = scene.Runtime.Scenes.LoadSceneAsync(strSceneNameToLoad);
        load.allowSceneActivation = false;
        while (!load.isDone)
        {
            textFooterNotification.text = ((int)(load.progress * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
            if (load.progress >= 0.9f)
            {
                textFooterNotification.text = strLoadingFinishedMessage;
                break;
            }
            yield return Wait.Frame;
        }

        if (bRequireUserInputAfterLoading)
        {
            while (!(Input.anyKey || Input.touchCount > 0)) yield return Wait.Frame;
            yield return Wait.ForSeconds(1f);
            load.allowSceneActivation = true;
        }
        else
        {
            yield return Wait.ForSeconds(fWaitDurationAfterLoading);
            yield return Wait.ForRoutine(AnimateLogoInOut(false));
            load.allowSceneActivation = true;
        }
    }

    IEnumerator<Wait> AnimateLogoInOut(bool bIn)
    {
        LogoImage?.CrossFadeAlpha(bIn ? 1f : 0f, fLogoFadeOutDuration, true);
        yield return Wait.ForSeconds(fLogoFadeOutDuration);
    }
}
