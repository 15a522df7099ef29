using Tolvane.Engine;

namespace Tolvane.Tests.Game.Persistence;

/// <summary>The saved progress in the real game scene, as the program assembles it, over a save folder on disk.</summary>
public class GameSceneSavingTests
{
    // The folder is the test's own; the game leaves it there for the next run.
    static TestGame Start(string folder) => new TestGame(seed: 1, folder: folder, timeStep: 0.1f) { KeepFolder = true };

    static GameData? OnDisk(string folder)
    {
        var store = new PreferenceStore(Path.Combine(folder, PreferenceStore.FileName));
        return new DataHandler(new Runtime(prefs: store)).Load();
    }

    [Fact]
    public void A_run_loads_the_wallet_saves_it_every_minute_and_at_quit_and_the_next_run_gets_it_back()
    {
        using var dir = new TempFolder();
        using var first = Start(dir.Path);
        var host = first.Host;
        var datas = LevelManager.Instance.datas;
        // The run data woke before the persistence manager and got the new-game record.
        Assert.Equal((50f, 1f), (datas.maxBaseHP, datas.cannonDamage));
        Assert.Null(OnDisk(dir.Path));

        datas.nCoins = 17;
        datas.nGems = 9;
        host.RunSeconds(60.5f);
        var minute = OnDisk(dir.Path)!;
        Assert.Equal((17, 9), (minute.totalCoinsAmount, minute.totalGemsAmount));

        datas.nCoins = 23;
        host.Quit();
        Assert.Equal(23, OnDisk(dir.Path)!.totalCoinsAmount);

        using var second = Start(dir.Path);
        Assert.Equal((23, 9), (LevelManager.Instance.datas.nCoins, LevelManager.Instance.datas.nGems));
    }
}
