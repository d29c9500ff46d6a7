/*
 * Runs a Lua script against a real board to show that the bindings of the host, toolkit and
 * match-3 libraries work together in one LuaState. The constructor binds them, the test builds a
 * board in the world, and the script returns its findings as one list that is compared value by
 * value.
 */
using HoneyDrops.Scripts.Core;
using Kelvane.Lua;
using Kelvane.Match3.Tests.Support;

namespace Kelvane.Match3.Tests.Lua;

/// <summary>Scripts reach the level manager, the level data and the board through the generated bindings.</summary>
public class LuaReachTests : IDisposable
{
    private readonly Match3World _world = new();
    private readonly LuaState _lua = new();

    public LuaReachTests()
    {
        // Bind returns the clashes between the three sets of bindings, and the test cannot go on
        // unless there are none.
        var clashes = _lua.Bind(Kelvane.Host.LuaBindings.Create().Concat(Kelvane.Toolkit.LuaBindings.Create()).Concat(Kelvane.Match3.LuaBindings.Create()));
        Assert.Empty(clashes);
    }

    public void Dispose()
    {
        _lua.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void A_script_reads_the_board_sets_the_state_and_hears_the_events()
    {
        var level = Levels.Plain(4, 3);
        _world.Board(level);
        _world.Test.RunUntil(() => _world.Manager.GameStatus == GameState.WaitForPopup, 5);

        // The handler hears only the first change to Map, because it is removed before the second,
        // so heard is 1. The nine squares around (1, 2) count the full 3 by 3 block, although row
        // 2 is the last row of this board. Lua integers come back as long, and nil as null.
        var result = _lua.DoString("""
            local lm = LevelManager.THIS
            local board = lm.field
            local cell = board:GetSquare(1, 2, false)
            local around = lm:GetSquaresAroundSquare(cell)
            local heard = 0
            local h = LevelManager.OnMapState:Add(function() heard = heard + 1 end)
            lm.gameStatus = GameState.Map
            LevelManager.OnMapState:Remove(h)
            lm.gameStatus = GameState.Map
            return heard, lm.GameStatus, lm.levelData.maxCols, cell.row, cell.type, around.Count,
                   SquareTypes.EmptySquare, LevelManager.GetGameStatus(), LevelData.THIS
            """);

        Assert.Equal([1L, 0L, 4L, 2L, 1L, 9L, 1L, 0L, null], result);
    }
}
