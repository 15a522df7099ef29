/*
 * These tests check what a start of the game makes of a stored record or count that is damaged or
 * out of reach. Record saves a known GameData through the real DataHandler and swaps chosen
 * members' JSON; the result is put in a PreferenceStore before any scene starts, since the load
 * happens at startup. Load goes through a folder on disk and a SaveRun, where a RecordKeeper
 * receives the loaded values. The range tests seed a TestGame instead, because they also look at
 * the player, the level and the upgrades. RecordKeeper.Describe turns records into "name=value"
 * lines, which lets a test compare every member at once.
 */
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Game.Persistence;

/// <summary>
/// A record damaged by hand or by a fault: a member that cannot be read costs that member alone, and a
/// stored number play cannot reach is brought back into range, each with a warning that names it.
/// </summary>
public class DamagedRecordTests
{
    /// <summary>A record as the game writes it, with some of its members' texts replaced.</summary>
    static string Record(params (string Name, string Json)[] replaced)
    {
        // The expected records in the tests below repeat these five values, so change them
        // together.
        var d = new GameData { totalCoinsAmount = 40, diggerSpeedUpgradeLevel = 3, diggerSpeedUpgradeCost = 15, currentLevel = 4, diggerMoveSpeed = 5f };
        var text = StoredText(d);
        // The pattern runs from the quoted name to the next comma or line end, so it relies on the
        // indented, one-member-a-line text. A name that is not found leaves the text as it was,
        // without an error, and a "$" in the new JSON would be taken as a regex substitution.
        foreach (var (name, json) in replaced)
            text = System.Text.RegularExpressions.Regex.Replace(text, $"\"{name}\": [^,\\n]+", $"\"{name}\": {json}");
        return text;
    }

    /// <summary>
    /// Going through DataHandler gives the game's exact format, and reading the same store object
    /// back needs no file.
    /// </summary>
    static string StoredText(GameData d)
    {
        var store = new PreferenceStore(null);
        new DataHandler(new Runtime(prefs: store)).Save(d);
        return store.GetString(DataHandler.strPlayerPrefsDataKey);
    }

    /// <summary>
    /// The explicit Save matters: SaveRun is given only the folder's path, so the text must be on
    /// disk before it starts. The caller disposes the run, and declares the folder first so that it
    /// outlives the run.
    /// </summary>
    static SaveRun Load(TempFolder dir, string text)
    {
        var seeded = new PreferenceStore(dir.File(PreferenceStore.FileName));
        seeded.SetString(DataHandler.strPlayerPrefsDataKey, text);
        seeded.Save();
        return new SaveRun(dir.Path);
    }

    /// <summary>
    /// 1e10 is a valid JSON number but above int's 2147483647, and 3.5 is not whole, so an int
    /// member cannot take either. The last row damages two members to show that a single warning
    /// names both.
    /// </summary>
    public static TheoryData<string, string, string[]> UnreadableMembers => new()
    {
        // members replaced, as "name=json;name=json"; the members that start from a new game's value
        { "totalGemsAmount=\"lots\"", "", new[] { "totalGemsAmount" } },
        { "totalGemsAmount=1e10", "", new[] { "totalGemsAmount" } },
        { "diggerCapacity=3.5", "", new[] { "diggerCapacity" } },
        { "firstPlay=\"yes\"", "", new[] { "firstPlay" } },
        { "baseMaxHP=\"fifty\"", "", new[] { "baseMaxHP" } },
        { "totalGemsAmount=null", "diggerMoveSpeed=[4]", new[] { "totalGemsAmount", "diggerMoveSpeed" } },
    };

    [Theory]
    [MemberData(nameof(UnreadableMembers))]
    public void A_member_that_cannot_be_read_costs_that_member_alone(string first, string second, string[] lost)
    {
        // Cuts each entry at its first "=": totalGemsAmount="lots" becomes the name
        // totalGemsAmount and the JSON text "lots" with its quotes. An empty second entry is
        // dropped.
        var replaced = new[] { first, second }.Where(r => r.Length > 0).Select(r => (r[..r.IndexOf('=')], r[(r.IndexOf('=') + 1)..])).ToArray();
        var text = Record(replaced);
        using var dir = new TempFolder();
        using var run = Load(dir, text);

        var loaded = run.Keepers[0].values;
        var fresh = RecordKeeper.Describe(new GameData());
        var expected = RecordKeeper.Describe(new GameData { totalCoinsAmount = 40, diggerSpeedUpgradeLevel = 3, diggerSpeedUpgradeCost = 15, currentLevel = 4, diggerMoveSpeed = 5f });
        // Both arrays come from Describe, so an index means the same member in each. The "=" in
        // the prefix keeps diggerCapacity from also matching diggerCapacityUpgradeCost.
        for (int i = 0; i < expected.Length; i++)
            if (lost.Any(n => expected[i].StartsWith(n + "=", StringComparison.Ordinal))) expected[i] = fresh[i];
        Assert.Equal(expected, RecordKeeper.Describe(loaded));

        // One warning names every member lost and where the text was kept, as it was.
        var kept = Assert.Single(Directory.GetFiles(dir.Path, "playerPrefsData.unreadable-*.json"));
        Assert.Equal(text, File.ReadAllText(kept));
        var warning = Assert.Single(run.Log, l => l.Contains("Warning"));
        foreach (var n in lost) Assert.Contains($"\"{n}\"", warning);
        Assert.Contains(kept, warning);
    }

