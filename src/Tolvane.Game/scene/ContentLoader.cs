/*
 * Gathers the content folder into one GameContent, or throws a ContentException when a rule is
 * broken. Load reads themes, pool and tuning with its own private methods and leaves the remaining
 * sections to their loaders, all given the same folder. The private methods share a pattern: open
 * a ContentJson, refuse unknown names, read each member with its path, and test rules that span
 * several entries once those are read. Their results hold plain values, so each can close its JSON
 * document on return.
 */
using System.Text.Json;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Loads the authored content (themes, pool, tuning, field, player, waves, battle, effects, world and upgrades) and checks every rule the game
/// relies on, so that a bad file stops the start with a clear message instead of failing in play.
/// Nothing here touches the player's save.
/// </summary>
public static class ContentLoader
{
    public const string ThemesFile = "themes.json";
    public const string PoolFile = "pool.json";
    public const string TuningFile = "tuning.json";

    /// <summary>The folder beside the program, where the build copies content/.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>What the pool is asked for in play: each layer with the tags asked for (none: any tag).</summary>
    public static readonly (string layer, string[] tags)[] PoolKeys =
    {
        (LayerNames.RegularCube, System.Array.Empty<string>()),
        (LayerNames.MediumCube, System.Array.Empty<string>()),
        (LayerNames.HardCube, System.Array.Empty<string>()),
        (LayerNames.NotDigable, System.Array.Empty<string>()),
        (LayerNames.Collectible, new[] { Tags.Gem }),
        (LayerNames.Cannonball, System.Array.Empty<string>()),
        (LayerNames.Enemy, Tags.Enemies),
        (LayerNames.EnemyCannon, System.Array.Empty<string>()),
        (LayerNames.EnemyBullet, System.Array.Empty<string>()),
        (LayerNames.FX, Tags.Effects),
    };

    /// <summary>
    /// The same array as in the FX row of PoolKeys, so an effect tag added there needs both a pool
    /// template and a lifetime in tuning.json.
    /// </summary>
    public static readonly string[] EffectTags = Tags.Effects;

    /// <summary>
    /// Exceptions pass straight through, so the caller receives complete content or none. If
    /// several files are bad, the order of the calls decides which one is reported.
    /// </summary>
    public static GameContent Load(string folder)
    {
        // ContentException must name a file, so the first one to be opened stands in for the
        // folder. Without this test the message would speak of a missing themes.json and hide the
        // real cause.
        if (!Directory.Exists(folder))
            throw new ContentException(ThemesFile, "(whole file)", $"the content folder {folder} does not exist");
        var content = new GameContent { Folder = folder };
        content.Themes = LoadThemes(folder);
        content.PoolGroups = LoadPool(folder);
        content.Tuning = LoadTuning(folder);
        content.Field = FieldTuningLoader.Load(folder);
        content.Player = PlayerTuningLoader.Load(folder);
        content.Waves = WaveLoader.Load(folder, content.Warnings);
        content.Battle = BattleTuningLoader.Load(folder);
        // Compares two sections, so it must stay below both loads; placed earlier it would be
        // given the empty defaults that GameContent starts with.
        CannonReach.Check(content.Waves, content.Battle);
        content.Effects = EffectPresetsLoader.Load(folder);
        content.World = WorldLoader.Load(folder);
        content.Upgrades = UpgradesLoader.Load(folder);
        content.Entry = EntryContentLoader.Load(folder);
        return content;
    }

    // ---- themes ----

    static LevelTheme[] LoadThemes(string folder)
    {
        using var json = ContentJson.Open(folder, ThemesFile);
        json.OnlyKnown(json.Root, "(root)", "themes");
        var arr = json.Array(json.Member(json.Root, "(root)", "themes"), "themes", 1, "a level needs a theme to choose from");
        var themes = new LevelTheme[arr.GetArrayLength()];
        for (int i = 0; i < themes.Length; i++)
        {
            // The index goes into the path, so a bad colour is reported as, for example,
            // themes[0].acolSkyboxColors[1].
            string f = $"themes[{i}]";
            var o = json.Object(arr[i], f);
            json.OnlyKnown(o, f, "strName", "acolGroundColors", "acolSkyboxColors", "acolCollectibleMainColors",
                "acolCollectibleRimColors", "acolObstacleColors", "acolDestructibleBlockColors", "acolNonDestructibleBlockColors");
            var t = new LevelTheme();
            // The name is the one optional member of a theme; without it LevelTheme keeps its
            // default.
            if (json.TryMember(o, "strName", out var name)) t.strName = json.String(name, f + ".strName");
            t.acolGroundColors = Colors(json, o, f, "acolGroundColors", 1, "the ground takes one of them");
            t.acolSkyboxColors = Colors(json, o, f, "acolSkyboxColors", 2, "level 1 uses the second sky colour");
            t.acolCollectibleMainColors = Colors(json, o, f, "acolCollectibleMainColors", 1, "gems take one of them");
            // The main colours must be read first, because their number is the minimum here: four
            // main colours need at least four rim colours. Extra rim colours are accepted.
            t.acolCollectibleRimColors = Colors(json, o, f, "acolCollectibleRimColors", t.acolCollectibleMainColors.Length,
                "each gem main colour needs the rim colour of the same index");
            t.acolObstacleColors = Colors(json, o, f, "acolObstacleColors", 1, "obstacles take one of them");
            // The minimum comes from GameMaterials, so raising the number of block materials there
            // makes themes with too few colours fail here. The same holds for the frame blocks
            // below.
            t.acolDestructibleBlockColors = Colors(json, o, f, "acolDestructibleBlockColors", GameMaterials.DestructibleBlockCount,
                "one for each of the regular, medium and hard block materials");
            t.acolNonDestructibleBlockColors = Colors(json, o, f, "acolNonDestructibleBlockColors", GameMaterials.NonDestructibleBlockCount,
                "one for the frame block material");
            themes[i] = t;
        }
        return themes;
    }

