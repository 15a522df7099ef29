/*
 * These tests follow the saved record through its life: loaded and handed to participants at
 * startup, gathered from them again on a timer, on SaveGame or at quit, and written to the
 * preference store as JSON. SaveRun builds the scene with RecordKeeper participants, which count
 * their loads and saves and hold the values they were given. A test changes those values after
 * startup, triggers a save, then inspects the stored text or starts a second run over the same
 * folder. The rest covers what must not happen: saves in frozen time, calls to latecomers, and the
 * loss of text that cannot be read.
 */
using System.Text.Json;
using Tolvane.Engine;

namespace Tolvane.Tests.Game.Persistence;

/// <summary>
/// A run given null has no data folder, so its store is reached through the run itself. Tests that
/// look at a later start use a TempFolder, declared first so that it is disposed last.
/// </summary>
public class DataPersistenceManagerTests
{
    /// <summary>
    /// Compared as a sequence with the stored text, so a field added to or moved in GameData needs
    /// the same change here.
    /// </summary>
    static readonly string[] FieldOrder =
    {
        "totalGemsAmount", "totalCoinsAmount", "baseMaxHP",
        "diggerSpeedUpgradeCost", "diggerSpeedUpgradeLevel", "diggerCapacityUpgradeCost", "diggerCapacityUpgradeLevel",
        "diggerPowerUpgradeCost", "diggerPowerUpgradeLevel",
        "baseHPUpgradeCost", "cannonDamageUpgradeCost", "cannonFireRateUpgradeCost",
        "baseHPUpgradeLevel", "cannonDamageUpgradeLevel", "cannonFireRateUpgradeLevel",
        "firstPlay", "currentLevel", "currentStage", "diggerCapacity",
        "cannonFireRate", "diggerStrength", "diggerMoveSpeed", "cannonDamage", "aimTaught",
    };

    // Values play can reach (they load unchanged) whose floats have no short decimal form.
    static GameData Awkward() => new()
    {
        totalGemsAmount = int.MaxValue, totalCoinsAmount = 1, baseMaxHP = 50.1f,
        diggerSpeedUpgradeCost = 11, diggerSpeedUpgradeLevel = 12, diggerCapacityUpgradeCost = 13, diggerCapacityUpgradeLevel = 14,
        diggerPowerUpgradeCost = 15, diggerPowerUpgradeLevel = 16, baseHPUpgradeCost = 17, cannonDamageUpgradeCost = 18,
        cannonFireRateUpgradeCost = 19, baseHPUpgradeLevel = 20, cannonDamageUpgradeLevel = 21, cannonFireRateUpgradeLevel = 22,
        firstPlay = false, currentLevel = 23, currentStage = 2, diggerCapacity = 24,
        cannonFireRate = 2f / 3f, diggerStrength = 1.0000001f, diggerMoveSpeed = 7.9999995f, cannonDamage = 123456.79f,
    };

    [Fact]
    public void A_fresh_store_hands_every_participant_the_new_game_defaults()
    {
        using var run = new SaveRun(null, keepers: 2);
        var expected = RecordKeeper.Describe(new GameData());
        Assert.Contains("baseMaxHP=50", expected);
        Assert.Contains("diggerCapacity=3", expected);
        Assert.Contains("firstPlay=True", expected);
        foreach (var k in run.Keepers)
        {
            Assert.Equal(1, k.loads);
            Assert.Equal(expected, RecordKeeper.Describe(k.values));
        }
        Assert.Equal("", run.StoredText);
    }

    [Fact]
    public void Quitting_stores_every_value_and_the_next_start_gives_each_back_floats_included()
    {
        using var dir = new TempFolder();
        var saved = Awkward();
        using var first = new SaveRun(dir.Path);
        first.Host.Run(30);
        // Must follow startup, because the load hands each participant its values and would
        // replace these.
        RecordKeeper.Copy(saved, first.Keepers[0].values);
        Assert.Equal(0, first.Keepers[0].saves);
        // Quitting is what saves here: 30 frames are far short of the timed save, as the zero
        // count before it shows.
        first.Host.Quit();
        Assert.Equal(1, first.Keepers[0].saves);

        using var second = new SaveRun(dir.Path);
        Assert.Equal(RecordKeeper.Describe(saved), RecordKeeper.Describe(second.Keepers[0].values));
    }

