using System.Numerics;
using Tolvane.Engine;
using Tolvane.Framework.Utility.Scenes;

namespace Tolvane;

/// <summary>
/// Assembles the entry scene: a night sky over a strip of the block field, the game's badge and name
/// (drawn from shapes and text), the footer line, and the loader that brings in the game scene. The
/// logo is laid out hidden, so nothing shows of it before the publisher's SDK is ready.
/// </summary>
public static class EntryScene
{
    public const string BackgroundName = "Background";
    public const string LogoName = "Logo";
    public const string FooterName = "FooterNotification";

    static readonly Color Ink = Color.FromRgb(0x0C121A);

    /// <summary>
    /// Builds into the host's fresh scene: <c>host.LoadScene(rt => EntryScene.Build(rt, content.Entry))</c>.
    /// Register the game scene first (<see cref="GameScene.Register"/>), so the loader can load it by name.
    /// </summary>
    public static Scene Build(Runtime rt, EntrySceneContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var scene = rt.Scene;
        if (scene == null || scene.IsUnloaded || scene.Objects.Count > 0)
            throw new InvalidOperationException("the entry scene is built into the fresh scene of a host: host.LoadScene(rt => EntryScene.Build(rt, content))");
        // The first to ask makes the local SDK layer, so this one takes the authored delay.
        PlatformSdks.Publisher(rt, content.fPublisherReadyDelay);
        scene.Render.fogColor = content.colBackground;

        scene.Batch(() =>
        {
            var background = Image(scene, BackgroundName, null, new Vector2(4000f, 4000f), Vector2.Zero, content.colBackground);
            background.sortOrder = 0;
            Stars(scene);
            FieldStrip(scene);
            var logo = Logo(scene, content.colBackground);
            var footer = Text(scene, FooterName, null, "", 34f, content.colFooterNotificationText, new Vector2(0f, -205f), anchor: new Vector2(0.5f, 1f));
            footer.size = new Vector2(520f, 60f);
            footer.sortOrder = 30;

            var loader = scene.CreateObject("EntrySceneLoader").AddComponent<EntrySceneLoader>();
            loader.strSceneNameToLoad = content.strSceneNameToLoad;
            loader.strLoadingFinishedMessage = content.strLoadingFinishedMessage;
            loader.colBackground = content.colBackground;
            loader.colFooterNotificationText = content.colFooterNotificationText;
            loader.bRequireUserInputAfterLoading = content.bRequireUserInputAfterLoading;
            loader.fWaitDurationAfterLoading = content.fWaitDurationAfterLoading;
            loader.fLogoFadeOutDuration = content.fLogoFadeOutDuration;
            loader.imgBackground = background;
            loader.trLogo = logo.transform;
            loader.textFooterNotification = footer;
        });
        return scene;
    }

    // ---- the badge and the name ----

