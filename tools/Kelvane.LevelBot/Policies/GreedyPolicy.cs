using HoneyDrops.Scripts.Core;
using Kelvane.LevelBot.Play;

namespace Kelvane.LevelBot.Policies;

/// <summary>
/// Tries every swap the game would accept on a copy of the game and plays the one that brings the goal closest
/// (fewest goal pieces left; a win beats everything), then the one that scores most; ties are broken with the
/// game's seed. A copy is a second engine that plays the same seed and the same drags on the same frames up to
/// now, so it holds exactly this board, goal and score; its random numbers are then reseeded, so what falls in
/// after the tried swap is not the game's future. Costs one replay per candidate: much slower than the others.
/// </summary>
internal sealed class GreedyPolicy : IMovePolicy
{
    public Swap? Choose(BotGame game)
    {
        if (game.Board is not { } board) return null;
        var candidates = LegalSwaps.Find(board).FindAll(s => !game.WasRefused(s));
        if (candidates.Count <= 1) return candidates.Count == 0 ? null : candidates[0];
        using var back = game.Engine.Enter();
        var best = new List<Swap>();
        var bestValue = (Progress: double.NegativeInfinity, Score: double.NegativeInfinity);
        foreach (var swap in candidates)
        {
            var value = Try(game, swap);
            if (value.CompareTo(bestValue) < 0) continue;
            if (value.CompareTo(bestValue) > 0)
            {
                best.Clear();
                bestValue = value;
            }
            best.Add(swap);
        }
        return best[game.Random.Next(best.Count)];
    }

    /// <summary>What <paramref name="swap"/> gives on a copy of <paramref name="game"/>: goal progress, then score.</summary>
    private static (double Progress, double Score) Try(BotGame game, Swap swap)
    {
        using var copy = Copy(game);
        if (copy is null) return (double.NegativeInfinity, 0);
        var (goalBefore, scoreBefore) = (GoalLeft(copy), LevelManager.Score);
        copy.Engine.Random.Seed(unchecked((((game.Seed * 397) + game.Frames) * 397 + swap.Col * 64 + swap.Row) * 397 + swap.Dx * 3 + swap.Dy));
        copy.Drag(swap);
        if (!GamePlayer.RunToRest(copy)) return (double.NegativeInfinity, 0);
        var won = copy.State is GameState.PreWinAnimations or GameState.Win;
        return (won ? double.PositiveInfinity : goalBefore - GoalLeft(copy), LevelManager.Score - scoreBefore);
    }

    /// <summary>
    /// A second game of the same level played with the same seed and the same drags on the same frames, up to the
    /// frame <paramref name="game"/> is on; null when it could not start. It becomes the thread's current engine.
    /// </summary>
    internal static BotGame? Copy(BotGame game)
    {
        var copy = new BotGame(game.Seed, game.DataDirectory, game.FrameRate);
        if (GamePlayer.Start(copy, game.Manager.currentLevel) is not null)
        {
            copy.Dispose();
            return null;
        }
        foreach (var (frame, played) in game.Drags)
        {
            while (copy.Frames < frame) copy.Frame();
            copy.Drag(played);
        }
        while (copy.Frames < game.Frames) copy.Frame();
        return copy;
    }

    /// <summary>Goal pieces still to collect; a score goal has none, so only the score tells its moves apart.</summary>
    private static int GoalLeft(BotGame copy) =>
        copy.Manager.levelData?.GetTargetObject()?.subTargetContainers.Sum(c => c.GetCount()) ?? 0;
}