    [Fact]
    public void Members_the_record_does_not_have_and_repeated_ones_read_as_the_serialiser_read_them()
    {
        // The coins member becomes 1, then an unknown object, then a second totalCoinsAmount of
        // 41. The later duplicate wins and the unknown member is skipped, and neither counts as
        // damage.
        var text = Record(("totalCoinsAmount", "1, \"somethingNew\": {\"a\": 1}, \"totalCoinsAmount\": 41"));
        using var dir = new TempFolder();
        using var run = Load(dir, text);
        Assert.Equal(41, run.Keepers[0].values.totalCoinsAmount);
        Assert.DoesNotContain(run.Log, l => l.Contains("Warning"));
        Assert.Empty(Directory.GetFiles(dir.Path, "playerPrefsData.unreadable-*"));
    }

    [Fact]
    public void The_written_text_is_the_serialisers_own_so_old_saves_and_new_read_alike()
    {
        // Picks values that formatters tend to disagree on: the largest int, fractions with no
        // short binary form, negative zero, NaN and infinity.
        var d = new GameData { totalGemsAmount = int.MaxValue, baseMaxHP = 50.1f, cannonFireRate = 2f / 3f, diggerStrength = -0f, cannonDamage = float.NaN, diggerMoveSpeed = float.PositiveInfinity, firstPlay = false };
        // The serialiser skips fields unless IncludeFields is set, and throws on NaN or infinity
        // unless named literals are allowed.
        var old = System.Text.Json.JsonSerializer.Serialize(d, new System.Text.Json.JsonSerializerOptions
        {
            IncludeFields = true, WriteIndented = true, NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
        });
        Assert.Equal(old, StoredText(d));
    }

    // The shipped upgrades take the fire interval from 1 down by 0.1 while it is above 0.5.
    static readonly float LowestInterval = Lowest();

    /// <summary>
    /// Repeats the subtraction in single precision instead of naming a constant. With a limit of
    /// 0.5, the fourth step gives about 0.5999999 and the fifth about 0.4999999, not 0.5, and the
    /// tests compare the exact value.
    /// </summary>
    static float Lowest()
    {
        float x = 1f;
        while (x > PlayerController.CannonFireRateLimit) x -= 0.1f;
        return x;
    }

    /// <summary>
    /// A number outside the range goes to the nearer end: a fire interval of 7 loads as 1, and a
    /// move speed of 0 as 4. 1e39 is beyond float's largest value, about 3.4e38, so it ends at 8
    /// just as Infinity does. NaN has no nearer end, and its rows state the value expected instead.
    /// </summary>
    public static TheoryData<string, string, string> AbsurdValues => new()
    {
        // member, stored json, value it loads as
        { "cannonFireRate", "0", Text(LowestInterval) },
        { "cannonFireRate", "-2", Text(LowestInterval) },
        { "cannonFireRate", "1e-30", Text(LowestInterval) },
        { "cannonFireRate", "\"NaN\"", "1" },
        { "cannonFireRate", "7", "1" },
        { "diggerMoveSpeed", "0", "4" },
        { "diggerMoveSpeed", "\"NaN\"", "4" },
        { "diggerMoveSpeed", "\"Infinity\"", "8" },
        { "diggerMoveSpeed", "1e39", "8" },
        { "diggerStrength", "-1", "1" },
        { "diggerStrength", "1000", "15" },
        { "baseMaxHP", "0", "50" },
        { "baseMaxHP", "-5", "50" },
        { "cannonDamage", "\"-Infinity\"", "1" },
        { "totalGemsAmount", "-5", "0" },
        { "diggerCapacity", "0", "3" },
        { "diggerSpeedUpgradeCost", "-2147483648", "5" },
        { "baseHPUpgradeLevel", "0", "1" },
        { "currentLevel", "-3", "1" },
    };

    /// <summary>
    /// Invariant culture keeps the decimal point whatever the machine's locale, as the expected
    /// lines and the warning need.
    /// </summary>
    static string Text(float f) => f.ToString(CultureInfo.InvariantCulture);

