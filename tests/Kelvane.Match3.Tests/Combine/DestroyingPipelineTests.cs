/*
 * Checks the timing and the reach of piece destruction on small boards spelled out as rows of
 * kinds. The tests call DestroyingPipeline directly, or set off a bomb by DestroyItem or by taps,
 * then step simulated time and look at flags, the pool and the score. Piece objects go back to a
 * pool, so a destroyed piece has to be recognised by its destroying flag, its pool state or a
 * changed life.
 */
using System.Numerics;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using Kelvane.Match3.Tests.Items;

namespace Kelvane.Match3.Tests.Combine;

/// <summary>Bunches of pieces destroyed in order, with their waits, scores and callbacks; the area bomb's burst.</summary>
public sealed class DestroyingPipelineTests
{
    [Fact]
    public void Bunches_go_one_after_another_each_piece_after_its_wait_and_each_scores()
    {
        using var board = new PlayBoard(3, ["1 2 3 4", "2 3 4 1", "3 4 1 2"]);
        var a = board.ItemAt(0, 2)!;
        var b = board.ItemAt(1, 2)!;
        var c = board.ItemAt(2, 2)!;
        // The score is static, so the test compares against a value read beforehand: three pieces
        // add 30, which is 10 for one.
        var score = LevelManager.Score;
        var done = new List<string>();
        var pipeline = DestroyingPipeline.Instance;
        // The second bunch is queued before any time has run. With afterevery 0.2, b starts 0.2 s
        // after a; c then waits out b's 0.2 s plus its own before of 0.1 s, so it starts about 0.3
        // s after b.
        pipeline.DestroyItems([a, b], new Delays { afterevery = 0.2f }, () => done.Add("first"));
        pipeline.DestroyItems([c], new Delays { before = 0.1f }, () => done.Add("second"));
        var started = new Dictionary<Item, float>();
        board.Test.RunUntil(() =>
        {
            // Only the first sighting is stored. Looking at the pool as well as the flag catches a
            // piece that was already returned between two looks.
            foreach (var item in new[] { a, b, c })
                if ((item.destroying || !board.Pooler.IsOut(item.SceneObject)) && !started.ContainsKey(item))
                    started[item] = board.Test.Engine.Time.Time;
            return done.Count == 2;
        }, 5);
        Assert.Equal(["first", "second"], done);
        Assert.InRange(started[b] - started[a], 0.19f, 0.25f);
        Assert.InRange(started[c] - started[b], 0.29f, 0.36f);
        Assert.Equal(score + 30, LevelManager.Score);
        Assert.False(pipeline.IsBusy);
    }

    [Fact]
    public void An_area_bomb_clears_its_thirteen_cells_after_its_burst_and_nothing_else()
    {
        using var board = new PlayBoard(3, ["1 2 3 4 1", "2 3 4 1 2", "3 4 P1 2 3", "4 1 2 3 4", "1 2 3 4 1"]);
        var bomb = board.ItemAt(2, 2)!;
        var area = ItemDestroyAnimation.AreaOf13(board.At(2, 2));
        Assert.Equal(13, area.Count);
        var inside = area.Select(s => s.Item!).Where(i => i != bomb).ToList();
        var outside = board.Board.GetItems().Except(inside).Where(i => i != bomb).ToList();
        // A destroyed piece may be in a new life by the time of the check, with destroying false
        // again, so its generation is remembered here.
        var lives = inside.ToDictionary(i => i, i => i.generation);
        Assert.Equal(12, outside.Count);
        bomb.DestroyItem(true);
        // The burst holds the neighbours back: none is being destroyed at 0.2 s, and by 0.45 s
        // they all are or have been.
        board.Test.RunSeconds(0.2);
        Assert.All(inside, i => Assert.False(i.destroying));
        board.Test.RunSeconds(0.25);
        Assert.All(inside, i => Assert.True(i.destroying || !i.IsSameLife(lives[i]), i.Name));
        Assert.All(outside, i => Assert.False(i.destroying, i.Name));
        Assert.True(board.RunUntilQuiet(), board.Describe());
        Assert.False(board.Pooler.IsOut(bomb.SceneObject));
        Assert.Equal(25, board.Board.GetItems().Count);
    }

    [Fact]
    public void A_double_tap_on_an_area_bomb_fires_it_and_counts_the_move()
    {
        using var board = new PlayBoard(3, ["1 2 3 4 1", "2 3 4 1 2", "3 4 P1 2 3", "4 1 2 3 4", "1 2 3 4 1"]);
        var bomb = board.ItemAt(2, 2)!;
        var at = new Vector2(bomb.Transform.Position.X, bomb.Transform.Position.Y);
        board.Test.RunFrame();
        board.Level.PointerDown(at);
        board.Level.PointerUp();
        board.Test.RunSeconds(0.2);
        board.Level.PointerDown(at);
        board.Level.PointerUp();
        Assert.True(board.RunUntilQuiet(), board.Describe());
        Assert.Equal(1, board.Level.moveID);
        Assert.Equal(24, board.Level.levelData!.limit);
        Assert.False(board.Pooler.IsOut(bomb.SceneObject));
    }

    [Fact]
    public void A_plain_piece_tapped_twice_does_nothing()
    {
        using var board = new PlayBoard(3, ["1 2 3", "2 3 1"]);
        var piece = board.ItemAt(1, 1)!;
        piece.DoubleClick();
        board.Test.RunSeconds(0.5);
        Assert.Equal(0, board.Level.moveID);
        Assert.Same(piece, board.ItemAt(1, 1));
    }
}
