using Tolvane.Engine;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Game.Persistence;

/// <summary>
/// The game's saving as the program runs it: the store writes on a worker, about once a second while
/// values change, at once when the game goes to the background, and everything at quit.
/// </summary>
public class CoalescedSavingTests
{
    static TestGame Game() => new(seedStore: p => p.BackgroundWrites = true);

    static int CoinsOnDisk(TestGame g) => new PreferenceStore(Path.Combine(g.Folder, PreferenceStore.FileName)).GetInt(InventoryManager.strCoinsCount, -1);

    /// <summary>Steps frames, changing the coins each frame, until a write starts; returns with it on disk.</summary>
    static void PlayUntilAWriteStarts(TestGame g)
    {
        var prefs = g.Runtime.Prefs;
        for (int i = 0; i < 200; i++)
        {
            prefs.WaitForBackgroundWrite();
            int before = prefs.WriteCount;
            InventoryManager.SetCoinsCount(10_000 + i);
            g.Step();
            prefs.WaitForBackgroundWrite();
            if (prefs.WriteCount > before) return;
        }
        Assert.Fail("no write started in 200 frames of changes");
    }

    [Fact]
    public void Values_that_change_every_frame_are_written_about_once_a_second_and_the_last_of_them_at_quit()
    {
        using var g = Game();
        var prefs = g.Runtime.Prefs;
        PlayUntilAWriteStarts(g);
        int before = prefs.WriteCount;

        // Four seconds of play, the coins changing every frame. A write takes far less than a frame of the
        // window; headless frames take microseconds, so each waits for a write it started.
        for (int frame = 1; frame <= 240; frame++)
        {
            InventoryManager.SetCoinsCount(frame);
            g.Step();
            prefs.WaitForBackgroundWrite();
        }
        // A write starts once a second of the host's clock has passed since the last one began. The clock adds
        // its frames up in doubles, and a frame is the float nearest a 60th (0.016666668, a hair over it), so
        // 60 frames make just over a second: a write every 60th frame, four in the 240, the fourth in frame
        // 240 with that frame's coins.
        Assert.True(60 * (double)TestGame.Dt >= 1.0);
        Assert.Equal(4, prefs.WriteCount - before);
        Assert.Equal(240, CoinsOnDisk(g));

        // Changed after the last frame: nothing writes it but the quit.
        InventoryManager.SetCoinsCount(777);
        Assert.NotEqual(777, CoinsOnDisk(g));
        g.Host.Quit();
        Assert.Equal(777, CoinsOnDisk(g));
        Assert.False(prefs.IsDirty);
    }

    [Fact]
    public void Going_to_the_background_writes_what_changed_at_once_without_waiting_for_the_second()
    {
        using var g = Game();
        var prefs = g.Runtime.Prefs;
        PlayUntilAWriteStarts(g);

        InventoryManager.SetCoinsCount(55);
        g.Step();
        prefs.WaitForBackgroundWrite();
        // Within the second after a write: held back.
        Assert.NotEqual(55, CoinsOnDisk(g));
        Assert.True(prefs.IsDirty);

        g.Host.Pause(true);
        prefs.WaitForBackgroundWrite();
        Assert.Equal(55, CoinsOnDisk(g));
        Assert.False(prefs.IsDirty);

        // Coming back writes nothing by itself.
        int writes = prefs.WriteCount;
        g.Host.Pause(false);
        prefs.WaitForBackgroundWrite();
        Assert.Equal(writes, prefs.WriteCount);
    }

    [Fact]
    public void A_background_write_that_fails_is_told_once_on_the_main_thread_and_the_changes_wait_for_the_next()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tolvane-coalesced-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dir, PreferenceStore.FileName);
        try
        {
            var log = new Log();
            var prefs = new PreferenceStore(file, log) { BackgroundWrites = true };
            using var host = new HeadlessHost(new Runtime(log, prefs));
            host.LoadScene(rt => rt.Scene!);
            // Something in the file's place once the store has started: every write fails.
            Directory.CreateDirectory(file);
            for (int frame = 0; frame < 150; frame++)
            {
                prefs.SetInt("GemsCount", frame);
                host.StepFrame();
                prefs.WaitForBackgroundWrite();
            }
            Assert.Single(log.Lines, l => l.Contains("could not write preferences"));
            Assert.True(prefs.IsDirty);
            Assert.Equal(0, prefs.WriteCount);

            Directory.Delete(file);
            host.RunSeconds(1.1f);
            prefs.WaitForBackgroundWrite();
            host.StepFrame();
            Assert.Equal(149, new PreferenceStore(file).GetInt("GemsCount"));
            Assert.Contains(log.Lines, l => l.Contains("written to") && l.Contains("again"));
            Assert.Equal(1, prefs.WriteCount);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
