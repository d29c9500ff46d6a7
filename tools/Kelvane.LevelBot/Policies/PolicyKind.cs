namespace Kelvane.LevelBot.Policies;

/// <summary>How the bot picks its moves.</summary>
internal enum PolicyKind
{
    /// <summary>The move the game's move finder would hint.</summary>
    Hint,

    /// <summary>A random swap the game accepts.</summary>
    Random,

    /// <summary>Every accepted swap tried on a copy of the board; the best by goal progress, then score.</summary>
    Greedy,
}

internal static class Policies
{
    public static IMovePolicy Create(PolicyKind kind) => kind switch
    {
        PolicyKind.Hint => new HintPolicy(),
        PolicyKind.Random => new RandomPolicy(),
        _ => new GreedyPolicy(),
    };
}
