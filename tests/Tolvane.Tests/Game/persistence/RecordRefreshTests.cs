using Tolvane.Engine;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Game.Persistence;

/// <summary>
/// The player's record in the real game reaches the disk within about a second of any change it holds,
/// and at once when the game goes to the background, not only at the minute's save and at quit.
/// </summary>
public class RecordRefreshTests
{
    static GameData? OnDisk(TestGame g)
        => new DataHandler(new Runtime(prefs: new PreferenceStore(Path.Combine(g.Folder, PreferenceStore.FileName)))).Load();

    public static TheoryData<string, Action<TestGame>, Func<GameData, bool>> Changes => new()
    {
        // what the player does, and what the record on disk then shows
        { "gems and coins earned (debug F)", g => g.PressKey(Key.F), d => d.totalGemsAmount == 50 && d.totalCoinsAmount == 50 },
        { "a digger upgrade bought (debug F, then 1)", g => { g.PressKey(Key.F); g.PressKey(Key.Alpha1); },
            d => d.diggerSpeedUpgradeLevel == 2 && d.diggerSpeedUpgradeCost == 10 && d.totalCoinsAmount == 45 && d.diggerMoveSpeed == 4.5f },
        { "a cannon upgrade bought (debug F, then 6)", g => { g.PressKey(Key.F); g.PressKey(Key.Alpha6); },
            d => d.cannonFireRateUpgradeLevel == 2 && d.cannonFireRateUpgradeCost == 3 && d.totalGemsAmount == 49 && d.cannonFireRate < 1f },
        { "a level won (debug W)", g => g.PressKey(Key.W), d => d.currentLevel == 2 },
        // The guidance's first dig is taken as done (its arrow gone), so the battle ends the guidance.
        { "the first battle (the first-play flag)", g => { g.Hud.onboardingDiggingArrow.gameObject.SetActive(false); g.ManTheCannon(); },
            d => !d.firstPlay },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_of_progress_is_on_disk_within_about_a_second(string what, Action<TestGame> change, Func<GameData, bool> shows)
    {
        using var g = new TestGame(debugKeys: true);
        change(g);
        // Far from the minute's save: only the refresh after the change can have put it there.
        Assert.True(g.Time < 50f, $"{what}: took {g.Time} s");
        g.StepSeconds(1.1f);
        var stored = OnDisk(g);
        Assert.True(stored != null && shows(stored), $"{what}: the record on disk is {(stored == null ? "absent" : string.Join(", ", RecordKeeper.Describe(stored)))}");
        Assert.Equal(0, g.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void Going_to_the_background_refreshes_the_record_before_the_store_writes()
    {
        using var g = new TestGame();
        g.StepSeconds(2f);
        // A change nothing announces: only the save at the pause can take it to the record.
        g.Data.nGems = 300;
        g.Host.Pause(true);
        Assert.Equal(300, OnDisk(g)?.totalGemsAmount);
    }

    [Fact]
    public void The_refresh_makes_one_store_change_a_frame_and_the_same_record_again_writes_nothing()
    {
        using var g = new TestGame(debugKeys: true);
        var prefs = g.Runtime.Prefs;
        var handler = g.Scene.FindFirst<DataPersistenceManager>()!.dataHandler;
        g.StepSeconds(2f);
        int saves = handler.SaveCount, writes = prefs.WriteCount;

        // Gems, then coins, in one frame: one refresh.
        g.Input.KeyDown(Key.F);
        g.Step();
        g.Input.KeyUp(Key.F);
        Assert.Equal(saves + 1, handler.SaveCount);
        g.StepSeconds(1.1f);
        Assert.Equal(writes + 1, prefs.WriteCount);

        // An announced change that leaves the record as it was: refreshed, but nothing new to write.
        g.Data.SetGems(0);
        g.StepSeconds(1.1f);
        Assert.Equal(saves + 2, handler.SaveCount);
        Assert.Equal(writes + 1, prefs.WriteCount);
    }
}
