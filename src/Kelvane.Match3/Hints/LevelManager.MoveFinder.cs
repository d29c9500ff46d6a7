using HoneyDrops.Scripts.Hints;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;

namespace HoneyDrops.Scripts.Core;

public sealed partial class LevelManager
{
    /// <summary>Reshuffles tried before a board is given up as one that cannot be played on.</summary>
    public const int MaxReshuffleTries = 100;

    partial void StartMoveFinder() => AI.THIS?.StartScan();

    partial void AddMoveFinder()
    {
        if (AI.THIS is null) SceneObject.AddComponent<AI>();
    }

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
            var groups = ReadyMadeGroups(board);
            if (groups.Count == 0) return;
            foreach (var group in groups)
                foreach (var item in group)
                    item.GenColor();
        }
    }

    /// <summary>The pieces of every ready-made match and of a ready-made 2 by 2 square of one colour, one list each.</summary>
    private List<List<Item>> ReadyMadeGroups(FieldBoard board)
    {
        var groups = CombineManager.GetCombinedItems(board);
        if (AI.ReadySquareOn(board) is { Count: > 0 } square) groups.Add(square);
        return groups;
    }

    /// <summary>A board nobody can move on ends the level as lost, with the reason in the log.</summary>
    private void LoseWithoutMoves(string reason)
    {
        Engine.Log.Error($"Level {currentLevel} is lost: {reason}.");
        DragBlocked = true;
        gameStatus = GameState.GameOver;
    }
}