    static UiImage Logo(Scene scene, Color backdrop)
    {
        // The badge's outer edge is the image the loader fades; everything else of the logo follows it.
        var root = Circle(scene, LogoName, null, 344f, Vector2.Zero, Ink);
        root.offset = new Vector2(0f, -110f);
        root.sortOrder = 10;
        root.SetRenderAlpha(0f);
        root.gameObject.AddComponent<EntryLogo>().backdrop = backdrop;
        var t = root.transform;

        Circle(scene, "Rim", t, 330f, Vector2.Zero, Color.FromRgb(0xF2B33D));
        Circle(scene, "RimShade", t, 312f, Vector2.Zero, Color.FromRgb(0xC98A24));
        Circle(scene, "Sky", t, 300f, Vector2.Zero, Color.FromRgb(0x7CC8E8));
        // A paler band of sky along the horizon.
        Circle(scene, "SkyGlow", t, 300f, Vector2.Zero, Color.FromRgb(0xB4E3F2)).Fill(0.62f);
        Circle(scene, "Sun", t, 58f, new Vector2(62f, -66f), Color.FromRgb(0xFFE27A));
        Circle(scene, "SunCore", t, 40f, new Vector2(62f, -66f), Color.FromRgb(0xFFF3B8));
        Circle(scene, "Cloud1", t, 34f, new Vector2(-66f, -58f), Color.FromRgb(0xF4FBFF));
        Circle(scene, "Cloud2", t, 44f, new Vector2(-40f, -62f), Color.FromRgb(0xF4FBFF));
        Circle(scene, "Cloud3", t, 30f, new Vector2(-16f, -56f), Color.FromRgb(0xF4FBFF));
        // Ground in layers, each a lower part of the same circle: grass, topsoil, deeper earth, bedrock.
        Circle(scene, "Grass", t, 300f, Vector2.Zero, Color.FromRgb(0x5DBB4E)).Fill(0.5f);
        Circle(scene, "Topsoil", t, 300f, Vector2.Zero, Color.FromRgb(0x9A6238)).Fill(0.465f);
        Circle(scene, "Earth", t, 300f, Vector2.Zero, Color.FromRgb(0x7A4B2A)).Fill(0.3f);
        Circle(scene, "Bedrock", t, 300f, Vector2.Zero, Color.FromRgb(0x5B3820)).Fill(0.14f);

        // Blocks in the earth, a shaft dug down the middle, the digger at its foot and gems to find.
        var blockColours = new[] { Color.FromRgb(0xD89B52), Color.FromRgb(0xC9853F), Color.FromRgb(0xB06A33) };
        int n = 0;
        foreach (var (y, half) in new[] { (30f, 3), (66f, 3), (102f, 2) })
            for (int i = -half; i <= half; i++)
            {
                if (i == 0) continue;
                var b = Rounded(scene, "Block", t, new Vector2(32f, 30f), new Vector2(36f * i, y), blockColours[(n++ + i + 3) % 3], 7f);
                b.color = Color.Lerp(b.color, Ink, y / 400f);
            }
        Rounded(scene, "Shaft", t, new Vector2(30f, 86f), new Vector2(0f, 48f), Color.FromRgb(0x3A2416), 8f);
        Rounded(scene, "Digger", t, new Vector2(34f, 24f), new Vector2(0f, 62f), Color.FromRgb(0xF2B33D), 8f);
        Rounded(scene, "DiggerCab", t, new Vector2(16f, 10f), new Vector2(0f, 56f), Color.FromRgb(0x2A3A4A), 3f);
        Icon(scene, "Drill", t, "arrow-down", 26f, new Vector2(0f, 86f), Color.FromRgb(0xD7DEE4));
        Icon(scene, "GemBlue", t, "gem", 30f, new Vector2(-72f, 102f), Color.FromRgb(0x4FE3F0));
        Icon(scene, "GemPink", t, "gem", 26f, new Vector2(74f, 100f), Color.FromRgb(0xF05BD3));
        Icon(scene, "GemGreen", t, "gem", 22f, new Vector2(-30f, 128f), Color.FromRgb(0x7CF07C));

        // The name under the badge, outlined so it reads on any background, and the line that says what it is.
        var below = new Vector2(0f, 84f);
        Text(scene, "TitleShadow", t, "TOLVANE", 90f, new Color(0f, 0f, 0f, 0.45f), below + new Vector2(5f, 8f), anchor: new Vector2(0.5f, 1f));
        foreach (var d in new[] { new Vector2(-3, -3), new Vector2(3, -3), new Vector2(-3, 3), new Vector2(3, 3), new Vector2(0, -4), new Vector2(0, 4), new Vector2(-4, 0), new Vector2(4, 0) })
            Text(scene, "TitleEdge", t, "TOLVANE", 90f, Ink, below + d, anchor: new Vector2(0.5f, 1f));
        Text(scene, "Title", t, "TOLVANE", 90f, Color.FromRgb(0xFFF3D6), below, anchor: new Vector2(0.5f, 1f));
        Text(scene, "Tagline", t, "DIG \u2022 DEFEND \u2022 UPGRADE", 26f, Color.FromRgb(0xF2B33D), new Vector2(0f, 150f), anchor: new Vector2(0.5f, 1f));
        return root;
    }

    // ---- the setting ----

    static void Stars(Scene scene)
    {
        // Fixed places, so every start looks the same; brighter ones are larger.
        var places = new (float x, float y, float s)[]
        {
            (-220, -420, 5), (-150, -380, 3), (-60, -440, 4), (40, -400, 3), (130, -450, 5), (210, -390, 3),
            (-240, -300, 3), (-190, -230, 4), (190, -280, 4), (240, -200, 3), (-235, -120, 3), (225, -90, 5),
            (-170, -60, 3), (160, 10, 3), (-215, 60, 4), (236, 120, 3),
        };
        int i = 0;
        foreach (var (x, y, s) in places)
        {
            var star = Circle(scene, "Star", null, s * 1.6f, new Vector2(x, y), new Color(1f, 0.97f, 0.85f, 0.35f + 0.1f * s));
            star.sortOrder = 1 + (i++ % 2);
        }
    }

