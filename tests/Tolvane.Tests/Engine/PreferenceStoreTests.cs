/*
 * Checks how PreferenceStore loads, saves and recovers its file, working on real files in a
 * temporary folder that belongs to one test case. The usual path is to put text or values on disk,
 * open a store, look at what it read, call Save, and then open a second store on the same path,
 * because only a fresh store shows what reached the disk. Where something can't be read,
 * MovedAsidePath and UnreadableKeys are checked along with the lines gathered in Log. The second
 * class covers a whole game started on hand-edited entries, and saves reached through symbolic
 * links.
 */
using Tolvane.Engine;

namespace Tolvane.Tests.Engine;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each data row, so the GUID keeps their files
    /// apart. The folder is only named here: a test that writes before any store has saved must
    /// create it first.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tolvane-prefs-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(_dir, PreferenceStore.FileName);

    public void Dispose()
    {
        // A missing folder raises DirectoryNotFoundException, which is an IOException, so cleanup
        // doesn't fail a test that never got as far as writing.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Values_come_back_by_type_and_a_wrong_type_reads_as_the_default()
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("GemsCount", 12);
        // This is compared below without a tolerance, so the saved text must carry enough digits
        // to give back the identical float.
        store.SetFloat("Stats_TotalPlayDuration", 0.1f + 0.2f);
        store.SetString("PlayerName", "Ada \"the\" digger");
        store.Save();

        var back = new PreferenceStore(FilePath);
        Assert.Equal(12, back.GetInt("GemsCount"));
        Assert.Equal(0.1f + 0.2f, back.GetFloat("Stats_TotalPlayDuration"));
        Assert.Equal("Ada \"the\" digger", back.GetString("PlayerName"));
        // The key exists but holds text, so the caller's 7 comes back instead of an exception or a
        // conversion. The next line gets its 3 because that key was never set.
        Assert.Equal(7, back.GetInt("PlayerName", 7));
        Assert.Equal(3, back.GetInt("Stats_MaxUnlockedMilestone", 3));
    }

    [Fact]
    public void Writes_in_one_frame_become_one_write_and_nothing_changed_writes_nothing()
    {
        var store = new PreferenceStore(FilePath);
        for (int i = 0; i < 50; i++) store.SetInt("k", i);
        store.Save();
        // 49 is what the loop left behind, so setting it again must not mark the store as changed.
        // That is why WriteCount stays at 1 after the second Save.
        store.SetInt("k", 49);
        store.Save();
        Assert.Equal(1, store.WriteCount);
        Assert.Equal(49, new PreferenceStore(FilePath).GetInt("k"));
    }

    [Theory]
    [InlineData("{\"GemsCount\": {\"int\": 5")]      // torn
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]                         // not an object
    [InlineData("{\"GemsCount\": 5}")]                // an entry without its type
    public void A_damaged_file_is_kept_aside_the_game_starts_from_defaults_and_the_next_write_replaces_it(string text)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, text);
        var log = new Log();
        var store = new PreferenceStore(FilePath, log);

        Assert.Equal(0, store.GetInt("GemsCount"));
        Assert.NotNull(store.MovedAsidePath);
        Assert.Equal(text, File.ReadAllText(store.MovedAsidePath!));
        Assert.Contains(log.Lines, l => l.Contains(store.MovedAsidePath!));

        store.SetInt("GemsCount", 1);
        store.Save();
        Assert.Equal(1, new PreferenceStore(FilePath).GetInt("GemsCount"));
        // Checked again after the save, since the new write must replace only the main file and
        // leave the copy with the player's old text.
        Assert.Equal(text, File.ReadAllText(store.MovedAsidePath!));
    }

    [Theory]
    [InlineData("{\"GemsCount\": {\"int\": \"x\"}, ")]             // a value of the wrong kind
    [InlineData("{\"GemsCount\": {\"int\": 99999999999}, ")]         // out of range
    [InlineData("{\"GemsCount\": {\"bool\": true}, ")]               // a type the store does not know
    [InlineData("{\"GemsCount\": 5, ")]                                // no type at all
    [InlineData("{\"GemsCount\": null, ")]
    [InlineData("{\"GemsCount\": {\"int\": 9}, \"GemsCount\": [], ")] // the last of a repeated key decides
    [InlineData("{\"GemsCount\": 1, \"GemsCount\": 2, ")]         // and is named once
    public void One_unreadable_entry_costs_that_entry_alone_and_the_file_as_it_was_is_kept(string damaged)
    {
        // Each row ends in a comma, so this tail completes it into one JSON object with three good
        // entries after the damaged one. Reading must therefore carry on past the damage.
        var text = damaged + "\"CoinsCount\": {\"int\": 40}, \"Stats_TotalPlayDuration\": {\"float\": 12.5}, \"PlayerName\": {\"text\": \"Ada\"}}";
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, text);
        var log = new Log();
        var store = new PreferenceStore(FilePath, log);

        // The default 3 appears in none of the rows, so it can't be mistaken for a value that was
        // read. In the repeated-key row the earlier 9 must not be used, because the later []
        // decides.
        Assert.Equal(3, store.GetInt("GemsCount", 3));
        Assert.Equal(["GemsCount"], store.UnreadableKeys);
        Assert.Equal(40, store.GetInt("CoinsCount"));
        Assert.Equal(12.5f, store.GetFloat("Stats_TotalPlayDuration"));
        Assert.Equal("Ada", store.GetString("PlayerName"));
        // The whole damaged file is kept, and the log names the entry and the copy.
        Assert.Equal(text, File.ReadAllText(store.MovedAsidePath!));
        Assert.Contains(log.Lines, l => l.Contains("\"GemsCount\"") && l.Contains(store.MovedAsidePath!) && !l.Contains("\"CoinsCount\""));

        // The next write keeps what did read and drops the damaged entry, so the next start is clean.
        store.Save();
        var back = new PreferenceStore(FilePath, log);
        Assert.Null(back.MovedAsidePath);
        Assert.Empty(back.UnreadableKeys);
        Assert.Equal(40, back.GetInt("CoinsCount"));
        Assert.Equal("Ada", back.GetString("PlayerName"));
        Assert.False(back.HasKey("GemsCount"));
        Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".unreadable-*"));
    }

    [Fact]
    public void Several_unreadable_entries_of_a_hand_edited_file_are_all_named_in_one_line()
    {
        Directory.CreateDirectory(_dir);
        // A hand edit: a comment and a trailing comma do not cost the file.
        File.WriteAllText(FilePath, "{\"A\": 1, /* mine */ \"B\": {\"int\": 2}, \"C\": {\"text\": 3},}");
        var log = new Log();
        var store = new PreferenceStore(FilePath, log);
        // The names are expected in file order. A has no type and C has a number where text
        // belongs, while B between them still reads as 2.
        Assert.Equal(["A", "C"], store.UnreadableKeys);
        Assert.Equal(2, store.GetInt("B"));
        Assert.Single(log.Lines, l => l.Contains("the entries \"A\", \"C\"") && l.Contains(store.MovedAsidePath!));
    }

    [Fact]
    public void A_folder_in_the_place_of_the_file_is_reported_left_alone_and_leaves_no_temporary_behind()
    {
        // This also creates _dir, as the parent. The file inside makes the folder non-empty, so
        // deleting or replacing it would show up below.
        Directory.CreateDirectory(FilePath);
        File.WriteAllText(Path.Combine(FilePath, "keep.txt"), "mine");
        var log = new Log();
        var store = new PreferenceStore(FilePath, log);
        Assert.Contains(log.Lines, l => l.Contains("Warning") && l.Contains(FilePath) && l.Contains("is a folder"));
        Assert.Equal(0, store.GetInt("GemsCount"));

        // Each frame's write fails: said once, kept pending, nothing left beside the folder.
        int before = log.Lines.Count;
        for (int frame = 0; frame < 5; frame++)
        {
            // The value differs each frame, 1 to 5, so each Save has something new to write and
            // fails again, yet only one message may result.
            store.SetInt("GemsCount", frame + 1);
            store.Save();
        }
        Assert.Single(log.Lines.Skip(before), l => l.Contains("could not write preferences"));
        Assert.True(store.IsDirty);
        Assert.Equal(0, store.WriteCount);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(FilePath, "keep.txt")));
        // The folder is the sole entry, so the five failed writes left no temporary file and
        // loading made no copy aside.
        Assert.Equal([FilePath], Directory.GetFileSystemEntries(_dir));

        // Moved away during play: the pending progress gets written.
        Directory.Move(FilePath, FilePath + ".moved");
        // No value is set before this call. It writes the 5 from the last frame only because the
        // failed saves left IsDirty true.
        store.Save();
        Assert.Equal(5, new PreferenceStore(FilePath).GetInt("GemsCount"));
        Assert.Contains(log.Lines, l => l.Contains("written to") && l.Contains("again"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_mid_write_does_not_disturb_the_last_good_save()
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("CoinsCount", 40);
        store.Save();
        // What a crash between writing the temporary file and the rename leaves behind.
        var tmp = Path.Combine(_dir, "." + PreferenceStore.FileName + ".4242.tmp");
        File.WriteAllText(tmp, "{\"CoinsCount\": {\"in");

        // Opening the store must read the real file and clear away the leftover. A null
        // MovedAsidePath shows that the torn text was not taken for a damaged save.
        var back = new PreferenceStore(FilePath);
        Assert.Equal(40, back.GetInt("CoinsCount"));
        Assert.Null(back.MovedAsidePath);
        Assert.False(File.Exists(tmp));
    }
}