    [Fact]
    public void Floats_that_are_not_finite_are_stored_and_read_back_rather_than_failing_the_save()
    {
        using var run = new SaveRun(null);
        run.Keepers[0].values = new GameData { baseMaxHP = float.NaN, cannonDamage = float.PositiveInfinity, diggerStrength = -0f };
        run.Manager.SaveGame();
        // Reads through the handler alone, which returns the numbers as stored. A full scene start
        // would bring unreachable ones into range, as DamagedRecordTests expects.
        var back = run.Manager.dataHandler.Load()!;
        Assert.True(float.IsNaN(back.baseMaxHP));
        Assert.Equal(float.PositiveInfinity, back.cannonDamage);
        // Negative zero equals zero in a comparison, so the sign has to be tested.
        Assert.True(float.IsNegative(back.diggerStrength));
        Assert.DoesNotContain(run.Log, l => l.Contains("Exception"));
    }

    [Fact]
    public void The_stored_text_is_pretty_printed_with_the_members_in_field_order()
    {
        using var run = new SaveRun(null, setUp: (k, _) => k.values = new GameData());
        run.Manager.SaveGame();
        var text = run.StoredText;
        Assert.Equal(text, run.Manager.dataHandler.dataToSave);
        // The 24 members and two braces make 26 lines, so a text with members sharing lines falls
        // short of 25.
        Assert.True(text.Split('\n').Length >= 25, "one member a line");

        using var doc = JsonDocument.Parse(text);
        var members = doc.RootElement.EnumerateObject().ToList();
        Assert.Equal(FieldOrder, members.Select(m => m.Name));
        Assert.Equal(JsonValueKind.True, doc.RootElement.GetProperty("firstPlay").ValueKind);
        // The raw text shows that an int is written without a decimal part, which a parsed value
        // would hide.
        Assert.Equal("5", doc.RootElement.GetProperty("diggerSpeedUpgradeCost").GetRawText());
        Assert.Equal(50f, doc.RootElement.GetProperty("baseMaxHP").GetSingle());
    }

    [Fact]
    public void The_timed_save_comes_on_the_frame_that_passes_sixty_seconds_and_restarts_from_zero()
    {
        using var run = new SaveRun(null, timeStep: 0.1f);
        var keeper = run.Keepers[0];
        // The manager adds the same frame steps in single precision; find the frame that passes 60.
        float sum = 0f;
        // Adding 0.1 in single precision drifts, so the frame is found by the same sums instead of
        // assuming 600 or 601. The loop runs while the sum is at most 60, since the save needs the
        // counter to go past it.
        int due = 0;
        while (sum <= 60f) { sum += 0.1f; due++; }

        run.Host.Run(due - 1);
        Assert.Equal(0, keeper.saves);
        Assert.Equal("", run.StoredText);
        run.Host.StepFrame();
        Assert.Equal(1, keeper.saves);
        Assert.Equal(0f, run.Manager.saveTimeCounter);
        Assert.NotEqual("", run.StoredText);

        // The counter went back to exactly 0 and did not keep the excess over 60, so the second
        // save takes the same number of frames as the first.
        run.Host.Run(due - 1);
        Assert.Equal(1, keeper.saves);
        run.Host.StepFrame();
        Assert.Equal(2, keeper.saves);
    }

    [Fact]
    public void No_timed_save_while_game_time_is_frozen()
    {
        using var run = new SaveRun(null, timeStep: 0.1f);
        // 100 frames of 0.1 s put about 10 s on the counter. The 1500 frozen frames would add 150
        // s if they counted, and the last 510 add 51 s, which makes about 61 s and exactly one
        // save.
        run.Host.Run(100);
        float before = run.Manager.saveTimeCounter;
        run.Host.Runtime.Clock.TimeScale = 0f;
        run.Host.Run(1500);
        Assert.Equal(0, run.Keepers[0].saves);
        Assert.Equal(before, run.Manager.saveTimeCounter);

        run.Host.Runtime.Clock.TimeScale = 1f;
        run.Host.Run(510);
        Assert.Equal(1, run.Keepers[0].saves);
    }

    [Fact]
    public void Only_participants_active_at_wake_take_part()
    {
        // setUp switches the second keeper off before the scene wakes. It is active again by the
        // time of the quit, and the late one exists by then too, yet neither is called, so the
        // participants are fixed at wake.
        using var run = new SaveRun(null, keepers: 2, setUp: (k, i) => { if (i == 1) k.gameObject.SetActive(false); });
        var late = run.Host.Scene!.CreateObject("Late").AddComponent<RecordKeeper>();
        run.Keepers[1].gameObject.SetActive(true);
        run.Host.Quit();
        Assert.Equal((1, 1), (run.Keepers[0].loads, run.Keepers[0].saves));
        Assert.Equal((0, 0), (run.Keepers[1].loads, run.Keepers[1].saves));
        Assert.Equal((0, 0), (late.loads, late.saves));
    }

