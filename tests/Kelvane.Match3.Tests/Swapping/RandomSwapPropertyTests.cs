/*
 * Runs long series of random swaps on 9 by 9 boards and checks the board after each one. Build
 * makes the board for a named shape; then, for each move, PickSwap chooses two neighbouring cells
 * that hold pieces, the drag plays out until the board is quiet, and AssertSound compares cells,
 * pieces and pool. The checks hold only for a board at rest, so RunUntilQuiet must come before
 * AssertSound. One seed feeds both the board and the choice of swaps, and failure messages carry
 * the shape and move number.
 */
using System.Numerics;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;
using Kelvane.Match3.Tests.Items;

namespace Kelvane.Match3.Tests.Swapping;

/// <summary>
/// Thousands of random swaps on seeded boards of several shapes: every move ends with a quiet board, each piece in
/// one cell, no destroyed piece left in a cell, the pool's counts balanced, and one turn end per counted move.
/// </summary>
public sealed class RandomSwapPropertyTests
{
    private static readonly (int dx, int dy)[] s_directions = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    public static TheoryData<string, int, int> Shapes => new()
    {
        { "plain 9 by 9", 1, 2500 },
        { "holes and blocks", 2, 2500 },
        { "sideways and up", 3, 2500 },
        { "teleport", 4, 2500 },
        { "columns into a sideways row", 5, 2500 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Random_swaps_always_settle_into_a_sound_board(string shape, int seed, int swaps)
    {
        using var board = Build(shape, seed);
        // The move limit is raised so that 2500 swaps cannot use it up.
        board.Level.levelData!.limit = int.MaxValue;
        Assert.True(board.RunUntilQuiet(60), shape + " did not fill: " + board.Describe());
        var random = new Random(seed);
        var turns = 0;
        var turnTimes = new List<float>();
        void OnTurn()
        {
            turns++;
            turnTimes.Add(board.Test.Engine.Time.Time);
        }
        LevelManager.OnTurnEnd += OnTurn;
        try
        {
            for (var move = 0; move < swaps; move++)
            {
                var (col, row, dx, dy) = PickSwap(board, random);
                var (movesBefore, turnsBefore) = (board.Level.moveID, turns);
                board.Drag(col, row, dx, dy);
                Assert.True(board.RunUntilQuiet(30), $"{shape} move {move} ({col},{row})+({dx},{dy}) did not settle: {board.Describe()}");
                AssertSound(board, shape, move);
                // A swap that is taken back adds 0 to both sides and one that stands adds 1, so a
                // missing or doubled turn end shows up at the move that caused it.
                Assert.True(turns - turnsBefore == board.Level.moveID - movesBefore, $"{shape} move {move}: {turns - turnsBefore} turn ends, moves {board.Level.moveID - movesBefore} at {string.Join(",", turnTimes.TakeLast(3))} ");
            }
        }
        finally
        {
            LevelManager.OnTurnEnd -= OnTurn;
        }
    }

    private static PlayBoard Build(string shape, int seed)
    {
        var rows = Enumerable.Repeat(string.Join(' ', Enumerable.Repeat(".", 9)), 9).ToArray();
        Action<SquareBlocks, int, int>? design = shape switch
        {
            "holes and blocks" => (b, col, row) =>
            {
                if ((col, row) is (0, 8) or (8, 8) or (4, 4)) b.block = SquareTypes.NONE;
                if ((col, row) is (2, 3) or (6, 5)) b.block = SquareTypes.SolidBlock;
            },
            "sideways and up" => (b, col, row) =>
            {
                // Row 0 runs right as far as column 8, where the direction becomes (0, -1); column
                // 0 below it gets (0, 1) with an entry at its far end, row 8. Only (0, 0) and (0,
                // 8) are left as entries.
                if (row == 0) b.direction = col < 8 ? new Vector2(1, 0) : new Vector2(0, -1);
                b.enterSquare = row == 0 && col == 0;
                if (col == 0 && row > 0)
                {
                    b.direction = new Vector2(0, 1);
                    b.enterSquare = row == 8;
                }
            },
            "columns into a sideways row" => (b, col, row) =>
            {
                if (row == 8 && col < 8) b.direction = new Vector2(1, 0);
            },
            "teleport" => (b, col, row) =>
            {
                // Links (4, 4) to (4, 6) across the gap made at (4, 5).
                if (col == 4 && row == 4) b.teleportCoordinatesLinked = new Vector2Int(4, 6);
                if (col == 4 && row == 5) b.block = SquareTypes.NONE;
            },
            _ => null,
        };
        // The last argument is a thirtieth of a second in ticks, 333,333 after integer division.
        return new PlayBoard(seed, rows, design, TimeSpan.TicksPerSecond / 30);
    }

    private static (int col, int row, int dx, int dy) PickSwap(PlayBoard board, Random random)
    {
        var cols = board.Board.fieldData.maxCols;
        var rows = board.Board.fieldData.maxRows;
        // Draws again until both cells hold a piece, so a missing or empty neighbour is passed
        // over; the loop ends only if some two neighbours hold pieces.
        while (true)
        {
            var col = random.Next(cols);
            var row = random.Next(rows);
            var (dx, dy) = s_directions[random.Next(4)];
            if (board.Board.GetSquare(col, row)?.Item is null) continue;
            if (board.Board.GetSquare(col + dx, row + dy)?.Item is null) continue;
            return (col, row, dx, dy);
        }
    }

    private static void AssertSound(PlayBoard board, string shape, int move)
    {
        var where = $"{shape} move {move}: ";
        var cells = board.Board.squaresArray.Where(s => s is not null).Select(s => s!).ToList();
        var held = cells.Where(s => s.Item is not null).Select(s => s.Item!).ToList();
        Assert.True(held.Count == held.Distinct().Count(), where + "a piece in two cells");
        foreach (var cell in cells.Where(s => s.Item is not null))
        {
            var item = cell.Item!;
            // The link must agree both ways: the cell holds the piece and the piece names the
            // cell.
            Assert.True(item.square == cell, where + item.Name + " thinks it is elsewhere");
            var (at, home) = (item.Transform.Position, cell.GetPosition());
            Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(home.X, home.Y)) < 0.01f, where + item.Name + " rests off its cell " + cell);
            Assert.True(item.SceneObject.ActiveSelf && board.Pooler.IsOut(item.SceneObject) && !item.destroying,
                where + "cell " + cell + " holds a destroyed piece");
        }
        Assert.Empty(board.Level.CombineManager.GetCombines(board.Board));
        // Only the tags of pieces are compared, "Item" and the names in ItemsTypes. A higher out
        // count means a piece left the board without being returned, a lower one that the pool
        // counts a held piece as returned.
        foreach (var tag in board.Pooler.Tags.Where(t => t == "Item" || Enum.TryParse<ItemsTypes>(t, out _)))
            Assert.True(board.Pooler.OutCount(tag) == held.Count(i => i.SceneObject.Tag == tag),
                where + $"pool counts {board.Pooler.OutCount(tag)} {tag} out, board holds {held.Count(i => i.SceneObject.Tag == tag)}");
        Assert.False(board.Level.DragBlocked, where + "input left blocked");
    }
}