/// <summary>Hand-edited entries of the wrong kind in the real game, and a save file that is a symbolic link.</summary>
public sealed class PreferenceFileEdgeTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tolvane-prefs-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(_dir, PreferenceStore.FileName);

    /// <summary>
    /// Tests here write files straight into the folder before a store exists, so it has to be there
    /// from the start.
    /// </summary>
    public PreferenceFileEdgeTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Some rows are well formed but of another type, others have no type at all, and both must end
    /// the same way. A whole number stored as a float, such as {"float": 4}, is not converted to an
    /// int. The last column serves both as the default passed in and as the expected result.
    /// </summary>
    public static TheoryData<string, string, int> WrongKinds => new()
    {
        // key, its entry as written by hand, what the game reads instead
        { "Stats_MaxFinishedLevel", "{\"float\": 4.5}", 0 },
        { "Stats_MaxFinishedLevel", "{\"float\": 4}", 0 },
        { "Stats_MaxFinishedLevel", "{\"text\": \"4\"}", 0 },
        { "Stats_MaxFinishedLevel", "4", 0 },
        { "GemsCount", "{\"text\": \"lots\"}", 0 },
        { "GemsCount", "{\"float\": 12}", 0 },
        { "GemsCount", "12", 0 },
    };

    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void An_entry_of_the_wrong_kind_is_told_kept_aside_and_read_as_its_default_like_an_unreadable_one(string key, string entry, int reads)
    {
        // Doubled braces come out as single ones. With GemsCount and 12 the middle entry becomes
        // "GemsCount": 12, between two good entries that must survive.
        var text = $"{{\"CoinsCount\": {{\"int\": 40}}, \"{key}\": {entry}, \"PlayerName\": {{\"text\": \"Ada\"}}}}";
        File.WriteAllText(FilePath, text);
        // KeepFolder is set because the files are opened again after the game is disposed.
        using (var g = new Tolvane.Tests.Support.TestGame(folder: _dir) { KeepFolder = true })
        {
            var prefs = g.Runtime.Prefs;
            Assert.Equal(reads, prefs.GetInt(key, reads));
            // The 4 or 4.5 in the level rows has no effect: the game still begins at level 1.
            Assert.Equal(1, g.Data.nLevelNumber);
            Assert.Equal(40, prefs.GetInt("CoinsCount"));
            // Assert.Single returns the one match, so the same line that names the key can be
            // checked for the path of the copy.
            var warning = Assert.Single(g.Log, l => l.Contains("Warning") && l.Contains($"\"{key}\""));
            var copy = Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".unreadable-*"));
            Assert.Contains(copy, warning);
            Assert.Equal(text, File.ReadAllText(copy));
            g.Host.Quit();
        }
        // The next start is clean: the entry is left out or holds its own kind.
        var log = new Log();
        // This store must log nothing, so the game has to have rewritten the damaged file by the
        // time it ended.
        var back = new PreferenceStore(FilePath, log);
        Assert.Equal(reads, back.GetInt(key, reads));
        Assert.Equal(("Ada", 40), (back.GetString("PlayerName"), back.GetInt("CoinsCount")));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_save_file_that_is_a_symbolic_link_stays_one_and_its_target_gets_the_writes()
    {
        var elsewhere = Path.Combine(_dir, "synced");
        Directory.CreateDirectory(elsewhere);
        var target = Path.Combine(elsewhere, "tolvane-prefs.json");
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var link = Path.Combine(data, PreferenceStore.FileName);
        File.WriteAllText(target, "{\"GemsCount\": {\"int\": 7}}");
        // A relative link, as `ln -s ../synced/tolvane-prefs.json` makes.
        File.CreateSymbolicLink(link, Path.Combine("..", "synced", "tolvane-prefs.json"));

        var store = new PreferenceStore(link);
        Assert.Equal(7, store.GetInt("GemsCount"));
        store.SetInt("GemsCount", 8);
        store.Save();
        // The second save matters: had the first replaced the link with a plain file, this 9 would
        // land there and the target would keep 8.
        store.SetInt("GemsCount", 9);
        store.Save();

        // LinkTarget is null for an ordinary file. The value is then read from the target's own
        // path, so the link can't hide where the writes went.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal(9, new PreferenceStore(target).GetInt("GemsCount"));
        // The temporary was made beside the target and renamed over it: nothing is left in either folder.
        Assert.Equal([link], Directory.GetFileSystemEntries(data));
        Assert.Equal([target], Directory.GetFileSystemEntries(elsewhere));
    }

    [Fact]
    public void An_unreadable_linked_save_is_copied_aside_and_the_link_is_kept_for_the_next_write()
    {
        var target = Path.Combine(_dir, "real.json");
        File.WriteAllText(target, "{\"GemsCount\": {\"in");
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var link = Path.Combine(data, PreferenceStore.FileName);
        File.CreateSymbolicLink(link, target);

        var log = new Log();
        var store = new PreferenceStore(link, log);
        // Despite the property's name, the link itself must not be moved. The copy holds the
        // target's torn text, and the later save still goes through the link into real.json.
        Assert.NotNull(store.MovedAsidePath);
        Assert.Equal("{\"GemsCount\": {\"in", File.ReadAllText(store.MovedAsidePath!));
        Assert.Contains(log.Lines, l => l.Contains(store.MovedAsidePath!));
        store.SetInt("GemsCount", 1);
        store.Save();
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal(1, new PreferenceStore(target).GetInt("GemsCount"));
    }
}
