using System.Text;
using HoneyDrops.Scripts.Level;
using Kelvane.ContentBuilder.Levels;
using Kelvane.Engine.Assets;

namespace Kelvane.LevelBot.Levels;

/// <summary>Packs a level document as the content builder does: the data asset "Level_N" alone in its archive.</summary>
internal static class LevelArchive
{
    public static byte[] Pack(int number, byte[] json) => new PackedArchiveWriter()
        .AddAsset(ScriptableLevelManager.AssetName(number), AssetKind.Data, ScriptableLevelManager.AssetName(number) + ".data.json", json)
        .ToArray();

    /// <summary>
    /// Reads a level document with the game's level reader and packs it under its own level number; a document the
    /// reader refuses gives a refused level carrying the reader's message.
    /// </summary>
    /// <summary>
    /// Converts a compact level source ("Level_N.level.txt") as the content builder does and packs it; a source the
    /// converter refuses gives a refused level carrying its message.
    /// </summary>
    public static BotLevel FromSource(string name, byte[] source, int number, GoalCatalogue goals)
    {
        try
        {
            return new BotLevel(name, number, Pack(number, LevelSource.ToJson(Encoding.UTF8.GetString(source), number, goals)), null);
        }
        catch (FormatException error)
        {
            return BotLevel.Refused(name, number, $"{name}: {error.Message}");
        }
    }

    public static BotLevel FromJson(string name, byte[] json, int fallbackNumber)
    {
        try
        {
            var level = LevelJson.Read(json, name);
            var number = level.levelNum > 0 ? level.levelNum : fallbackNumber;
            return new BotLevel(name, number, Pack(number, json), null);
        }
        catch (LevelFormatException error)
        {
            return BotLevel.Refused(name, fallbackNumber, error.Message);
        }
    }
}
