using HoneyDrops.Scripts.Hints;
using HoneyDrops.Scripts.Level;

namespace HoneyDrops.Scripts.Core;

public sealed partial class LevelManager
{
    /// <summary>Reshuffles tried before a board is given up as one that cannot be played on.</summary>
    public const int MaxReshuffleTries = 100;

    partial void StartMoveFinder() => AI.THIS?.StartScan();

    /// <summary>
    /// New colours for the board until it has no ready-made match and at least one move, at most
    /// <see cref="MaxReshuffleTries"/> times; a board that gets none is lost. True when a playable board came out.
    /// </summary>
    private bool RegenItemsWithMove(FieldBoard board)
    {
        var colours = levelData?.colorLimit ?? 6;
        for (var attempt = 0; attempt < MaxReshuffleTries; attempt++)
        {
            board.RegenItems(false);
            RecolourReadyMatches(board);
            if (AI.HasMove(board, colours)) return true;
        }
        LoseWithoutMoves($"no reshuffle of the board gave a move in {MaxReshuffleTries} tries");
        return false;
    }

    private void RecolourReadyMatches(FieldBoard board)
    {
        for (var pass = 0; pass < FieldBoard.MaxDeleteMatchesPasses; pass++)
        {
            var groups = CombineManager.GetCombines(board).FindAll(c => c.items.Count > 0);
            if (groups.Count == 0) return;
            foreach (var group in groups)
                foreach (var item in group.items)
                    item.GenColor();
        }
    }

    /// <summary>A board nobody can move on ends the level as lost, with the reason in the log.</summary>
    private void LoseWithoutMoves(string reason)
    {
        Engine.Log.Error($"Level {currentLevel} is lost: {reason}.");
        DragBlocked = true;
        gameStatus = GameState.GameOver;
    }
}
