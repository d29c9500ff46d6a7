/*
 * Loads shipped level sources, rebuilds the first field of each as a PlayBoard and plays the
 * tutorial's moves on it in order. Levels pairs a level with its tutorial number, and that number
 * picks the moves from s_steps. The steps of a tutorial share one board, so a bonus made by one
 * step is there for the next to use, and each step begins once the board is quiet.
 */
using System.Text;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;
using Kelvane.ContentBuilder.Levels;
using Kelvane.Match3.Tests.Items;
using Kelvane.Match3.Tests.Level;

namespace Kelvane.Match3.Tests.Tutorial;

/// <summary>
/// The shipped tutorial levels' hand-placed boards do what their tutorial shows: each step's move, played on the
/// real board, makes the bonus the next step points at.
/// </summary>
public sealed class ShippedTutorialLevelTests
{
    /// <summary>One tutorial step: the piece to move, the move in board terms (dy = 1 is one row down; none = a double tap), and the bonus then expected.</summary>
    private sealed record Step(int Col, int Row, int Dx, int Dy, string? Expect = null, int ExpectCol = 0, int ExpectRow = 0);

    public static TheoryData<int, int> Levels => new() { { 1, 1 }, { 3, 2 }, { 5, 3 }, { 7, 4 }, { 9, 5 } };

    /// <summary>
    /// Keys are tutorial numbers, not level numbers. The expected cell need not be the one the
    /// piece was moved to: in tutorial 4 the piece at (8, 4) goes down to (8, 5), yet M is expected
    /// at (8, 6). A step without Expect is checked by its score alone.
    /// </summary>
    private static readonly Dictionary<int, Step[]> s_steps = new()
    {
        [1] = [new(2, 2, -1, 0)],
        [2] = [new(7, 0, 0, 1, "H", 7, 1), new(7, 1, 1, 0), new(0, 3, 1, 0, "V", 1, 4), new(1, 4, 0, 0)],
        [3] = [new(9, 1, -1, 0, "P", 8, 2), new(8, 2, 1, 0), new(0, 2, 1, 0, "P", 1, 2), new(1, 2, 0, 0)],
        [4] = [new(8, 4, 0, 1, "M", 8, 6), new(8, 6, -1, 0), new(0, 4, 0, 1, "M", 0, 6), new(0, 6, 0, 0)],
        [5] = [new(5, 6, 0, -1, "C", 5, 5), new(5, 5, 0, 1)],
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_step_of_the_levels_tutorial_plays_out_on_its_board(int levelNumber, int tutorial)
    {
        var level = Shipped(levelNumber);
        Assert.Equal(tutorial, level.selectedTutorial);
        var field = level.fields[0];
        var rows = Enumerable.Range(0, field.maxRows)
            .Select(r => string.Join(' ', Enumerable.Range(0, field.maxCols).Select(c => field.GetBlock(r, c)!.item!.Color.ToString(System.Globalization.CultureInfo.InvariantCulture))))
            .ToArray();
        // GetBlock takes the row first, while this callback receives the column first, so the
        // arguments change places.
        using var board = new PlayBoard(5, rows, (cell, col, row) => cell.block = field.GetBlock(row, col)!.block);
        Assert.True(board.RunUntilQuiet(), "the board starts with a match: " + board.Describe());
        // A board that starts with a match would also go quiet in the end, so the unchanged
        // picture is what proves that nothing was cleared or refilled.
        Assert.Equal(rows, board.Picture());

        foreach (var step in s_steps[tutorial])
        {
            // The score builds up over the steps, so each move is compared with the value just
            // before it.
            var before = LevelManager.Score;
            if (step.Dx == 0 && step.Dy == 0) board.ItemAt(step.Col, step.Row)!.DoubleClick();
            else board.Drag(step.Col, step.Row, step.Dx, step.Dy);
            Assert.True(board.RunUntilQuiet(), board.Describe());
            Assert.True(LevelManager.Score > before, $"tutorial {tutorial}: the move of {step.Col},{step.Row} matched nothing: {string.Join(" / ", board.Picture())}");
            if (step.Expect is { } bonus)
                Assert.True(PlayBoard.Token(board.ItemAt(step.ExpectCol, step.ExpectRow)!).StartsWith(bonus, StringComparison.Ordinal),
                    $"tutorial {tutorial}: no {bonus} at {step.ExpectCol},{step.ExpectRow}: {string.Join(" / ", board.Picture())}");
        }
    }

    private static LevelData Shipped(int number)
    {
        var root = ShippedLevelTests.RepositoryRoot();
        // The goal catalogue is read first because turning the level's source text into JSON needs
        // it; LevelJson then builds the level from that JSON.
        var catalogue = GoalCatalogue.Read(File.ReadAllBytes(Path.Combine(root, "content", "mainapp", GoalCatalogue.SourcePath)));
        var source = File.ReadAllText(Path.Combine(root, "content", "mainapp", "archives", "mainapp_honey_level_" + number, $"Level_{number}{LevelSource.Suffix}"));
        return LevelJson.Read(Encoding.UTF8.GetString(LevelSource.ToJson(source, number, catalogue)), "Level_" + number);
    }
}
