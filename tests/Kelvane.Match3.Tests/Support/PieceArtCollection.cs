namespace Kelvane.Match3.Tests.Support;

/// <summary>
/// Tests that install art for every piece (the process-wide sprite lookup) run alone: boards other tests build at
/// the same time would ask that lookup for sprites from their own threads.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PieceArtCollection
{
    public const string Name = "the pieces' art lookup";
}
