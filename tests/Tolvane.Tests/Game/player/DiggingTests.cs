/*
 * Digs blocks and collects gems in a seeded TestGame and checks what becomes of the objects. Every
 * hit goes out through game.Hub with a target object and a strength, and its effect is read back
 * from the block's health, the crack offset on its renderer, the log and whether the object is
 * still active. The tests share no state, since each one builds and disposes its own game. Cells
 * are picked by row because the row decides which band, and so which health, a block has.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Tests.Game.Player;

public class DiggingTests
{
    /// <summary>
    /// Turns the renderer's resolved texture offset into a word for the crack stage. An offset that
    /// matches none of the four comes back as its own text, so a failed comparison shows the actual
    /// value.
    /// </summary>
    static string Stage(MeshRenderer r)
    {
        var v = r.ResolveVector(CubeController.strOffsetPB);
        if (v == CubeController.OffsetIntact) return "intact";
        if (v == CubeController.OffsetHealth3) return "light";
        if (v == CubeController.OffsetHealth2) return "more";
        if (v == CubeController.OffsetHealth1) return "most";
        return v.ToString();
    }

    static readonly string[] Logs3 = { "health = 3" }, Logs32 = { "health = 3", "health = 2" }, Logs321 = { "health = 3", "health = 2", "health = 1" };

    // Each hit: the block's health after it and what the player sees; "gone" once it has left the field.
    public static TheoryData<string, float, string[]> Hits => new()
    {
        { "RegularCube", 1f, new[] { "3 light", "2 more", "1 most", "gone" } },
        { "RegularCube", 1.9f, new[] { "3 light", "2 more", "1 most", "gone" } },
        { "RegularCube", 2.9f, new[] { "2 more", "gone" } },
        { "RegularCube", 4f, new[] { "gone" } },
        { "RegularCube", 50f, new[] { "gone" } },
        { "MediumCube", 1f, new[] { "6 intact", "5 intact", "4 intact", "3 light", "2 more", "1 most", "gone" } },
        { "MediumCube", 6f, new[] { "1 most", "gone" } },
        // Less than a whole point does nothing; a negative strength does not heal.
        { "RegularCube", 0.9f, new[] { "4 intact", "4 intact" } },
        { "RegularCube", -3f, new[] { "4 intact" } },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Each_hit_takes_the_truncated_strength_and_cracks_the_block_in_stages(string layer, float strength, string[] expected)
    {
        using var game = new TestGame(seed: 7, debugKeys: true);
        // Row 3 lies in the regular band and row 12 in the medium one; the assertion on the layer
        // name stops the test if the bands move.
        int row = layer == "RegularCube" ? 3 : 12;
        var block = game.BlockAt(row, 4)!;
        Assert.Equal(layer, block.gameObject.layerName);
        var renderer = block.GetComponent<MeshRenderer>()!;
        Assert.Equal(ShaderName.Blocks, renderer.sharedMaterial!.Shader);
        Assert.Equal("intact", Stage(renderer));

        var seen = new List<string>();
        // The length of the expected list sets the number of hits. With strength 2.9 a regular
        // block loses 2 points a hit, so 4 goes to 2 and then to 0, which takes two entries.
        foreach (var _ in expected)
        {
            // Counting first lets Skip keep only the lines this hit logged.
            int before = game.Log.Count;
            game.Hub.PlayerDigTheCube(block.gameObject, strength);
            var lines = game.Log.Skip(before).ToArray();
            string now = block.gameObject.activeInHierarchy ? $"{block.cubeHealth} {Stage(renderer)}" : "gone";
            seen.Add(now);
            // The log shows every stage the health has reached, lightest first.
            int h = block.cubeHealth;
            // A hit that jumps over stages still logs them: strength 6 takes a medium block from 7
            // to 1 and must give all three lines.
            Assert.Equal(h <= 1 ? Logs321 : h == 2 ? Logs32 : h == 3 ? Logs3 : Array.Empty<string>(), lines);
        }
        Assert.Equal(expected, seen);
        if (expected[^1] == "gone")
        {
            // Back in the pool, whole again, and deaf to further digs.
            Assert.Equal("intact", Stage(renderer));
            Assert.False(block.IsListening);
            int before = game.Log.Count;
            game.Hub.PlayerDigTheCube(block.gameObject, 1f);
            Assert.Equal(before, game.Log.Count);
        }
    }

    [Fact]
    public void Only_the_named_object_reacts_and_only_gems_are_collected()
    {
        using var game = new TestGame(seed: 7, debugKeys: true);
        var block = game.BlockAt(3, 3)!;
        var gem = game.Gems()[0];
        int inUse = game.InUse().Count;

        game.Hub.PlayerDigTheCube(LevelManager.Instance.playerBase!, 10f);
        game.Hub.PlayerCollectGem(block.gameObject, 3, 1);
        // Neither event may remove anything: the base is not a block, and a block named in a gem
        // pickup must stay in the field.
        Assert.Equal(inUse, game.InUse().Count);
        Assert.All(game.Blocks(), b => Assert.Equal(b.cubeMaxHealth, b.cubeHealth));

        game.Hub.PlayerCollectGem(gem.gameObject, 3, 1);
        Assert.False(gem.gameObject.activeInHierarchy);
        Assert.Equal(inUse - 1, game.InUse().Count);
    }

    [Fact]
    public void A_block_taken_again_from_the_pool_is_whole_even_if_it_left_cracked()
    {
        using var game = new TestGame(seed: 7, debugKeys: true);
        var cracked = game.BlockAt(2, 5)!;
        game.Hub.PlayerDigTheCube(cracked.gameObject, 2f);
        Assert.Equal("more", Stage(cracked.GetComponent<MeshRenderer>()!));

        game.PressKey(Key.W); // won: the field goes back to the pool as it is
        Assert.Empty(game.InUse());
        game.PlayNext(false);
        // The checks below prove a reset only if this very object is in use again, so its reuse is
        // asserted first.
        Assert.True(cracked.gameObject.activeInHierarchy, "the pool hands out its first free objects again");
        Assert.All(game.Blocks(), b =>
        {
            Assert.Equal(b.cubeMaxHealth, b.cubeHealth);
            Assert.Equal("intact", Stage(b.GetComponent<MeshRenderer>()!));
        });
    }

    [Fact]
    public void Health_comes_from_the_band_and_the_frame_cannot_be_dug()
    {
        using var game = new TestGame(seed: 7, debugKeys: true);
        var tuning = FieldTuningLoader.Load(TestGame.ContentFolder);
        Assert.All(game.Blocks(), b =>
        {
            var layer = b.gameObject.layerName;
            // All diggable bands share one tag, so only the layer tells them apart, and the
            // expected health is looked up by layer.
            Assert.Equal(layer == "NotDigable" ? "Untagged" : "RegularCube", b.gameObject.tag);
            if (layer != "NotDigable") Assert.Equal(tuning.HealthFor(layer), b.cubeHealth);
        });
        Assert.All(game.Gems(), g => Assert.Equal("Gem", g.gameObject.tag));
    }
}