    /// <summary>
    /// Looks the member up and converts it under one path, so a missing list and a bad entry are
    /// both reported beneath the theme they belong to.
    /// </summary>
    static Color32[] Colors(ContentJson json, JsonElement o, string f, string name, int min, string why)
        => json.Colors(json.Member(o, f, name), f + "." + name, min, why);

    // ---- pool ----

    static PoolGroupContent[] LoadPool(string folder)
    {
        // Works in two stages: the first loop checks each group by itself, and the loop over
        // PoolKeys then checks the groups together, which needs the array completely filled.
        using var json = ContentJson.Open(folder, PoolFile);
        json.OnlyKnown(json.Root, "(root)", "groups");
        var arr = json.Array(json.Member(json.Root, "(root)", "groups"), "groups", 1, "the game takes blocks, gems, enemies, shots and effects from the pool");
        var groups = new PoolGroupContent[arr.GetArrayLength()];
        for (int i = 0; i < groups.Length; i++)
        {
            string f = $"groups[{i}]";
            var o = json.Object(arr[i], f);
            json.OnlyKnown(o, f, "strObjectGroup", "strLayerName", "goToBePooled", "nCount", "bExpandableList");
            var g = new PoolGroupContent();
            if (json.TryMember(o, "strObjectGroup", out var label)) g.strObjectGroup = json.String(label, f + ".strObjectGroup");
            g.strLayerName = json.String(json.Member(o, f, "strLayerName"), f + ".strLayerName");
            // The comparison is exact, so the layer must be spelt just as in PoolKeys. Several
            // groups may share a layer; nothing here demands that it be unique.
            if (System.Array.FindIndex(PoolKeys, k => k.layer == g.strLayerName) < 0)
                throw json.Fail(f + ".strLayerName", $"\"{g.strLayerName}\" is not a layer the game asks the pool for; expected one of "
                                                  + string.Join(", ", PoolKeys.Select(k => k.layer)));
            var tarr = json.Array(json.Member(o, f, "goToBePooled"), f + ".goToBePooled", 1, "the group's objects are made from them");
            g.goToBePooled = new string[tarr.GetArrayLength()];
            for (int k = 0; k < g.goToBePooled.Length; k++)
            {
                string tf = $"{f}.goToBePooled[{k}]";
                string kind = json.String(tarr[k], tf);
                // The lookup also supplies info, whose Layer is compared next. It has to succeed
                // first, since an unknown kind has no layer to compare.
                if (!Templates.TryGetKind(kind, out var info))
                    throw json.Fail(tf, $"\"{kind}\" is not a known template; expected one of " + string.Join(", ", Templates.Kinds.Select(x => x.Name)));
                if (info.Layer != g.strLayerName)
                    throw json.Fail(tf, $"template \"{kind}\" carries layer \"{info.Layer}\", not the group's layer \"{g.strLayerName}\"; the pool finds objects by their own layer");
                g.goToBePooled[k] = kind;
            }
            // Zero is accepted: whether a layer can serve requests is judged by bExpandableList in
            // the check after this loop, not by the count.
            g.nCount = json.Int(json.Member(o, f, "nCount"), f + ".nCount", 0, 100_000);
            g.bExpandableList = json.Bool(json.Member(o, f, "bExpandableList"), f + ".bExpandableList");
            groups[i] = g;
        }

        // Callers never test for an empty answer: every key must be served by a group that can grow,
        // and that group (the first one the pool grows) must hold a template of every tag asked for.
        foreach (var (layer, tags) in PoolKeys)
        {
            // Finds the first expandable group in file order. If groups 1, 3 and 5 share the enemy
            // layer and only 3 and 5 can grow, this gives 3, and group 3 must hold every enemy tag
            // even if group 5 has them. Reordering groups in the file can therefore make this
            // check pass or fail.
            int gi = System.Array.FindIndex(groups, g => g.strLayerName == layer && g.bExpandableList);
            if (gi < 0)
                throw json.Fail("groups", $"no expandable group has strLayerName \"{layer}\"; every layer the game asks for needs one so that no request comes back empty");
            // A layer with no tags skips this loop, so having an expandable group is enough for
            // it. The kinds were validated above; the lookup is repeated only to get each one's
            // tag.
            foreach (var tag in tags)
                if (!groups[gi].goToBePooled.Any(k => Templates.TryGetKind(k, out var info) && info.Tag == tag))
                    throw json.Fail($"groups[{gi}].goToBePooled", $"the first expandable group of layer \"{layer}\" has no template tagged \"{tag}\"; the pool grows from that group only");
        }
        return groups;
    }

