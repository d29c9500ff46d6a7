namespace Kelvane.LevelBot.Play;

/// <summary>
/// How one game ended: won or lost, the moves (or seconds) left when it was won, the final score and stars, the
/// moves made; or the failure that stopped it.
/// </summary>
internal sealed record GameResult(int Seed, bool Won, int LimitLeft, int Score, int Stars, int Moves, GameFailure? Failure)
{
    /// <summary>Frames the game took, loading included.</summary>
    public int Frames { get; init; }

    public static GameResult Failed(int seed, GameFailure failure) => new(seed, false, 0, 0, 0, 0, failure);
}

/// <summary>Why a game could not be played to its end.</summary>
internal enum FailureKind
{
    /// <summary>The game threw (the engine logged an exception).</summary>
    Exception,

    /// <summary>A move did not settle within the allowed game time.</summary>
    Unsettled,

    /// <summary>The level file was refused by the level loader.</summary>
    InvalidLevel,

    /// <summary>The board stayed without a move the game accepts and was never reshuffled.</summary>
    Stuck,
}

/// <summary>A failure and what it said.</summary>
internal sealed record GameFailure(FailureKind Kind, string Message)
{
    public string KindName => Kind switch
    {
        FailureKind.Exception => "exception",
        FailureKind.Unsettled => "unsettled",
        FailureKind.InvalidLevel => "invalid level",
        _ => "stuck",
    };
}
