using Tolvane.Engine;

namespace Tolvane.Tests.Engine;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tolvane-prefs-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(_dir, PreferenceStore.FileName);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Values_come_back_by_type_and_a_wrong_type_reads_as_the_default()
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("GemsCount", 12);
        store.SetFloat("Stats_TotalPlayDuration", 0.1f + 0.2f);
        store.SetString("PlayerName", "Ada \"the\" digger");
        store.Save();

        var back = new PreferenceStore(FilePath);
        Assert.Equal(12, back.GetInt("GemsCount"));
        Assert.Equal(0.1f + 0.2f, back.GetFloat("Stats_TotalPlayDuration"));
        Assert.Equal("Ada \"the\" digger", back.GetString("PlayerName"));
        Assert.Equal(7, back.GetInt("PlayerName", 7));
        Assert.Equal(3, back.GetInt("Stats_MaxUnlockedMilestone", 3));
    }

    [Fact]
    public void Writes_in_one_frame_become_one_write_and_nothing_changed_writes_nothing()
    {
        var store = new PreferenceStore(FilePath);
        for (int i = 0; i < 50; i++) store.SetInt("k", i);
        store.Save();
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
        Assert.Equal(text, File.ReadAllText(store.MovedAsidePath!));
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

        var back = new PreferenceStore(FilePath);
        Assert.Equal(40, back.GetInt("CoinsCount"));
        Assert.Null(back.MovedAsidePath);
        Assert.False(File.Exists(tmp));
    }
}