    // ---- tuning ----

    static TuningContent LoadTuning(string folder)
    {
        // All four sections are required, even where TuningContent has a default, as it does for
        // analytics.
        using var json = ContentJson.Open(folder, TuningFile);
        var root = json.Root;
        json.OnlyKnown(root, "(root)", "fDestroyAfterSecs", "analytics", "skyGradient", "environment");
        var tuning = new TuningContent();

        var fx = json.Object(json.Member(root, "(root)", "fDestroyAfterSecs"), "fDestroyAfterSecs");
        json.OnlyKnown(fx, "fDestroyAfterSecs", EffectTags);
        // Each effect tag must have its own time, so EffectSeconds ends up with an entry for every
        // tag in EffectTags. Zero is refused and 60 is the longest stay.
        foreach (var tag in EffectTags)
            tuning.EffectSeconds[tag] = json.Float(json.Member(fx, "fDestroyAfterSecs", tag), "fDestroyAfterSecs." + tag, 0f, 60f, minExcluded: true);

        var an = json.Object(json.Member(root, "(root)", "analytics"), "analytics");
        json.OnlyKnown(an, "analytics", "bIsEnabled");
        tuning.AnalyticsEnabled = json.Bool(json.Member(an, "analytics", "bIsEnabled"), "analytics.bIsEnabled");

        // At least three keys, because index 2 must exist to receive the theme's colour; more are
        // allowed.
        var sky = json.Array(json.Member(root, "(root)", "skyGradient"), "skyGradient", 3, "the theme's sky colour goes into key 2, the third");
        tuning.SkyGradient = new GradientColorKey[sky.GetArrayLength()];
        // Starts at the lowest time that Float accepts, so the first key cannot fail the order
        // test.
        float last = 0f;
        for (int i = 0; i < tuning.SkyGradient.Length; i++)
        {
            string f = $"skyGradient[{i}]";
            var o = json.Object(sky[i], f);
            json.OnlyKnown(o, f, "time", "color");
            float time = json.Float(json.Member(o, f, "time"), f + ".time", 0f, 1f);
            // Equal times pass, which allows a hard edge: 0, 0.5, 0.5, 1 is valid, while 0, 0.6,
            // 0.4 fails at skyGradient[2].time. The first key need not be at 0, nor the last at 1.
            if (time < last) throw json.Fail(f + ".time", "the keys must be in order of time, bottom (0) to top (1)");
            last = time;
            tuning.SkyGradient[i] = new GradientColorKey(json.Color(json.Member(o, f, "color"), f + ".color"), time);
        }

        // An empty array is valid and means no scenery, but the member itself must be present.
        // With a minimum of 0 the reason text is never shown, so it is left blank.
        var env = json.Array(json.Member(root, "(root)", "environment"), "environment", 0, "");
        tuning.Environment = new EnvironmentPiece[env.GetArrayLength()];
        for (int i = 0; i < tuning.Environment.Length; i++)
        {
            string f = $"environment[{i}]";
            var o = json.Object(env[i], f);
            json.OnlyKnown(o, f, "name", "shape", "position", "scale", "euler", "material");
            var p = new EnvironmentPiece();
            if (json.TryMember(o, "name", out var n)) p.Name = json.String(n, f + ".name");
            p.Shape = json.Shape(json.Member(o, f, "shape"), f + ".shape");
            p.Position = json.Vector(json.Member(o, f, "position"), f + ".position");
            // Scale and rotation are optional: without them the piece keeps a scale of one on each
            // axis and no rotation. Position and shape have to be given.
            if (json.TryMember(o, "scale", out var s)) p.Scale = json.Vector(s, f + ".scale");
            if (json.TryMember(o, "euler", out var e)) p.Euler = json.Vector(e, f + ".euler");
            p.Material = json.String(json.Member(o, f, "material"), f + ".material");
            // Matched exactly in lower case, so "Ground" is refused. The material must be written
            // out even though EnvironmentPiece starts with "obstacle".
            if (p.Material is not ("ground" or "obstacle"))
                throw json.Fail(f + ".material", $"\"{p.Material}\" is not a themed material; expected ground or obstacle");
            tuning.Environment[i] = p;
        }
        return tuning;
    }
}
