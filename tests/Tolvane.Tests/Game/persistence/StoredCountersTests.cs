/*
 * Checks the stored gem and coin counts and the player statistics through the static
 * InventoryManager and PlayerStatsManager calls. A test calls a manager, then compares what the
 * preferences in _run hold, what the manager's Instance mirrors and what was logged. Some tests
 * seed the preferences directly, so the manager call under test is the only source of log lines
 * and events. The last test leaves the managers out and takes a PreferenceStore through a file on
 * disk.
 */
using Tolvane.Engine;

namespace Tolvane.Tests.Game.Persistence;

public class StoredCountersTests : IDisposable
{
    /// <summary>
    /// Compared with the log character for character, markup included.
    /// </summary>
    const string GemsLine = "<color='blue'>StorageGemsCountChanged</color>";
    const string CoinsLine = "<color='blue'>StorageCoinsCountChanged</color>";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so counts, subscribers and log
    /// lines don't carry over through this field.
    /// </summary>
    readonly CoreRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_fresh_install_reads_zero_everywhere_but_the_milestone()
    {
        Assert.Equal((0, 0), (InventoryManager.GetGemsCount(), InventoryManager.GetCoinsCount()));
        Assert.Equal((0, 0, 0, 0, 0), (PlayerStatsManager.GetHighscore(), PlayerStatsManager.GetMaxFinishedLevel(),
            PlayerStatsManager.GetLastFinishedLevel(), PlayerStatsManager.GetPlayedGamesCount(), PlayerStatsManager.GetTutorialPlayed()));
        Assert.Equal(0f, PlayerStatsManager.GetTotalPlayDuration());
        Assert.Equal(3, PlayerStatsManager.GetMaxUnlockedMilestone());
    }

    /// <summary>
    /// The shortfall is wanted minus held, floored at zero: 10 - 3 = 7, 12 held of 10 gives 0
    /// rather than -2, and a debt of 4 with 1 wanted gives 1 + 4 = 5. Holding exactly the wanted
    /// count is enough.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 7)]
    [InlineData(10, 10, 0)]
    [InlineData(12, 10, 0)]
    [InlineData(-4, 1, 5)]
    public void The_required_count_is_what_is_missing(int held, int wanted, int missing)
    {
        InventoryManager.SetGemsCount(held);
        InventoryManager.SetCoinsCount(held);
        Assert.Equal(missing, InventoryManager.CalculateRequiredGemsCount(wanted));
        Assert.Equal(missing, InventoryManager.CalculateRequiredCoinsCount(wanted));
        Assert.Equal(held >= wanted, InventoryManager.HasEnoughGems(wanted));
        Assert.Equal(held >= wanted, InventoryManager.HasEnoughCoins(wanted));
    }

