namespace Tolvane.Tests.Game.Player;

public class SavedFieldsTests
{
    [Fact]
    public void A_new_game_starts_with_the_new_game_digger_and_its_values_survive_a_restart()
    {
        string folder;
        using (var g = new TestGame())
        {
            var p = g.Player;
            Assert.Contains(p, g.Scene.FindFirst<DataPersistenceManager>()!.dataPersistenceObjects.OfType<PlayerController>());
            Assert.Equal((true, 3, 4f, 1f, 1f, 50f), (p.firstPlay, p.diggerCapacity, p.diggerMoveSpeed, p.diggerStrength, p.cannonFireRate, p.maxBaseHP));
            Assert.Equal(50f, g.Data.baseHP);

            (p.diggerCapacity, p.diggerMoveSpeed, p.diggerStrength, p.cannonFireRate, p.maxBaseHP) = (5, 6.5f, 2.5f, 0.8f, 70f);
            // The base's health is kept by the level data too, which the player tells of every change.
            g.Data.SetMaxBaseHP(70f);
            // The first-play flag is the HUD's to save, not the player's.
            p.firstPlay = false;
            g.Host.Quit();
            folder = g.Folder;
            g.KeepFolder = true;
        }

        using var again = new TestGame(folder: folder);
        var q = again.Player;
        Assert.Equal((true, 5, 6.5f, 2.5f, 0.8f, 70f), (q.firstPlay, q.diggerCapacity, q.diggerMoveSpeed, q.diggerStrength, q.cannonFireRate, q.maxBaseHP));
        Assert.Equal(70f, again.Data.baseHP);
    }
}
