namespace Kelvane.Host.Tests.Shell;

/// <summary>Tests that measure the process's managed heap run alone: a test beside them would move it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ManagedHeapCollection
{
    public const string Name = "managed heap measured";
}
