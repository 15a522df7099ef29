using Xunit.Abstractions;

namespace Tolvane.Tests.Game.Scene;

/// <summary>
/// Half an hour of game time of the soak (<see cref="SoakRun"/>) for each of a few seeds, a second or two
/// each; the bench's "soak" command runs it for longer.
/// </summary>
public class SoakTests
{
    readonly ITestOutputHelper _out;

    public SoakTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(23)]
    [InlineData(2024)]
    public void Random_input_over_minutes_of_play_keeps_the_game_whole(int seed)
    {
        using var soak = new SoakRun(seed);
        soak.Run(minutes: 30f);
        _out.WriteLine(soak.Summary());
        _out.WriteLine(soak.PoolByLayer());
        // The soak is only worth its time if the random input reaches the digger and digs.
        Assert.True(soak.Trips > 0 && soak.Digs > 0, "the input never dug: " + soak.Summary());
        Assert.True(soak.Games > 1, "no level ended: " + soak.Summary());
    }
}
