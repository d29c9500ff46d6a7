/*
 * Checks the JSON form of a level in both directions and the errors given for malformed text. One
 * test writes a level, reads it back and compares the two, and another reads a nearly empty
 * document to pin the defaults. The malformed cases come from a table whose first column is either
 * a whole document or a short "key=value" edit. Apply turns that column into JSON text,
 * LevelJson.Read must refuse it, and the exception is compared with the field and text in the same
 * row.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;
using Kelvane.Match3.Tests.Support;

namespace Kelvane.Match3.Tests.Level;

public class LevelJsonTests
{
    [Fact]
    public void A_written_level_reads_back_field_for_field()
    {
        var level = Levels.Plain(3, 2, number: 4, colorLimit: 6, subLevels: 2);
        level.limitType = LIMIT.TIME;
        level.limit = 90;
        level.star3 = 900;
        level.target = new HoneyDrops.Scripts.TargetScripts.TargetSystem.TargetContainer { name = "Stars", defaultTargets = ["a"] };
        // The cell's values differ from the defaults pinned in the next test (layer 1, direction
        // (0, -1), no teleport link), so a field that was dropped on the way could not pass by
        // falling back to its default.
        level.With(1, 1, b =>
        {
            b.block = SquareTypes.WireBlock;
            b.blockLayer = 2;
            b.obstacle = SquareTypes.SolidBlock;
            b.obstacleLayer = 3;
            b.direction = new Vector2(1, 0);
            b.teleportCoordinatesLinked = new Vector2Int(0, 0);
            b.item = new ItemForEditor { ItemType = ItemsTypes.TimeBomb, Color = 3, TargetMarmaladePositions = [new Vector2Int(2, 1)] };
        });

        var read = LevelJson.Read(level.Json(), "level.json");

        // The level was created with two sub-levels, and each is written as one entry of fields,
        // hence the count of 2.
        Assert.Equal((4, LIMIT.TIME, 90, 6, 900, 2), (read.levelNum, read.limitType, read.limit, read.colorLimit, read.star3, read.fields.Count));
        Assert.Equal("Stars", read.target!.name);
        var b = read.At(1, 1);
        Assert.Equal((SquareTypes.WireBlock, 2, SquareTypes.SolidBlock, 3), (b.block, b.blockLayer, b.obstacle, b.obstacleLayer));
        Assert.Equal((new Vector2(1, 0), new Vector2Int(0, 0)), (b.direction, b.teleportCoordinatesLinked));
        Assert.Equal((ItemsTypes.TimeBomb, 3, new Vector2Int(2, 1)), (b.item!.ItemType, b.item.Color, b.item.TargetMarmaladePositions[0]));
        // Comparing the whole text also covers fields that have no assertion of their own above.
        Assert.Equal(LevelJson.Write(read), level.Json());
    }

    [Fact]
    public void Missing_fields_keep_their_defaults()
    {
        // The first cell is an empty object and the second sets block to 0, so the test can tell
        // an absent field from an explicit zero: absent gives EmptySquare, zero gives NONE.
        var read = LevelJson.Read("""{"levelData": {"fields": [{"maxRows": 1, "maxCols": 2, "levelSquares": [{}, {"block": 0}]}]}}""", "f");

        Assert.Equal((25, 5, 100, 300, 500, LIMIT.MOVES), (read.limit, read.colorLimit, read.star1, read.star2, read.star3, read.limitType));
        Assert.Equal((SquareTypes.EmptySquare, 1, new Vector2(0, -1), Vector2Int.None), (read.At(0, 0).block, read.At(0, 0).blockLayer, read.At(0, 0).direction, read.At(0, 0).teleportCoordinatesLinked));
        // At takes column then row, so (1, 0) is the second cell of this board of one row and two
        // columns.
        Assert.Equal(SquareTypes.NONE, read.At(1, 0).block);
    }

    /// <summary>
    /// A new row needs a change that Apply understands, the exact path LevelFormatException.Field
    /// reports, and a fragment of the message. Faults in the document itself, before any field is
    /// reached, use "(document)" as their path.
    /// </summary>
    public static TheoryData<string, string, string> Malformed => new()
    {
        // change to a valid 2 by 2 level, field named in the error, text in the error
        { "{", "(document)", "not valid JSON" },
        { "[]", "(document)", "must be an object" },
        { "{}", "levelData", "missing" },
        { """{"levelData": {"limit": "ten"}}""", "levelData.limit", "\"ten\"" },
        { """{"levelData": {"limit": 2.5}}""", "levelData.limit", "2.5" },
        { """{"levelData": {"fields": []}}""", "levelData.fields", "at least one" },
        { "maxRows=0", "levelData.fields[0].maxRows", "0 is not a board size" },
        { "maxCols=65", "levelData.fields[0].maxCols", "65 is not a board size" },
        { "squares=3", "levelData.fields[0].levelSquares", "holds 3 cells" },
        { "block=15", "levelData.fields[0].levelSquares[1].block", "15 is not a SquareTypes" },
        { "obstacle=-1", "levelData.fields[0].levelSquares[1].obstacle", "-1 is not a SquareTypes" },
        { "blockLayer=-2", "levelData.fields[0].levelSquares[1].blockLayer", "-2 layers" },
        { "teleport=2,0", "levelData.fields[0].levelSquares[1].teleportCoordinatesLinked", "(2, 0) is off the 2 by 2 board" },
        { "itemType=14", "levelData.fields[0].levelSquares[1].item.ItemType", "14 is not a ItemsTypes" },
        { "limitType=2", "levelData.limitType", "2 is not a LIMIT" },
        { "enter=1", "levelData.fields[0].levelSquares[1].enterSquare", "true or false" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_level_is_refused_naming_the_file_the_field_and_the_value(string change, string field, string text)
    {
        var error = Assert.Throws<LevelFormatException>(() => LevelJson.Read(Apply(change), "Level_9.json"));

        // The field is compared exactly, index included, so the error has to lead to the one
        // faulty cell and not just to the list.
        Assert.Equal(field, error.Field);
        // The message has a fixed shape of file, field and then explanation, for example
        // "Level_9.json: levelData.limit: " followed by the text that mentions the value.
        Assert.StartsWith("Level_9.json: " + field + ": ", error.Message);
        Assert.Contains(text, error.Message);
    }

    /// <summary>A 2 by 2 level with one change: "key=value" edits the field or its cell 1, anything else is the whole text.</summary>
    private static string Apply(string change)
    {
        // An equals sign marks an edit, so a whole document placed in the table must not contain
        // one.
        if (!change.Contains('=')) return change;
        // Edits start from a level that is otherwise valid, which leaves the edited field as the
        // only thing the reader can object to.
        var root = JsonNode.Parse(Levels.Plain(2, 2).Json())!;
        var field = root["levelData"]!["fields"]![0]!;
        // Cell edits go to index 1, which is why the expected paths in the table say
        // levelSquares[1].
        var cell = field["levelSquares"]![1]!;
        var (key, value) = (change[..change.IndexOf('=')], change[(change.IndexOf('=') + 1)..]);
        switch (key)
        {
            case "maxRows" or "maxCols": field[key] = int.Parse(value); break;
            // The number after "squares=" is not used. Removing one of the four cells leaves the
            // three that the expected message mentions.
            case "squares": field["levelSquares"]!.AsArray().RemoveAt(0); break;
            // "2,0" becomes x 2 and y 0. Columns of a 2 by 2 board run from 0 to 1, so the link
            // points just past the edge.
            case "teleport": cell["teleportCoordinatesLinked"] = new JsonObject { ["x"] = int.Parse(value.Split(',')[0]), ["y"] = int.Parse(value.Split(',')[1]) }; break;
            case "itemType": cell["item"] = new JsonObject { ["ItemType"] = int.Parse(value) }; break;
            case "limitType": root["levelData"]!["limitType"] = int.Parse(value); break;
            // The value is written as a JSON number, so 1 tests that a number is not accepted in
            // place of a boolean.
            case "enter": cell["enterSquare"] = int.Parse(value); break;
            // The remaining keys, such as block, obstacle and blockLayer, are the cell's own JSON
            // names and are used unchanged. A misspelt key would add an unknown field instead of
            // editing one.
            default: cell[key] = int.Parse(value); break;
        }
        return root.ToJsonString();
    }
}