    // A strip of the game's block field along the bottom, dark, with a few gems catching the light.
    static void FieldStrip(Scene scene)
    {
        var strip = scene.CreateObject("FieldStrip").AddComponent<UiPanel>();
        strip.anchor = new Vector2(0.5f, 1f);
        strip.pivot = new Vector2(0.5f, 1f);
        strip.size = new Vector2(4000f, 150f);
        strip.color = Color.FromRgb(0x241A14);
        strip.sortOrder = 2;
        var t = strip.transform;
        var top = Image(scene, "Grass", t, new Vector2(4000f, 10f), Vector2.Zero, Color.FromRgb(0x3F7A36));
        top.anchor = new Vector2(0.5f, 0f);
        top.pivot = new Vector2(0.5f, 0f);
        var shades = new[] { Color.FromRgb(0x4A3222), Color.FromRgb(0x3E2A1C), Color.FromRgb(0x553A26) };
        for (int row = 0; row < 3; row++)
            for (int col = -9; col <= 9; col++)
            {
                var b = Rounded(scene, "Block", t, new Vector2(40f, 38f), new Vector2(col * 44f + (row % 2) * 22f, 0f), shades[(row + col + 30) % 3], 6f);
                b.anchor = new Vector2(0.5f, 0f);
                b.offset = new Vector2(col * 44f + (row % 2) * 22f, 34f + row * 42f);
            }
        foreach (var (x, row, rgb) in new[] { (-176f, 1, 0x4FE3F0), (66f, 0, 0xF05BD3), (198f, 2, 0x7CF07C), (-44f, 2, 0xFFD75E) })
        {
            var gem = Icon(scene, "Gem", t, "gem", 24f, Vector2.Zero, Color.FromRgb(rgb));
            gem.anchor = new Vector2(0.5f, 0f);
            gem.offset = new Vector2(x + (row % 2) * 22f, 34f + row * 42f);
        }
    }

    // ---- small builders ----

    static UiImage Image(Scene scene, string name, Transform? parent, Vector2 size, Vector2 offset, Color color)
    {
        var img = scene.CreateObject(name, parent).AddComponent<UiImage>();
        img.size = size;
        img.offset = offset;
        img.color = color;
        img.raycastTarget = false;
        img.sortOrder = SortOf(parent, 0);
        return img;
    }

    static UiImage Circle(Scene scene, string name, Transform? parent, float diameter, Vector2 offset, Color color)
    {
        var img = Image(scene, name, parent, new Vector2(diameter, diameter), offset, color);
        img.shape = UiShape.Circle;
        return img;
    }

    static UiImage Rounded(Scene scene, string name, Transform? parent, Vector2 size, Vector2 offset, Color color, float radius)
    {
        var img = Image(scene, name, parent, size, offset, color);
        img.shape = UiShape.RoundedRectangle;
        img.cornerRadius = radius;
        return img;
    }

    static UiImage Icon(Scene scene, string name, Transform? parent, string icon, float size, Vector2 offset, Color color)
    {
        var img = Image(scene, name, parent, new Vector2(size, size), offset, color);
        img.icon = icon;
        return img;
    }

    static UiText Text(Scene scene, string name, Transform? parent, string text, float fontSize, Color color, Vector2 offset, Vector2 anchor)
    {
        var label = scene.CreateObject(name, parent).AddComponent<UiText>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.anchor = anchor;
        label.offset = offset;
        label.size = new Vector2(540f, fontSize * 1.3f);
        label.sortOrder = SortOf(parent, 20);
        return label;
    }

    /// <summary>Shows only the lower <paramref name="fraction"/> of the image (its top cut straight across).</summary>
    static UiImage Fill(this UiImage img, float fraction)
    {
        img.fillMethod = UiFillMethod.Vertical;
        img.fillAmount = fraction;
        return img;
    }

    // Parts draw in their parent's layer, in the order they are made.
    static int SortOf(Transform? parent, int otherwise)
        => parent?.gameObject.GetComponent<UiElement>() is { } p ? p.sortOrder : otherwise;
}
