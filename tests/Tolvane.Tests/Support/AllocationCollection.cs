namespace Tolvane.Tests.Support;

/// <summary>
/// The tests that assert a run allocates nothing. The thread's allocated-bytes counter can jump by a whole
/// allocation block while another thread of the process allocates, so these run alone, after the
/// parallel tests, where no neighbour can move the figure.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Zero allocation";
}

/// <summary>Room made while loading, weighed: a case run without it allocates, with it nothing.</summary>
public static class RoomWhileLoading
{
    /// <param name="bytesAllocated">Runs the case, with room made or not, and gives what it allocated.</param>
    /// <param name="atLeastWithout">What the case allocates at least without the room.</param>
    public static void AssertMakesPlayFree(Func<bool, long> bytesAllocated, long atLeastWithout = 1)
    {
        bytesAllocated(true); // compiled once
        Assert.True(bytesAllocated(false) >= atLeastWithout);
        Assert.Equal(0, bytesAllocated(true));
    }
}
