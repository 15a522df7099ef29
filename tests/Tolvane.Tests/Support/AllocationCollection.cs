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
