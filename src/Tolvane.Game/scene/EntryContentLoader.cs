/*
 * Builds the entry scene's settings from one JSON file in three steps: refuse unknown members,
 * read and check each value, then check the scene name against the game's own. A failure at any
 * step throws, so the caller gets a complete object or none.
 */
namespace Tolvane;

/// <summary>Reads entry.json and checks every value, throwing a <see cref="ContentException"/> naming the file, the field and the rule.</summary>
public static class EntryContentLoader
{
    public static EntrySceneContent Load(string folder)
    {
        using var json = ContentJson.Open(folder, EntrySceneContent.File);
        var root = json.Root;
        // Each name listed here is also read through Member below, so all are required; a new
        // setting must be added in both places.
        json.OnlyKnown(root, "(root)", "strSceneNameToLoad", "strLoadingFinishedMessage", "colBackground", "colFooterNotificationText",
            "bRequireUserInputAfterLoading", "fWaitDurationAfterLoading", "fLogoFadeOutDuration", "fPublisherReadyDelay");
        // Values are read in the order written, so the first bad one is the one reported. The
        // three durations accept 0 to 60, both ends included.
        var c = new EntrySceneContent
        {
            // An empty name is allowed: the entry scene then stays, as its loader says.
            strSceneNameToLoad = json.String(json.Member(root, "(root)", "strSceneNameToLoad"), "strSceneNameToLoad"),
            strLoadingFinishedMessage = json.String(json.Member(root, "(root)", "strLoadingFinishedMessage"), "strLoadingFinishedMessage"),
            colBackground = json.Color(json.Member(root, "(root)", "colBackground"), "colBackground"),
            colFooterNotificationText = json.Color(json.Member(root, "(root)", "colFooterNotificationText"), "colFooterNotificationText"),
            bRequireUserInputAfterLoading = json.Bool(json.Member(root, "(root)", "bRequireUserInputAfterLoading"), "bRequireUserInputAfterLoading"),
            fWaitDurationAfterLoading = json.Float(json.Member(root, "(root)", "fWaitDurationAfterLoading"), "fWaitDurationAfterLoading", 0f, 60f),
            fLogoFadeOutDuration = json.Float(json.Member(root, "(root)", "fLogoFadeOutDuration"), "fLogoFadeOutDuration", 0f, 60f),
            fPublisherReadyDelay = json.Float(json.Member(root, "(root)", "fPublisherReadyDelay"), "fPublisherReadyDelay", 0f, 60f),
        };
        // The comparison is case-sensitive, and only an empty name skips it; a name made of spaces
        // is refused.
        if (c.strSceneNameToLoad.Length > 0 && c.strSceneNameToLoad != GameScene.SceneName)
            throw json.Fail("strSceneNameToLoad", $"must name the game scene, \"{GameScene.SceneName}\" (or be empty to stay on the entry scene); it is \"{c.strSceneNameToLoad}\"");
        return c;
    }
}
