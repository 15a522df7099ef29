/*
 * Follows the field through losing, winning, leaving and restarting a level, and checks which
 * objects, health values and colours carry over. A loss followed by a rematch must keep the same
 * objects as they were, while a win returns them to the pool and the next level is built whole.
 * The debug keys L and W force the loss or win, and PlayNext then starts the next round, so the
 * two are used in that order. The colour tests repeat this cycle to see that blocks and gems are
 * painted from the theme each time.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Tests.Game.Player;

public class FieldLifecycleTests
{
    /// <summary>
    /// Covers blocks and gems alike, keyed by the object itself, so an object that appears,
    /// disappears, moves or changes health makes two snapshots differ.
    /// </summary>
    static Dictionary<SceneObject, (Vector3 at, int health)> Snapshot(TestGame game)
        => game.InUse().ToDictionary(c => c.gameObject, c => (c.transform.position, c.cubeHealth));

    [Fact]
    public void After_a_loss_the_level_is_replayed_in_the_field_as_it_was_left()
    {
        using var game = new TestGame(seed: 7, debugKeys: true);
        var dug = game.BlockAt(2, 3)!;
        var damaged = game.BlockAt(2, 4)!;
        var gem = game.Gems()[0];
        // Both blocks are regular with 4 health: strength 10 removes the first, and strength 2
        // leaves the second cracked at 2.
        game.Hub.PlayerDigTheCube(dug.gameObject, 10f);
        game.Hub.PlayerDigTheCube(damaged.gameObject, 2f);
        game.Hub.PlayerCollectGem(gem.gameObject, 3, 1);
        var left = Snapshot(game);

        game.PressKey(Key.L);
        Assert.Equal(left, Snapshot(game));
        game.PlayNext(rematch: true);
        Assert.Equal(GameState.PLAYING, game.Motor.gameState);
        Assert.Equal(left, Snapshot(game));
        // The snapshot holds no renderer state, so the crack offset needs its own check.
        Assert.Equal(CubeController.OffsetHealth2, damaged.GetComponent<MeshRenderer>()!.ResolveVector(CubeController.strOffsetPB));

        // Lost twice over is still the same field; a win after that clears it and the next level is new.
        game.PressKey(Key.L);
        game.PlayNext(rematch: true);
        Assert.Equal(left, Snapshot(game));
        game.PressKey(Key.W);
        Assert.Empty(game.InUse());
        game.PlayNext(rematch: false);
        Assert.True(dug.gameObject.activeInHierarchy);
        Assert.Equal(damaged.cubeMaxHealth, damaged.cubeHealth);
        var picture = game.Picture();
        using var fresh = new TestGame(seed: 7, debugKeys: true);
        // Picture shows blocks only, so this compares the layout of the bands and not where the
        // gems lie.
        Assert.Equal(picture, fresh.Picture());
    }

    [Fact]
    public void Leaving_a_level_midway_builds_one_new_field_not_a_second_one_on_top()
    {
        using var game = new TestGame(seed: 7, debugKeys: true);
        int blocks = game.Blocks().Count;
        game.Hub.PlayerDigTheCube(game.BlockAt(2, 2)!.gameObject, 10f);

        game.Motor.ExitGame(true); // the play HUD's exit button
        game.Motor.StartGame();
        Assert.Equal(blocks, game.Blocks().Count);
        // The returned rows are dropped; the call matters for its inner assertion, which fails if
        // two blocks share a cell.
        game.Picture(); // asserts one block per cell
        Assert.All(game.Blocks(), b => Assert.Equal(b.cubeMaxHealth, b.cubeHealth));
        Assert.Equal(game.Gems().Count, game.Spawner.CountInField() - blocks);
    }

    [Fact]
    public void Block_colours_are_the_first_themes_shuffled_and_a_kept_field_takes_them_too()
    {
        using var game = new TestGame(seed: 7, debugKeys: true);
        var theme = LevelManager.Instance.aLevelThemes![0]!;
        var destructible = theme.acolDestructibleBlockColors.Select(c => (Color)c).ToArray();
        var frame = theme.acolNonDestructibleBlockColors.Select(c => (Color)c).ToArray();
        var orders = new HashSet<string>();
        for (int n = 0; n < 12; n++)
        {
            var colours = new Dictionary<string, Color>();
            foreach (var b in game.Blocks())
            {
                var r = b.GetComponent<MeshRenderer>()!;
                var main = r.ResolveColor(ShaderProperty.Color);
                Assert.Contains(main, b.gameObject.layerName == "NotDigable" ? frame : destructible);
                // The toon shader's other three colours follow the main one.
                Assert.Equal(main, r.ResolveColor(ShaderProperty.HColor));
                Assert.Equal(main.ChangeBrightnessTo(0.6f), r.ResolveColor(ShaderProperty.SColor));
                Assert.Equal(main.ChangeSaturationTo(0.25f), r.ResolveColor(ShaderProperty.RimColor));
                // The first block of a layer sets the colour that the layer's other blocks must
                // match in this round.
                if (colours.TryGetValue(b.gameObject.layerName, out var same)) Assert.Equal(same, main);
                colours[b.gameObject.layerName] = main;
            }
            // Regular, medium and hard each wear a different colour of the list.
            var bands = new[] { "RegularCube", "MediumCube", "HardCube" }.Select(l => colours[l]).ToArray();
            Assert.Equal(3, bands.Distinct().Count());
            // Records the round's order as list positions; "2,0,1" would mean regular blocks wear
            // the third colour, medium the first and hard the second.
            orders.Add(string.Join(",", bands.Select(c => Array.IndexOf(destructible, c))));
            game.PressKey(Key.L); // the field stays, its colours are shuffled again
            game.PlayNext(rematch: true);
        }
        // A shuffle can repeat an order, so twelve rounds need only show at least three different
        // ones.
        Assert.True(orders.Count > 2, "the colours are shuffled at every preparation: " + string.Join(" ", orders));
    }

    [Fact]
    public void Gems_wear_the_chosen_themes_collectible_colours()
    {
        using var game = new TestGame(seed: 7, debugKeys: true);
        for (int n = 0; n < 3; n++)
        {
            // Read again in every round, so the gems are compared with the theme chosen for the
            // current level.
            var theme = LevelManager.Instance.chosenlevelTheme!;
            var mains = theme.acolCollectibleMainColors.Select(c => (Color)c).ToList();
            Assert.NotEmpty(game.Gems());
            Assert.All(game.Gems(), g =>
            {
                var r = g.GetComponent<MeshRenderer>()!;
                // The position of the main colour also selects the rim colour, as the two lists
                // are paired by index; IndexOf gives -1 for a colour outside the theme, which is
                // ruled out before k is used.
                int k = mains.IndexOf(r.ResolveColor(ShaderProperty.Color));
                Assert.True(k >= 0, "gem colour not in the theme");
                Assert.Equal((Color)theme.acolCollectibleRimColors[k], r.ResolveColor(ShaderProperty.RimColor));
            });
            game.PressKey(Key.W);
            game.PlayNext(false);
        }
    }
}
