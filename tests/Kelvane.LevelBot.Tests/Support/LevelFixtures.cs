using System.Numerics;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Level;
using HoneyDrops.Scripts.TargetScripts.TargetSystem;

namespace Kelvane.LevelBot.Tests.Support;

/// <summary>Small level files for the bot: plain boards flowing down, a score goal, written as the level archive's JSON.</summary>
internal static class LevelFixtures
{
    /// <summary>
    /// A cols by rows board of <paramref name="colours"/> colours with <paramref name="moves"/> moves, won at a score
    /// of <paramref name="goalScore"/> (the three-star threshold of the "Stars" goal).
    /// </summary>
    public static LevelData Level(int number, int cols = 7, int rows = 7, int colours = 5, int moves = 10, int goalScore = 500)
    {
        var level = new LevelData(number)
        {
            colorLimit = colours,
            limit = moves,
            limitType = LIMIT.MOVES,
            star1 = Math.Max(1, goalScore / 5),
            star2 = Math.Max(1, goalScore / 2),
            star3 = goalScore,
            target = new TargetContainer { name = "Stars", Description = "Reach the score" },
        };
        var field = new FieldData { maxCols = cols, maxRows = rows, levelSquares = new SquareBlocks[cols * rows] };
        for (var row = 0; row < rows; row++)
            for (var col = 0; col < cols; col++)
                field.levelSquares[col + cols * row] = new SquareBlocks
                {
                    position = new Vector2Int(col, row),
                    direction = new Vector2(0, -1),
                    enterSquare = row == 0,
                };
        level.fields.Add(field);
        return level;
    }

    /// <summary>Won by the first match of any move.</summary>
    public static LevelData AlwaysWon(int number) => Level(number, goalScore: 1);

    /// <summary>One move and a score no move reaches.</summary>
    public static LevelData NeverWon(int number) => Level(number, moves: 1, goalScore: 10_000_000);

    public static string Write(string folder, LevelData level, string? fileName = null)
    {
        var path = Path.Combine(folder, fileName ?? $"Level_{level.levelNum}.json");
        File.WriteAllText(path, LevelJson.Write(level));
        return path;
    }
}
