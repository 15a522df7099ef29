/*
 * Follows the wallet through two runs of the game on one folder: a new game, a timed save, a save
 * at quit, then a second start. Start builds and steps a host, while OnDisk reads the saved record
 * through a separate store. Comparing the two shows what was really written, not just what the
 * running game holds.
 */
using Tolvane.Engine;

namespace Tolvane.Tests.Persistence;

/// <summary>The saved progress in the real game scene, as the program assembles it, over a save folder on disk.</summary>
public class GameSceneSavingTests
{
    static string ContentFolder
    {
        get
        {
            // Climbs from the test binaries towards the drive root, whose null parent ends the
            // search and leads to the throw.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "content", "tuning.json"))) return Path.Combine(d.FullName, "content");
            throw new InvalidOperationException("content/ not found above " + AppContext.BaseDirectory);
        }
    }

    static HeadlessHost Start(string folder)
    {
        var log = new Log();
        var rt = new Runtime(log, new PreferenceStore(Path.Combine(folder, PreferenceStore.FileName), log)) { DataFolder = folder };
        var host = new HeadlessHost(rt, 0.1f);
        host.LoadScene(r => GameScene.Build(r, new GameSceneOptions { ContentFolder = ContentFolder }));
        host.StepFrame();
        return host;
    }

    static GameData? OnDisk(string folder)
    {
        // A new store on the same file cannot see values the running game has not yet written.
        var store = new PreferenceStore(Path.Combine(folder, PreferenceStore.FileName));
        return new DataHandler(new Runtime(prefs: store)).Load();
    }

    [Fact]
    public void A_run_loads_the_wallet_saves_it_every_minute_and_at_quit_and_the_next_run_gets_it_back()
    {
        using var dir = new TempFolder();
        var host = Start(dir.Path);
        var datas = LevelManager.Instance.datas;
        // The run data woke before the persistence manager and got the new-game record.
        Assert.Equal((50f, 1f), (datas.maxBaseHP, datas.cannonDamage));
        Assert.Null(OnDisk(dir.Path));

        datas.nCoins = 17;
        datas.nGems = 9;
        // At 0.1 s a frame this is 605 frames, past the one-minute save but well short of a
        // second.
        host.RunSeconds(60.5f);
        var minute = OnDisk(dir.Path)!;
        Assert.Equal((17, 9), (minute.totalCoinsAmount, minute.totalGemsAmount));

        // Changed after the timed save, which wrote 17, so finding 23 on disk proves that quitting
        // saves.
        datas.nCoins = 23;
        host.Quit();
        Assert.Equal(23, OnDisk(dir.Path)!.totalCoinsAmount);

        Start(dir.Path);
        // Fetched again from the instance because the local datas already holds 23 and 9 from the
        // first run.
        Assert.Equal((23, 9), (LevelManager.Instance.datas.nCoins, LevelManager.Instance.datas.nGems));
    }
}
