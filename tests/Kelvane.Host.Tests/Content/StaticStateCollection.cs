namespace Kelvane.Host.Tests.Content;

/// <summary>
/// Tests that change process-wide state (launch configuration, service ports) or measure it (the managed heap) run
/// one at a time, with no other test beside them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "process-wide content state";
}
