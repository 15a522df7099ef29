/*
 * Covers the small list, range, vector and enum helpers the game code calls as extension or static
 * methods. Those that draw random numbers are run many times and their distinct results collected,
 * which shows both that no illegal result appears and that each legal one can be reached. The
 * headless host supplies a seeded runtime, and its generator is also compared with a twin to count
 * draws.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Tests.Game.Services;

public class ListHelperTests : IDisposable
{
    readonly HeadlessHost _host = new(new Runtime(seed: 2024));

    public void Dispose() => _host.Dispose();

    Rng Random => _host.Runtime.Random;

    [Fact]
    public void Shuffle_gives_every_permutation_and_nothing_else()
    {
        var seen = new HashSet<string>();
        for (int trial = 0; trial < 2000; trial++)
        {
            var list = new List<int> { 0, 1, 2, 3 };
            list.Shuffle();
            Assert.Equal(new[] { 0, 1, 2, 3 }, list.OrderBy(x => x));
            seen.Add(string.Join(",", list));
        }
        // Four items have 4! = 24 orders; 2000 trials give each about 83 chances, so a missing one
        // points to a biased shuffle.
        Assert.Equal(24, seen.Count);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(7, 6)]
    public void Shuffle_draws_one_random_number_less_than_the_list_is_long(int length, int draws)
    {
        // The twin starts from the same seed and skips the expected draws. The next numbers then
        // agree only if Shuffle consumed exactly that many, such as 6 for a length of 7.
        var twin = new Rng(Random.Seed);
        for (int i = 0; i < draws; i++) twin.NextUInt();
        new int[length].Shuffle();
        Assert.Equal(twin.NextUInt(), Random.NextUInt());
    }

    [Fact]
    public void GetRandomStartingPoint_rotates_the_same_list_keeping_its_cyclic_order()
    {
        var seen = new HashSet<string>();
        for (int trial = 0; trial < 200; trial++)
        {
            var list = new List<char> { 'a', 'b', 'c' };
            Assert.Same(list, list.GetRandomStartingPoint());
            var s = new string(list.ToArray());
            Assert.Contains(s, new[] { "abc", "bca", "cab" });
            seen.Add(s);
        }
        Assert.Equal(3, seen.Count);

        var array = new[] { 1, 2, 3, 4 };
        for (int trial = 0; trial < 20; trial++) array.GetRandomStartingPoint();
        Assert.Contains(string.Join("", array), new[] { "1234", "2341", "3412", "4123" });
        Assert.Empty(new List<int>().GetRandomStartingPoint());
    }

    /// <summary>
    /// The values start at 0, not at the first argument, which only shortens the result: 2 and 5
    /// give 5 - 2 = 3 indices. A start at or past the end gives an empty array.
    /// </summary>
    [Theory]
    [InlineData(0, 5, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(2, 5, new[] { 0, 1, 2 })]
    [InlineData(5, 5, new int[0])]
    [InlineData(5, 2, new int[0])]
    public void FillStartingFromtoCount_holds_the_indices_of_its_length(int from, int to, int[] expected)
        => Assert.Equal(expected, IListExtensions.FillStartingFromtoCount(from, to));

    /// <summary>
    /// In the last case -1 lies half a range below 0..2, so the result lies half a range below
    /// 10..20: 10 - 5 = 5.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 0f, 1.5f, 0f, 1f, 0.5f)]
    [InlineData(3f, 0f, 1.5f, 0f, 1f, 2f)]
    [InlineData(25f, 0f, 50f, 0f, 1f, 0.5f)]
    [InlineData(-1f, 0f, 2f, 10f, 20f, 5f)]
    public void Remap_maps_linearly_without_clamping(float v, float from1, float to1, float from2, float to2, float expected)
        => Assert.Equal(expected, v.Remap(from1, to1, from2, to2), 5);

    [Fact]
    public void LerpByDistance_walks_the_distance_along_the_way_and_stays_put_without_a_way()
    {
        Assert.Equal(new Vector3(0, 0, 2), ExtensionMethods.LerpByDistance(2f, Vector3.Zero, new Vector3(0, 0, 10)));
        Assert.Equal(new Vector3(0, 0, 12), ExtensionMethods.LerpByDistance(12f, Vector3.Zero, new Vector3(0, 0, 10)));
        var p = new Vector3(3, -1, 5);
        Assert.Equal(p, ExtensionMethods.LerpByDistance(2f, p, p));
        // A gap of a millionth counts as no way at all, so the point does not jump 2 units in a
        // barely defined direction.
        Assert.Equal(p, ExtensionMethods.LerpByDistance(2f, p, p + new Vector3(0, 0.000001f, 0)));
    }

    [Fact]
    public void RandomEnum_draws_only_defined_values_and_reaches_them_all()
    {
        var seen = new HashSet<ScreenName>();
        for (int i = 0; i < 500; i++) seen.Add(ScreenName.None.RandomEnum());
        Assert.Equal(Enum.GetValues<ScreenName>().ToHashSet(), seen);
    }
}
