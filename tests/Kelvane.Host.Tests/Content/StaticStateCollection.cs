namespace Kelvane.Host.Tests.Content;

/// <summary>Tests that change process-wide state (launch configuration, service ports) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "process-wide content state";
}
