/*
 * Walks the JSON from the root through levels and stages down to single entries, and converts it
 * into a WaveContent of plain values. Load drives the walk and hands the leaves to Points and
 * Kind, passing along a path string so that a failure can name its exact place. A broken rule
 * throws at once, so the caller gets a finished object or an exception. Numbers that match no
 * enemy kind do not stop the walk: Kind collects them in a list that Load turns into a single
 * warning at the end.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Tolvane;

/// <summary>
/// Reads content/levels.json (the wave definitions, the pause between two enemies and the spawn
/// points) and checks what the spawner relies on, failing with a message that names the file, the
/// field and the rule. A wave entry is a kind's name or its number in the wave numbering; a number
/// that names no kind is kept (it sends no enemy and costs one pause) and reported as a warning.
/// </summary>
public static class WaveLoader
{
    /// <summary>The spawner only ever picks the first two points of each kind.</summary>
    public const int SpawnPointsUsed = 2;
    /// <summary>Definitions the spawner can pick: levels 1 to 5 theirs, later levels one of 3 to 6.</summary>
    public const int DefinitionsNeeded = 6;

    /// <summary>
    /// The caller's warnings list is touched only after the whole walk has succeeded, so a load
    /// that throws leaves it as it was.
    /// </summary>
    public static WaveContent Load(string folder, List<string> warnings)
    {
        using var json = ContentJson.Open(folder, WaveContent.File);
        var root = json.Root;
        json.OnlyKnown(root, "(root)", "timeBetweenEachSpawn", "walkingEnemiesSpawnPoints", "flyingEnemiesSpawnPoints", "levels");
        var w = new WaveContent
        {
            timeBetweenEachSpawn = json.Float(json.Member(root, "(root)", "timeBetweenEachSpawn"), "timeBetweenEachSpawn", 0f, 60f),
        };

        w.walkingEnemiesSpawnPoints = Points(json, root, "walkingEnemiesSpawnPoints");
        // The absolute value applies the rule to both sides of the base, and a point exactly at
        // StickReach is refused too.
        for (int i = 0; i < w.walkingEnemiesSpawnPoints.Length; i++)
            if (MathF.Abs(w.walkingEnemiesSpawnPoints[i].X) <= Enemy.StickReach)
                throw json.Fail($"walkingEnemiesSpawnPoints[{i}][0]", $"a walker must start farther to the side than {F(Enemy.StickReach)} from the base, where walkers stop: "
                                                                    + "it walks in from there (one at x = 0 would never reach the base)");
        w.flyingEnemiesSpawnPoints = Points(json, root, "flyingEnemiesSpawnPoints");
        for (int i = 0; i < w.flyingEnemiesSpawnPoints.Length; i++)
            if (w.flyingEnemiesSpawnPoints[i].Y <= Enemy.PlaneHighBand)
                throw json.Fail($"flyingEnemiesSpawnPoints[{i}][1]", $"must be above {F(Enemy.PlaneHighBand)}: a plane starts in its high band, "
                                                                   + "and one starting lower dives along whatever heading it had and may never reach the base");

        var levels = json.Array(json.Member(root, "(root)", "levels"), "levels", DefinitionsNeeded,
            "levels 1 to 5 play definitions 1 to 5, and every wave from level 6 on replays one of definitions 3 to 6");
        var unknown = new List<string>();
        // Runs over the array's real length, not DefinitionsNeeded, so further definitions are
        // checked and kept as well.
        for (int l = 0; l < levels.GetArrayLength(); l++)
        {
            // Indexes in the path count from zero: levels[2] is definition 3.
            string lf = $"levels[{l}]";
            var lo = json.Object(levels[l], lf);
            json.OnlyKnown(lo, lf, "stages");
            var stages = json.Array(json.Member(lo, lf, "stages"), lf + ".stages", LevelData.StagesPerLevel,
                $"a level has {LevelData.StagesPerLevel} waves, each played from its own stage");
            var def = new LevelSO();
            for (int s = 0; s < stages.GetArrayLength(); s++)
            {
                string sf = $"{lf}.stages[{s}]";
                var so = json.Object(stages[s], sf);
                json.OnlyKnown(so, sf, "enemiesToSpawn");
                var entries = json.Array(json.Member(so, sf, "enemiesToSpawn"), sf + ".enemiesToSpawn", 0, "");
                var stage = new LevelSO.Stages();
                // An empty array adds nothing, but the stage is still stored, so later stages keep
                // their index.
                for (int e = 0; e < entries.GetArrayLength(); e++)
                    stage.enemiesToSpawn.Add(Kind(json, entries[e], $"{sf}.enemiesToSpawn[{e}]", unknown));
                def.stages.Add(stage);
            }
            w.levels.Add(def);
        }
        // One warning covers the whole file, and the verb follows the count: one entry "names",
        // several "name".
        if (unknown.Count > 0)
            warnings.Add($"content file \"{WaveContent.File}\": {string.Join(", ", unknown)} name{(unknown.Count == 1 ? "s" : "")} no enemy kind "
                         + $"({KindList()}); such an entry sends no enemy and costs one pause");
        return w;
    }

    static LevelSO.EnemyTypes Kind(ContentJson json, JsonElement e, string field, List<string> unknown)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            string name = e.GetString()!;
            // Enum.TryParse also accepts digits in a string, such as "3", and ignores leading
            // spaces; the letter test turns both away, so numbers must be written as JSON numbers.
            // IsDefined then refuses a comma-joined list whose combined value matches no member.
            if (name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse(name, ignoreCase: false, out LevelSO.EnemyTypes kind) && Enum.IsDefined(kind))
                return kind;
            throw json.Fail(field, $"\"{name}\" is not an enemy kind; expected one of {string.Join(", ", Enum.GetNames<LevelSO.EnemyTypes>())}");
        }
        // TryGetInt32 returns false for a fraction such as 1.5 or a value beyond the int range,
        // which then falls through to the throw below.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n))
        {
            // The cast does not check that a member exists, so an unknown number survives in the
            // returned value.
            var kind = (LevelSO.EnemyTypes)n;
            if (!Enum.IsDefined(kind)) unknown.Add($"{field} = {n.ToString(CultureInfo.InvariantCulture)}");
            return kind;
        }
        throw json.Fail(field, $"must be an enemy kind's name in double quotes ({string.Join(", ", Enum.GetNames<LevelSO.EnemyTypes>())}) or its number ({KindList()})");
    }

    /// <summary>
    /// Built from the enum itself, so the messages follow when a kind is added or renumbered.
    /// </summary>
    static string KindList() => string.Join(", ", Enum.GetValues<LevelSO.EnemyTypes>().Select(k => $"{(int)k} {k}"));

    static Vector3[] Points(ContentJson json, JsonElement root, string name)
    {
        var arr = json.Array(json.Member(root, "(root)", name), name, SpawnPointsUsed, "the spawner picks one of the first two at random");
        var points = new Vector3[arr.GetArrayLength()];
        // Converts points beyond the first two as well, in file order, so Load's position checks
        // cover them too.
        for (int i = 0; i < points.Length; i++) points[i] = json.Vector(arr[i], $"{name}[{i}]");
        return points;
    }

    /// <summary>
    /// The invariant culture keeps a point as the decimal separator (1.5, not 1,5), as JSON writes
    /// it.
    /// </summary>
    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