    [Theory]
    [MemberData(nameof(AbsurdValues))]
    public void A_stored_number_play_cannot_reach_is_brought_to_the_nearest_it_can_with_a_warning(string member, string json, string loads)
    {
        using var g = new TestGame(seedStore: p => p.SetString(DataHandler.strPlayerPrefsDataKey, Record((member, json))));
        var manager = g.Scene.FindFirst<DataPersistenceManager>()!;
        var loaded = RecordKeeper.Describe(manager.gameData!);
        Assert.Contains($"{member}={loads}", loaded);
        // Only the absurd member changed.
        var others = RecordKeeper.Describe(new GameData { totalCoinsAmount = 40, diggerSpeedUpgradeLevel = 3, diggerSpeedUpgradeCost = 15, currentLevel = 4, diggerMoveSpeed = 5f });
        Assert.Equal(others.Where(l => !l.StartsWith(member + "=", StringComparison.Ordinal)), loaded.Where(l => !l.StartsWith(member + "=", StringComparison.Ordinal)));
        // The quotes around the name stop a warning about a longer name that contains it from
        // matching.
        var warning = Assert.Single(g.Log, l => l.Contains("Warning") && l.Contains($"\"{member}\""));
        Assert.Contains(loads, warning);
        Assert.Equal(0, g.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void An_absurd_fire_rate_no_longer_fires_every_frame()
    {
        using var g = new TestGame(seedStore: p => p.SetString(DataHandler.strPlayerPrefsDataKey, Record(("cannonFireRate", "1e-30"))));
        Assert.Equal(LowestInterval, g.Player.cannonFireRate);
        g.ManTheCannon();
        int before = g.InPlay(LayerNames.Cannonball).Count;
        g.StepSeconds(1f);
        // One shot each 0.4 s at most, not sixty a second.
        Assert.InRange(g.InPlay(LayerNames.Cannonball).Count - before, 0, 3);
    }

    /// <summary>
    /// The highest level counts stop at int.MaxValue - 1, which leaves room for the level after
    /// them: 2147483646 finished still gives 2147483647 to play without overflow.
    /// </summary>
    public static TheoryData<string, int, int> AbsurdCounts => new()
    {
        // stored key, value, value it starts from
        { PlayerStatsManager.strMaxFinishedLevel, int.MaxValue, int.MaxValue - 1 },
        { PlayerStatsManager.strMaxFinishedLevel, -3, 0 },
        { PlayerStatsManager.strLastFinishedLevel, int.MaxValue, int.MaxValue - 1 },
        { PlayerStatsManager.strPlayedGamesCount, -1, 0 },
        { PlayerStatsManager.strHighscore, -9, 0 },
        { InventoryManager.strGemsCount, -40, 0 },
        { InventoryManager.strCoinsCount, int.MinValue, 0 },
    };

    [Theory]
    [MemberData(nameof(AbsurdCounts))]
    public void Stored_counts_play_cannot_reach_are_brought_back_at_load(string key, int stored, int mended)
    {
        using var g = new TestGame(seedStore: p => p.SetInt(key, stored));
        // Reads the store itself, so the mended count must have been written back and not just
        // used in memory.
        Assert.Equal(mended, g.Runtime.Prefs.GetInt(key));
        var warning = Assert.Single(g.Log, l => l.Contains("Warning") && l.Contains($"\"{key}\""));
        Assert.Contains(stored.ToString(CultureInfo.InvariantCulture), warning);
        Assert.Contains(mended.ToString(CultureInfo.InvariantCulture), warning);
        // The level played follows the highest finished one, and is always a level.
        Assert.InRange(g.Data.nLevelNumber, 1, int.MaxValue);
    }

    [Fact]
    public void Sums_of_gems_coins_and_prices_stop_at_the_largest_value_instead_of_wrapping()
    {
        using var g = new TestGame(debugKeys: true, seedStore: p =>
        {
            p.SetString(DataHandler.strPlayerPrefsDataKey, StoredText(new GameData
            {
                totalGemsAmount = int.MaxValue - 10, totalCoinsAmount = int.MaxValue - 10, cannonDamageUpgradeCost = int.MaxValue - 1,
            }));
            // This gem count has its own key, apart from the gems in the record, so its addition
            // is checked separately at the end.
            p.SetInt(InventoryManager.strGemsCount, int.MaxValue - 1);
        });
        // F adds 50 gems and 50 coins to 2147483637 of each, which would wrap. It must come before
        // the purchase, because the starting gems are fewer than the price of 2147483646.
        g.PressKey(Key.F);
        Assert.Equal((int.MaxValue, int.MaxValue), (g.Data.nGems, g.Data.nCoins));
        // Buys the cannon damage upgrade: 2147483647 gems less 2147483646 leaves 1, and the next
        // price, which would pass the largest int, stays at it.
        g.PressKey(Key.Alpha5);
        var upgrades = g.Scene.FindFirst<Upgrades>()!;
        Assert.Equal((2, int.MaxValue), (upgrades.cannonDamageUpgradeLevel, upgrades.cannonDamageUpgradeCost));
        Assert.Equal(1, g.Data.nGems);

        InventoryManager.IncreaseGemsCount(5);
        Assert.Equal(int.MaxValue, InventoryManager.GetGemsCount());
    }
}
