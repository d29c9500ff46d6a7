/*
 * Plays policies on real games built from fixture levels. Started packs a level into an archive,
 * starts a game on it and lets the board settle; the tests then repeat a cycle of choosing a swap,
 * dragging it and running to rest. The greedy policy's copy is compared with its source by board
 * picture, score and move count.
 */
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;
using Kelvane.LevelBot.Levels;
using Kelvane.LevelBot.Play;
using Kelvane.LevelBot.Policies;
using Kelvane.LevelBot.Tests.Support;
using Kelvane.TestSupport;

namespace Kelvane.LevelBot.Tests;

/// <summary>The policies on a level in play: the moves they choose stand, and the greedy policy's copy is the same game.</summary>
public sealed class PolicyTests : IDisposable
{
    private readonly TempDirectory _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Start returns null when the level loaded, and the board must be at rest before a policy is
    /// asked for a move. The caller disposes the game.
    /// </summary>
    private BotGame Started(int seed, LevelData level)
    {
        var json = System.Text.Encoding.UTF8.GetBytes(LevelJson.Write(level));
        var path = Path.Combine(_data.Path, ScriptableLevelManager.ArchivePath(level.levelNum));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, LevelArchive.Pack(level.levelNum, json));
        var game = new BotGame(seed, _data.Path);
        Assert.Null(GamePlayer.Start(game, level.levelNum));
        Assert.True(GamePlayer.RunToRest(game));
        return game;
    }

    /// <summary>
    /// Writes the board as text, rows parted by "/": a plain item gives its colour number, a
    /// special one the first letter of its type, and a cell without an item a dot.
    /// </summary>
    private static string Picture(BotGame game)
    {
        var board = game.Board!;
        return string.Join("/", Enumerable.Range(0, board.fieldData.maxRows).Select(row => string.Concat(
            Enumerable.Range(0, board.fieldData.maxCols).Select(col => board.GetSquare(col, row)?.Item is { } item
                ? (item.currentType == ItemsTypes.NONE ? item.color.ToString(System.Globalization.CultureInfo.InvariantCulture) : item.currentType.ToString()[..1])
                : "."))));
    }

    [Theory]
    [InlineData("Hint")]
    [InlineData("Random")]
    public void Every_chosen_move_stands_and_counts(string kind)
    {
        // 30 moves and a goal of a million are meant to keep the game going through all eight
        // moves.
        using var game = Started(3, LevelFixtures.Level(1, moves: 30, goalScore: 1_000_000));
        var policy = Policies.Policies.Create(Enum.Parse<PolicyKind>(kind));
        for (var move = 1; move <= 8; move++)
        {
            var swap = policy.Choose(game);
            Assert.NotNull(swap);
            game.Drag(swap.Value);
            Assert.True(GamePlayer.RunToRest(game), game.DescribeBusy());
            // The counter must rise by one with each drag; a swap that was turned back would leave
            // it behind.
            Assert.Equal(move, game.Manager.moveID);
        }
        Assert.Null(game.Faults.FirstException);
    }

    [Fact]
    public void The_greedy_copy_of_a_game_holds_the_same_board_score_and_moves()
    {
        using var game = Started(5, LevelFixtures.Level(1, moves: 30, goalScore: 1_000_000));
        var hint = new HintPolicy();
        for (var move = 0; move < 4; move++)
        {
            game.Drag(hint.Choose(game)!.Value);
            Assert.True(GamePlayer.RunToRest(game));
        }
        // The condition is never true, so the game runs on for the full 0.5 and is copied after
        // that.
        game.RunUntil(() => false, 0.5);
        // LevelManager.Score is static, so the source game's value is taken before the copy
        // exists. Inside the block the same expression must give the copy's score, and after it
        // the source's again.
        var (picture, score, moves) = (Picture(game), LevelManager.Score, game.Manager.moveID);

        using (game.Engine.Enter())
        {
            using var copy = GreedyPolicy.Copy(game)!;
            Assert.Equal((picture, score, moves), (Picture(copy), LevelManager.Score, copy.Manager.moveID));
        }
        Assert.Equal(score, LevelManager.Score);
    }
}
