/*
 * Puts a level straight into its closing phase and waits for the win. Setting gameStatus starts
 * the sequence, and the engine then runs until GameStatus reads Win. Pieces and their lives are
 * recorded before that, because afterwards the same objects may be back on the board as new
 * pieces.
 */
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using Kelvane.Match3.Tests.Items;

namespace Kelvane.Match3.Tests.Bonuses;

/// <summary>The end of a won level: the bonuses left on the board fire one by one, then the level is won.</summary>
public sealed class PreWinTests
{
    [Fact]
    public void A_won_level_fires_every_leftover_bonus_keeps_their_points_and_then_wins()
    {
        using var board = new PlayBoard(5, BonusProbe.Quiet5((0, 0, "H1"), (4, 1, "V2"), (2, 2, "C"), (1, 4, "P3"), (3, 3, "M4")));
        var level = board.Level;
        var leftovers = board.Board.GetAllExtaItems().Select(i => (piece: i, life: i.generation)).ToList();
        Assert.Equal(5, leftovers.Count);
        var probe = new BonusProbe(board);
        var shell = (RecordingLevelShell)level.menus;
        // Three moves are left over. The end must spend them, so limit drops to 0 while
        // FinishLeftLimit keeps the 3.
        level.levelData!.limit = 3;

        level.gameStatus = GameState.PreWinAnimations;

        Assert.True(board.Test.RunUntil(() => level.GameStatus == GameState.Win, 30), board.Describe());
        Assert.All(leftovers, l => Assert.False(l.piece.IsSameLife(l.life), $"{l.piece.currentType} was not fired"));
        Assert.Empty(board.Board.GetAllExtaItems());
        // All five bonuses must be gone by now, so they are taken off the marked cells to leave
        // the plain pieces.
        var plainDestroyed = probe.Picture().Sum(r => r.Count(c => c == 'x')) - leftovers.Count;
        Assert.True(probe.ScoreGained >= 10 * plainDestroyed, $"score {probe.ScoreGained} for {plainDestroyed} pieces");
        Assert.Equal(LevelManager.Score, board.Test.Engine.Preferences.GetInt(LevelManager.ScoreKey(level.currentLevel)));
        Assert.Equal(3, LevelManager.FinishLeftLimit);
        Assert.Equal(0, level.levelData.limit);
        Assert.Contains("life +1", shell.Calls);
        Assert.Contains("open " + LevelMenu.MenuComplete, shell.Calls);
        Assert.False(level.findMatchesStarted);
    }

    [Fact]
    public void A_colour_bomb_left_at_the_end_combines_with_the_first_plain_piece_and_clears_its_colour()
    {
        using var board = new PlayBoard(5, BonusProbe.Quiet5((2, 2, "C")));
        var probe = new BonusProbe(board);
        var colour = board.ItemAt(0, 0)!.color;

        board.Level.gameStatus = GameState.PreWinAnimations;

        Assert.True(board.Test.RunUntil(() => board.Level.GameStatus == GameState.Win, 30), board.Describe());
        // The piece at (0, 0) has colour 0, which also lies at (3, 1), (1, 2), (4, 3) and (2, 4).
        // The bomb replaced a 1, so none of these is missing.
        for (var row = 0; row < 5; row++)
        for (var col = 0; col < 5; col++)
            if ((col + 2 * row) % 5 == colour) Assert.True(probe.Destroyed(col, row), $"({col}, {row}) kept");
    }
}
