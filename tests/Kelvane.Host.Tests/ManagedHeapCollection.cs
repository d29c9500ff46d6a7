namespace Kelvane.Host.Tests;

/// <summary>
/// Tests that measure the process's managed heap run alone: the heap is the one thing the host's tests still share,
/// and other tests' allocations would show in the figures.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ManagedHeapCollection
{
    public const string Name = "the process's managed heap";
}
