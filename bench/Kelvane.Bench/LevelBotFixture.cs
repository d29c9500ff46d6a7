using System.Numerics;
using System.Text;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Level;
using HoneyDrops.Scripts.TargetScripts.TargetSystem;
using Kelvane.LevelBot.Levels;

namespace Kelvane.Bench;

/// <summary>
/// The level the bot's throughput is measured on: 9 by 9 cells, 5 colours, 25 moves and a score goal out of reach,
/// so every game plays all 25 moves.
/// </summary>
internal static class LevelBotFixture
{
    public const int Moves = 25;

    /// <summary>The level as the level file a designer would hand the bot.</summary>
    public static string Json()
    {
        const int side = 9;
        var level = new LevelData(1)
        {
            colorLimit = 5,
            limit = Moves,
            limitType = LIMIT.MOVES,
            star1 = 1_000_000,
            star2 = 2_000_000,
            star3 = 3_000_000,
            target = new TargetContainer { name = "Stars" },
        };
        var field = new FieldData { maxCols = side, maxRows = side, levelSquares = new SquareBlocks[side * side] };
        for (var i = 0; i < field.levelSquares.Length; i++)
            field.levelSquares[i] = new SquareBlocks { position = new Vector2Int(i % side, i / side), direction = new Vector2(0, -1), enterSquare = i < side };
        level.fields.Add(field);
        return LevelJson.Write(level);
    }

    public static BotLevel Level() => new("bench 9x9", 1, LevelArchive.Pack(1, Encoding.UTF8.GetBytes(Json())), null);
}
