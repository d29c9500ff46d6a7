using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Level;
using Kelvane.LevelBot.Levels;
using Kelvane.LevelBot.Policies;

namespace Kelvane.LevelBot.Play;

/// <summary>
/// Plays one game of a level from its archive to the end, the way a player would: the level loads through the
/// level manager, the pre-play menu is answered with "play", every move is a drag chosen by the policy, and the
/// continue offer after a lost game is declined.
/// </summary>
internal static class GamePlayer
{
    /// <summary>Game time a move (or the level's loading, or a win sequence's stretch without scoring) may take before it counts as a failure.</summary>
    public const double SettleSeconds = 60;

    /// <summary>Game time a win sequence that keeps scoring may take in all before it counts as a failure.</summary>
    public const double WinSequenceSeconds = 600;

    /// <summary>Swaps in a row the game may refuse before the game counts as stuck.</summary>
    public const int MaxRefusedInARow = 50;

    public static GameResult Play(BotLevel level, int seed, PolicyKind policyKind, string dataDirectory, int frameRate = BotGame.DefaultFrameRate)
    {
        try
        {
            using var game = new BotGame(seed, dataDirectory, frameRate);
            return Play(game, level, seed, Policies.Policies.Create(policyKind));
        }
        catch (Exception error)
        {
            return GameResult.Failed(seed, new GameFailure(FailureKind.Exception, error.GetType().Name + ": " + error.Message));
        }
    }

    /// <summary>
    /// Loads level <paramref name="number"/> and answers the pre-play menu with "play"; null when play began, else
    /// the failure that kept it from beginning.
    /// </summary>
    public static GameFailure? Start(BotGame game, int number)
    {
        var manager = game.Manager;
        game.Engine.Preferences.SetInt("OpenLevel", number);
        manager.gameStatus = GameState.PrepareGame;
        game.RunUntil(() => game.Shell.PrePlayOpened || game.Faults.FirstException is not null || game.State == GameState.Map, SettleSeconds);
        if (game.Faults.FirstException is { } thrown) return new GameFailure(FailureKind.Exception, thrown);
        if (game.State == GameState.Map) return new GameFailure(FailureKind.InvalidLevel, "the level did not load: " + game.Faults.FirstError);
        if (!game.Shell.PrePlayOpened)
            return new GameFailure(FailureKind.Unsettled, $"the first board did not come to rest within {SettleSeconds} s of game time ({game.DescribeBusy()})");
        manager.MenuPlayEvent();
        manager.gameStatus = GameState.Playing;
        return null;
    }

    /// <summary>Runs until the board rests (true) or the game leaves play; false when neither happened in time.</summary>
    public static bool RunToRest(BotGame game) =>
        game.RunUntil(() => game.Faults.FirstException is not null || Ended(game.State) || (InPlay(game.State) && game.IsQuiet()), SettleSeconds);

    /// <summary>States in which the player moves: play, and a tutorial step waiting for its move.</summary>
    public static bool InPlay(GameState state) => state is GameState.Playing or GameState.Tutorial;

    private static GameResult Play(BotGame game, BotLevel level, int seed, IMovePolicy policy)
    {
        var manager = game.Manager;
        if (Start(game, level.Number) is { } failed) return Fault(game, seed, failed.Kind, failed.Message);
        var refused = 0;
        var lastMove = "the start";
        while (true)
        {
            if (!RunToRest(game))
                return Fault(game, seed, FailureKind.Unsettled, $"the board did not come to rest within {SettleSeconds} s of game time after {lastMove} ({game.DescribeBusy()})");
            if (game.Faults.FirstException is { } thrown) return Fault(game, seed, FailureKind.Exception, thrown);
            if (Ended(game.State)) return Finish(game, seed);
            if ((game.TutorialMove() ?? policy.Choose(game)) is not { } swap)
            {
                if (!WaitForAMove(game, policy)) return Fault(game, seed, FailureKind.Stuck, $"no move at move {manager.moveID + 1} and the board was not reshuffled within {SettleSeconds} s");
                continue;
            }
            var moves = manager.moveID;
            lastMove = $"move {moves + 1}, the swap {swap}";
            game.Drag(swap);
            if (!game.RunUntil(() => !manager.DragBlocked || manager.moveID != moves || !InPlay(game.State), SettleSeconds))
                return Fault(game, seed, FailureKind.Unsettled, $"{lastMove} did not settle within {SettleSeconds} s of game time ({game.DescribeBusy()})");
            if (manager.moveID == moves && InPlay(game.State) && !manager.findMatchesStarted && !swap.IsTap)
            {
                refused++;
                game.Refused.Add(swap);
            }
            else
            {
                refused = 0;
                game.Refused.Clear();
            }
            if (refused >= MaxRefusedInARow)
                return Fault(game, seed, FailureKind.Stuck, $"the game refused {refused} swaps in a row at move {moves + 1} (last {swap})");
        }
    }

    /// <summary>States in which no more moves are played: the level is being won, won or lost.</summary>
    public static bool Ended(GameState state) => state is GameState.PreWinAnimations or GameState.Win or GameState.PreFailed or GameState.GameOver;

    /// <summary>A quiet board with no move: the move finder reshuffles it after a while, or the game ends.</summary>
    private static bool WaitForAMove(BotGame game, IMovePolicy policy)
    {
        var until = game.Time + SettleSeconds;
        while (game.Time < until)
        {
            game.RunUntil(() => false, 0.5);
            if (!InPlay(game.State) || (game.IsQuiet() && (game.TutorialMove() ?? policy.Choose(game)) is not null)) return true;
        }
        return false;
    }

    /// <summary>
    /// Runs the win sequence to <c>Win</c>; null when it got there (or something threw), else why it counts as
    /// unsettled. The sequence may rightly go on for long: each round of leftover bonuses cascades, and the
    /// cascade's matches make new bonuses for the next round. So it fails only when it stops scoring for
    /// <see cref="SettleSeconds"/>, or outlasts <see cref="WinSequenceSeconds"/> in all.
    /// </summary>
    private static string? RunWinSequence(BotGame game)
    {
        var end = game.Time + WinSequenceSeconds;
        while (true)
        {
            var score = LevelManager.Score;
            var scored = game.RunUntil(() => game.State == GameState.Win || game.Faults.FirstException is not null || LevelManager.Score != score, SettleSeconds);
            if (game.State == GameState.Win || game.Faults.FirstException is not null) return null;
            if (!scored) return $"the win sequence did not end and scored nothing for {SettleSeconds} s of game time";
            if (game.Time >= end) return $"the win sequence did not end within {WinSequenceSeconds} s of game time";
        }
    }

    private static GameResult Finish(BotGame game, int seed)
    {
        var manager = game.Manager;
        if (game.State is GameState.PreWinAnimations or GameState.Win)
        {
            if (RunWinSequence(game) is { } unsettled) return Fault(game, seed, FailureKind.Unsettled, unsettled + $" ({game.DescribeBusy()})");
            if (game.Faults.FirstException is { } thrown) return Fault(game, seed, FailureKind.Exception, thrown);
            return new GameResult(seed, true, LevelManager.FinishLeftLimit, LevelManager.Score, manager.stars, manager.moveID, null) { Frames = game.Frames };
        }
        return new GameResult(seed, false, 0, LevelManager.Score, manager.stars, manager.moveID, null) { Frames = game.Frames };
    }

    private static GameResult Fault(BotGame game, int seed, FailureKind kind, string message) =>
        GameResult.Failed(seed, new GameFailure(kind, message)) with { Moves = game.Manager.moveID, Score = LevelManager.Score, Frames = game.Frames };
}