    /// <summary>
    /// The last two are valid JSON, but not an object, so there are no members to rescue one by one
    /// as with a damaged member.
    /// </summary>
    public static TheoryData<string> UnreadableTexts => new()
    {
        "{ \"totalGemsAmount\": 12, \"totalCoinsAm",           // cut short
        "not a record",
        "[1, 2, 3]",
        "\"a text\"",
    };

    [Theory]
    [MemberData(nameof(UnreadableTexts))]
    public void Unreadable_text_is_kept_as_a_file_and_participants_keep_their_starting_values(string text)
    {
        using var dir = new TempFolder();
        var seeded = new PreferenceStore(dir.File(PreferenceStore.FileName));
        seeded.SetString(DataHandler.strPlayerPrefsDataKey, text);
        seeded.Save();

        using var run = new SaveRun(dir.Path);
        var keeper = run.Keepers[0];
        Assert.Equal(0, keeper.loads);
        Assert.Null(run.Manager.gameData);
        // The keepers start from Marker's values, which differ from a new game's, so this also
        // shows that no defaults were handed out.
        Assert.Equal(RecordKeeper.Describe(RecordKeeper.Marker()), RecordKeeper.Describe(keeper.values));

        var kept = Assert.Single(Directory.GetFiles(dir.Path, "playerPrefsData.unreadable-*.json"));
        Assert.Equal(text, File.ReadAllText(kept));
        Assert.Contains(run.Log, l => l.Contains("could not be read") && l.Contains(kept));

        // The next save replaces the text with a readable record made from what the participants hold.
        run.Host.Quit();
        var after = new PreferenceStore(dir.File(PreferenceStore.FileName)).GetString(DataHandler.strPlayerPrefsDataKey);
        // Deserialises directly and not through DataHandler, so the handler's own tolerance cannot
        // hide a badly written record.
        var back = JsonSerializer.Deserialize<GameData>(after, new JsonSerializerOptions { IncludeFields = true })!;
        Assert.Equal(RecordKeeper.Describe(RecordKeeper.Marker()), RecordKeeper.Describe(back));
        Assert.Equal(text, File.ReadAllText(kept));
    }

    [Fact]
    public void Without_a_data_folder_unreadable_text_is_kept_under_a_second_key()
    {
        const string text = "{ broken";
        using var run = new SaveRun(null, seedStore: p => p.SetString(DataHandler.strPlayerPrefsDataKey, text));
        Assert.Equal(0, run.Keepers[0].loads);
        var line = Assert.Single(run.Log, l => l.Contains("could not be read"));
        // The key ends in digits that differ from run to run, so it is taken from the warning. A
        // failed match has an empty Value, which the next check catches.
        var key = System.Text.RegularExpressions.Regex.Match(line, "playerPrefsData\\.unreadable-[0-9-]+").Value;
        Assert.NotEqual("", key);
        Assert.Equal(text, run.Prefs.GetString(key));

        run.Manager.SaveGame();
        Assert.NotNull(run.Manager.dataHandler.Load());
        Assert.Equal(text, run.Prefs.GetString(key));
    }

    [Fact]
    public void A_participant_that_throws_ends_that_load_or_save_there()
    {
        var stored = new GameData { totalGemsAmount = 40 };
        // The middle of three keepers throws, which shows both sides: the one before it has the
        // stored 40 gems, and the one after it is never called and keeps its starting -7.
        using var run = new SaveRun(null, keepers: 3,
            seedStore: p => new DataHandler(new Runtime(prefs: p)).Save(stored),
            setUp: (k, i) => { if (i == 1) k.throwOnLoad = true; });
        var textBefore = run.StoredText;

        Assert.Equal(40, run.Keepers[0].values.totalGemsAmount);
        Assert.Equal(1, run.Keepers[1].loads);
        Assert.Equal(0, run.Keepers[2].loads);
        Assert.Equal(-7, run.Keepers[2].values.totalGemsAmount);
        Assert.Contains(run.Log, l => l.Contains("Exception") && l.Contains("Keeper1") && l.Contains("LoadData"));

        // A save that ends early stores nothing, even at quit.
        run.Keepers[1].throwOnSave = true;
        // Makes the first keeper's data differ from the store, so a partly gathered record would
        // show up as changed text.
        run.Keepers[0].values.totalGemsAmount = 99;
        run.Host.Quit();
        Assert.Equal(1, run.Keepers[0].saves);
        Assert.Equal(0, run.Keepers[2].saves);
        Assert.Equal(textBefore, run.StoredText);
        Assert.Contains(run.Log, l => l.Contains("Exception") && l.Contains("Keeper1") && l.Contains("SaveData"));
    }
}
