namespace Kelvane.EndToEnd.Tests;

/// <summary>Every launch test shares the content built once.</summary>
[CollectionDefinition(Name)]
public sealed class LaunchCollection : ICollectionFixture<ShippedContent>
{
    public const string Name = "launches of the shipped content";
}