    /// <summary>
    /// The calls are delegates so that they run inside the test, after the seeding. A null line
    /// means that nothing may be logged. Decreases aren't stopped at zero: 6 - 9 leaves -3.
    /// </summary>
    public static TheoryData<string, Action, int, int, string?> Writes => new()
    {
        // operation, call (gems and coins start at 6 and 2), gems after, coins after, line logged
        { "SetGemsCount(1)", () => InventoryManager.SetGemsCount(1), 1, 2, GemsLine },
        { "IncreaseGemsCount(4)", () => InventoryManager.IncreaseGemsCount(4), 10, 2, GemsLine },
        { "DecreaseGemsCount(9)", () => InventoryManager.DecreaseGemsCount(9), -3, 2, GemsLine },
        { "SetCoinsCount(8)", () => InventoryManager.SetCoinsCount(8), 6, 8, CoinsLine },
        { "IncreaseCoinsCount(5)", () => InventoryManager.IncreaseCoinsCount(5), 6, 7, null },
        { "DecreaseCoinsCount(5)", () => InventoryManager.DecreaseCoinsCount(5), 6, -3, null },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Inventory_writes_store_at_once_refresh_the_mirrors_and_only_some_announce(string what, Action call, int gems, int coins, string? line)
    {
        _run.Prefs.SetInt("GemsCount", 6);
        _run.Prefs.SetInt("CoinsCount", 2);
        call();
        Assert.Equal((gems, coins), (_run.Prefs.GetInt("GemsCount"), _run.Prefs.GetInt("CoinsCount")));
        // Both mirrors are checked although a call changes one currency. After SetGemsCount(1),
        // nCoinsCount must still show the 2 that was seeded in the store.
        var inv = InventoryManager.Instance;
        Assert.True((inv.nGemsCount, inv.nCoinsCount) == (gems, coins), what);
        Assert.Equal(line == null ? Array.Empty<string>() : new[] { line }, _run.Log);
    }

    [Fact]
    public void Each_subscriber_gets_a_routine_of_its_own_that_starts_at_once()
    {
        var heard = new List<string>();
        // An iterator's body doesn't run until it is first advanced, so a "sees" entry proves that
        // the routine was started, and its 10 that the mirror was refreshed before that.
        IEnumerator<Wait> Listener(string name, float seconds)
        {
            heard.Add($"{name} sees {InventoryManager.Instance.nGemsCount}");
            yield return Wait.ForSeconds(seconds);
            heard.Add($"{name} done");
        }
        // Invoking a multicast delegate as a whole returns only the last subscriber's enumerator,
        // so both routines run only if the subscribers are invoked one by one.
        StorageEventsManager.OnStorageGemsCountChanged += () => Listener("slow", 1f);
        StorageEventsManager.OnStorageGemsCountChanged += () => Listener("quick", 0.1f);
        _run.Prefs.SetInt("GemsCount", 6);

        InventoryManager.IncreaseGemsCount(4);
        Assert.Equal(new[] { "slow sees 10", "quick sees 10" }, heard);
        Assert.Equal(2, _run.Host.Scene!.Routines.RunningCount);

        // 0.2 s outlasts the quick wait of 0.1 s but not the slow one of 1 s; the next second
        // brings the total to 1.2 s and ends that too.
        _run.Host.RunSeconds(0.2f);
        Assert.Equal("quick done", heard[^1]);
        _run.Host.RunSeconds(1f);
        Assert.Equal(new[] { "slow sees 10", "quick sees 10", "quick done", "slow done" }, heard);
    }

    [Fact]
    public void A_high_score_is_stored_and_announced_only_when_it_beats_the_stored_one()
    {
        // Zero only ties with the default score, so not even the key is created.
        PlayerStatsManager.UpdateIfHighscore(0);
        Assert.False(_run.Prefs.HasKey("Stats_Highscore"));
        PlayerStatsManager.UpdateIfHighscore(40);
        Assert.Equal(40, PlayerStatsManager.Instance.nHighscore);
        Assert.True(PlayerStatsManager.IsHighscore(41));
        Assert.False(PlayerStatsManager.IsHighscore(40));
        // Drops what the score of 40 logged, so the final check covers only the tie and the lower
        // score.
        _run.Host.Runtime.Log.Clear();

        PlayerStatsManager.UpdateIfHighscore(40);
        PlayerStatsManager.UpdateIfHighscore(12);
        Assert.Equal(40, PlayerStatsManager.GetHighscore());
        Assert.Empty(_run.Log);
    }

    [Fact]
    public void Statistics_store_what_they_are_given_and_announce_games_and_milestones()
    {
        PlayerStatsManager.SetMaxFinishedLevel(5);
        // The lower value replaces the 5: the setter stores what it is given and keeps no maximum.
        PlayerStatsManager.SetMaxFinishedLevel(2);
        PlayerStatsManager.SetLastFinishedLevel(2);
        PlayerStatsManager.SetTutorialPlayed(1);
        PlayerStatsManager.IncreaseTotalPlayDuration(1.25f);
        PlayerStatsManager.IncreaseTotalPlayDuration(2.5f);
        Assert.Empty(_run.Log);
        Assert.Equal((2, 2, 1), (PlayerStatsManager.GetMaxFinishedLevel(), PlayerStatsManager.GetLastFinishedLevel(), PlayerStatsManager.GetTutorialPlayed()));
        Assert.Equal(3.75f, PlayerStatsManager.GetTotalPlayDuration());

        PlayerStatsManager.IncreasePlayedGamesCount();
        PlayerStatsManager.IncreaseMaxUnlockedMilestone();
        // The milestone counts up from its default of 3, the games from 0.
        Assert.Equal((1, 4), (PlayerStatsManager.GetPlayedGamesCount(), PlayerStatsManager.GetMaxUnlockedMilestone()));
        Assert.Equal(new[]
        {
            "<color='blue'>StoragePlayedGamesCountChanged</color>",
            "<color='blue'>StorageMaxUnlockedMilestoneChanged</color>",
        }, _run.Log);
    }

    [Fact]
    public void A_play_time_that_is_not_a_number_is_not_added()
    {
        // A finite total comes first because adding NaN or infinity to it would spoil it for good;
        // it must stay at 4.
        PlayerStatsManager.IncreaseTotalPlayDuration(4f);
        PlayerStatsManager.IncreaseTotalPlayDuration(float.NaN);
        PlayerStatsManager.IncreaseTotalPlayDuration(float.PositiveInfinity);
        Assert.Equal(4f, PlayerStatsManager.GetTotalPlayDuration());
    }

    [Fact]
    public void A_stored_float_that_is_not_finite_does_not_stop_the_store_from_writing()
    {
        using var dir = new TempFolder();
        var path = dir.File(PreferenceStore.FileName);
        var store = new PreferenceStore(path);
        store.SetFloat("Stats_TotalPlayDuration", float.NaN);
        store.SetInt("GemsCount", 12);
        store.Save();
        // A second store on the same path has only the file to read, so these values come from
        // what Save wrote.
        var back = new PreferenceStore(path);
        Assert.Null(back.MovedAsidePath);
        Assert.True(float.IsNaN(back.GetFloat("Stats_TotalPlayDuration")));
        Assert.Equal(12, back.GetInt("GemsCount"));
    }
}
