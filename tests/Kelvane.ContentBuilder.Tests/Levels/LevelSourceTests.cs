/*
 * Checks the conversion of the text level format into the JSON that the game's level reader loads.
 * Most tests pass a source through Read, which converts it and reads it back, then assert on the
 * resulting LevelData. Malformed sources go straight to LevelSource.ToJson and must fail with a
 * reason. The last test runs the whole build and opens the packed archive, to show that the same
 * conversion and the same errors come through there.
 */
using System.Text;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;
using Kelvane.ContentBuilder.Build;
using Kelvane.ContentBuilder.Levels;
using Kelvane.ContentBuilder.Signing;
using Kelvane.Engine.Assets;

namespace Kelvane.ContentBuilder.Tests.Levels;

/// <summary>Level sources become the game's level format: every cell form, the header, and the errors with their lines.</summary>
public sealed class LevelSourceTests
{
    /// <summary>
    /// The order of the entries matters: a level's targetIndex is the position of its goal here, so
    /// BoxBlock gives 0 and Stars gives 2, and tests assert both. SpoonBlock is left out on
    /// purpose, because one malformed case needs a goal that the catalogue lacks.
    /// </summary>
    private const string Catalogue = """
        { "targets": [
          { "name": "BoxBlock", "Description": "Break all the boxes", "defaultTargets": ["BoxBlock"] },
          { "name": "CollectItems", "Description": "Collect the pieces", "defaultTargets": ["Item0", "Item1"] },
          { "name": "Stars", "Description": "Reach the stars", "defaultTargets": [] },
          { "name": "CakeSquare", "defaultTargets": ["CakeSquare"] },
          { "name": "Ingredients", "defaultTargets": ["INGREDIENT"] }
        ] }
        """;

    private static readonly GoalCatalogue Goals = GoalCatalogue.Read(Encoding.UTF8.GetBytes(Catalogue));

    /// <summary>
    /// Goes through the JSON and back, so an assertion covers both the writer and the game's
    /// reader. A wrong value can therefore come from either side. The default number 4 is what the
    /// header test expects as levelNum and in the name.
    /// </summary>
    private static LevelData Read(string source, int number = 4) =>
        LevelJson.Read(LevelSource.ToJson(source, number, Goals), "Level_" + number);

    /// <summary>
    /// The map has four columns and three rows, and nearly every cell shows a different form.
    /// Changing one cell can break several assertions, since some cells are checked for block,
    /// obstacle, item and direction in separate lines.
    /// </summary>
    [Fact]
    public void A_source_gives_the_header_the_goal_of_the_catalogue_and_every_cell_form()
    {
        var level = Read("""
            # a comment line
            goal BoxBlock
            time 90
            colors 6
            stars 100 200 300   # a comment after a value
            marmalade
            tutorial 2
            board no-reshuffle bomb-timer 7
              .:3  b2   .+w>  _
              j+w  .*   .:H4  .:X
              .+@  .:C  .^    .<
            teleport 0,0 -> 3,2
            """);

        // The time line sets both the kind of limit and its value, so 90 comes back with
        // LIMIT.TIME.
        Assert.Equal(("Level 4", 4, LIMIT.TIME, 90, 6), (level.Name, level.levelNum, level.limitType, level.limit, level.colorLimit));
        Assert.Equal((100, 200, 300, true, 2), (level.star1, level.star2, level.star3, level.enableMarmalade, level.selectedTutorial));
        Assert.Equal(("BoxBlock", 0, "Break all the boxes"), (level.target!.name, level.targetIndex, level.target.Description));
        Assert.Equal(["BoxBlock"], level.target.defaultTargets);
        // The count is the number of matching cells, not of layers: the single b2 cell has two
        // layers and still counts as 1.
        Assert.Equal(("BoxBlock", 1), (level.subTargetsContainers.Single().targetPrefab, level.subTargetsContainers[0].count));

        var board = Assert.Single(level.fields);
        Assert.Equal((4, 3, true, 7), (board.maxCols, board.maxRows, board.noRegenLevel, board.bombTimer));
        // GetBlock takes the row first, while sources, teleports and positions put the column
        // first. This helper swaps them so that the assertions read in the order of the source.
        SquareBlocks At(int c, int r) => board.GetBlock(r, c)!;
        Assert.Equal((SquareTypes.EmptySquare, 1, ItemsTypes.NONE, 3), (At(0, 0).block, At(0, 0).blockLayer, At(0, 0).item!.ItemType, At(0, 0).item!.Color));
        Assert.Equal((SquareTypes.BoxBlock, 2), (At(1, 0).block, At(1, 0).blockLayer));
        // The arrow after the stacked wire belongs to the square, so one cell carries an obstacle
        // and a direction. Directions use a y axis that points up although rows count downwards:
        // '^' gives (0, 1), and a cell without an arrow gets (0, -1), which is down.
        Assert.Equal((SquareTypes.WireBlock, 1, 1f, 0f), (At(2, 0).obstacle, At(2, 0).obstacleLayer, At(2, 0).direction.X, At(2, 0).direction.Y));
        Assert.Equal((SquareTypes.NONE, 0), (At(3, 0).block, At(3, 0).blockLayer));
        Assert.Equal((SquareTypes.JellyBlock, SquareTypes.WireBlock), (At(0, 1).block, At(0, 1).obstacle));
        Assert.Equal((ItemsTypes.HORIZONTAL_STRIPED, 4), (At(2, 1).item!.ItemType, At(2, 1).item!.Color));
        Assert.Equal(ItemsTypes.INIT_EMPTY, At(3, 1).item!.ItemType);
        Assert.Equal(SquareTypes.SpiralBlock, At(0, 2).obstacle);
        Assert.Equal(ItemsTypes.MULTICOLOR, At(1, 2).item!.ItemType);
        Assert.Equal((0f, 1f), (At(2, 2).direction.X, At(2, 2).direction.Y));
        Assert.Equal((-1f, 0f), (At(3, 2).direction.X, At(3, 2).direction.Y));
        Assert.Equal((0f, -1f), (At(0, 1).direction.X, At(0, 1).direction.Y));
        // Only the cell marked '*' is an enter point. One mark anywhere turns off the default of
        // the topmost cell in each column.
        Assert.Equal([new Vector2Int(1, 1)], board.levelSquares.Where(s => s.enterSquare).Select(s => s.position));
        // The one teleport line is stored at both ends: the source cell holds its destination, and
        // the destination holds the way back.
        Assert.Equal(new Vector2Int(3, 2), At(0, 0).teleportCoordinatesLinked);
        Assert.Equal(new Vector2Int(0, 0), At(3, 2).teleportCoordinatesLinkedBack);
        Assert.Equal(new Vector2Int(2, 1), At(2, 1).position);
    }

    [Fact]
    public void Without_enter_marks_the_topmost_cell_of_each_column_is_an_enter_point()
    {
        var board = Read("""
            goal Stars
            board
              _  .  .
              .  _  .
              .  .  .
            """).fields[0];
        // Holes are skipped when looking for the top of a column. Column 0 starts with a hole, so
        // its enter point is (0, 1), while the hole in the middle of column 1 changes nothing. The
        // expected order is row by row, not column by column.
        Assert.Equal([new Vector2Int(1, 0), new Vector2Int(2, 0), new Vector2Int(0, 1)], board.levelSquares.Where(s => s.enterSquare).Select(s => s.position));
    }

    [Fact]
    public void Cakes_link_their_four_cells_to_the_first_and_sub_levels_and_collected_pieces_come_through()
    {
        var level = Read("""
            goal CakeSquare
            board
              .+c2 .+c2 .
              .+c2 .+c2 .
            board
              .  .
            """);
        var cake = level.fields[0];
        // The pairs are column and row, swapped for GetBlock. The four cells are numbered row by
        // row, so the cell to the right of the first is 1 and the one below it is 2.
        Assert.Equal([0, 1, 2, 3], new[] { (0, 0), (1, 0), (0, 1), (1, 1) }.Select(p => cake.GetBlock(p.Item2, p.Item1)!.subIndex));
        Assert.All(new[] { (0, 0), (1, 0), (0, 1), (1, 1) }, p => Assert.Equal(new Vector2Int(0, 0), cake.GetBlock(p.Item2, p.Item1)!.subManagerPosition));
        // A cell outside the cake must hold None rather than (0, 0), which would be a link to the
        // top left cell.
        Assert.Equal(Vector2Int.None, cake.GetBlock(0, 2)!.subManagerPosition);
        // Each board line opens a further sub level, numbered from 0 in source order.
        Assert.Equal([0, 1], level.fields.Select(f => f.subLevel));

        var collect = Read("""
            goal CollectItems
            collect Item0 12, Item1 3
            board
              .  .
            """);
        Assert.Equal([("Item0", 12), ("Item1", 3)], collect.subTargetsContainers.Select(s => (s.targetPrefab, s.count)));

        var ingredients = Read("""
            goal Ingredients
            collect INGREDIENT 3
            board ingredients 1
              .:I  .
            board ingredients 2
              .    .
            board
              .    .
            """);
        // The counts follow the boards in order, and a board without the option gives 0. The next
        // line shows that the list can be longer than the boards: a level with one board and no
        // ingredients still has two zeros.
        Assert.Equal([1, 2, 0], ingredients.ingrCountTarget);
        Assert.Equal([0, 0], collect.ingrCountTarget);
    }

    [Theory]
    [InlineData("board\n  .", "the level has no goal line")]
    [InlineData("goal Stars", "the level has no board")]
    [InlineData("goal Nothing\nboard\n  .", "unknown goal \"Nothing\"")]
    [InlineData("goal SpoonBlock\nboard\n  .", "the goal catalogue (resources/Levels/TargetEditorScriptable.data.json) has no goal \"SpoonBlock\"")]
    [InlineData("goal BoxBlock\nboard\n  .", "goal BoxBlock but no board holds a BoxBlock cell")]
    [InlineData("goal CollectItems\nboard\n  .", "a CollectItems level says what to collect")]
    [InlineData("goal Stars\ncollect Item0 3\nboard\n  .", "collect belongs to CollectItems and Ingredients levels, not Stars")]
    [InlineData("goal Stars\nspeed 3\nboard\n  .", "line 2: unknown line \"speed\"")]
    [InlineData("goal Stars\nmoves 0\nboard\n  .", "line 2: 0 moves: write 1 to 100000")]
    [InlineData("goal Stars\nstars 300 200 100\nboard\n  .", "line 2: the star scores rise")]
    [InlineData("goal Stars\ntutorial 6\nboard\n  .", "line 2: 6 tutorials: write 1 to 5")]
    [InlineData("goal Stars\nboard\n  . .\n  .", "line 4: map row 1 has 1 cells, row 0 has 2")]
    [InlineData("goal Stars\nboard\n  . k", "line 3: cell \"k\": a cell starts with a kind letter")]
    [InlineData("goal Stars\nboard\n  . .!", "line 3: cell \".!\": '!' is not a stacked kind")]
    [InlineData("goal Stars\nboard\n  .:7", "line 3: cell \".:7\": colour 7: the colours are 0 to 5")]
    [InlineData("goal Stars\nboard\n  .:Q", "line 3: cell \".:Q\": a piece is a colour digit or a piece letter")]
    [InlineData("goal Stars\nboard\n  _:1", "line 3: cell \"_:1\": a hole ('_') holds nothing")]
    [InlineData("goal Stars\nboard\n  .+.", "line 3: cell \".+.\": '+' stacks a block kind")]
    [InlineData("goal Stars\nboard\n  b0", "line 3: cell \"b0\": 0 layers")]
    [InlineData("goal Stars\nboard\n  .+c .", "the cake at 0,0 is not a 2 by 2 group")]
    [InlineData("goal Stars\nboard\n  . .\nteleport 0,0 -> 5,0", "line 4: teleport to (5, 0) is off the board")]
    [InlineData("goal Stars\nboard\n  . _\nteleport 0,0 -> 1,0", "line 4: a teleport joins two cells, not holes")]
    [InlineData("goal Stars\nteleport 0,0 -> 1,0", "line 2: a teleport belongs to a board")]
    [InlineData("goal Stars\nboard\n  . .\nteleport 0,0 to 1,0", "line 4: write teleport COL,ROW -> COL,ROW")]
    [InlineData("goal Stars\nboard sideways\n  .", "line 2: unknown board option \"sideways\"")]
    [InlineData("goal Stars\nboard ingredients 2\n  .", "a board's ingredients belong to an Ingredients level")]
    public void A_malformed_source_is_refused_with_its_line_and_reason(string source, string reason)
    {
        var error = Assert.Throws<FormatException>(() => LevelSource.ToJson(source, 1, Goals));
        // Only a part of the message is compared, so wording around the reason may change without
        // breaking a case.
        Assert.Contains(reason, error.Message);
    }

    /// <summary>
    /// Numbers start at 1, so Level_0 is no level source. A wrong prefix, a wrong extension or a
    /// number that does not parse gives null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("Level_12.level.txt", 12)]
    [InlineData("Level_0.level.txt", null)]
    [InlineData("Level_x.level.txt", null)]
    [InlineData("Level_3.data.json", null)]
    [InlineData("Other_3.level.txt", null)]
    public void The_level_number_comes_from_the_file_name(string name, int? number) => Assert.Equal(number, LevelSource.NumberOf(name));

    [Fact]
    public void The_builder_packs_a_level_source_as_the_level_asset_and_stops_at_a_bad_one()
    {
        using var folder = new TempFolder();
        SigningKeyStore.CreateKey(folder["key.pem"]);
        // The catalogue is written as a resource of the same content folder, because the build
        // takes its goals from there and not from the static field above.
        SampleContent.WriteTo(folder["content"], new Dictionary<string, string>
        {
            ["mainapp/resources/Levels/TargetEditorScriptable.data.json"] = Catalogue,
            ["mainapp/archives/mainapp_honey_level_2/Level_2.level.txt"] = "goal Stars\nmoves 12\nboard\n  . . .\n  . . .\n",
        });
        var options = new BuildOptions(folder["content"], folder["out"]) { SigningKeyPath = folder["key.pem"] };
        var built = ContentBuild.Run(options, TextWriter.Null);
        Assert.True(built.Succeeded, built.Error);
        var files = ZipEntries.Files(File.ReadAllBytes(folder["out/install/mainapp.zip"]));
        // The archive carries the name of its source folder, and the asset inside is found by the
        // file name without .level.txt.
        var asset = PackedArchive.Open(files["mainapp/mainapp_honey_level_2.abpack"])!.LoadAsset<DataAsset>("Level_2")!;
        var level = LevelJson.Read(asset.Bytes, "Level_2");
        // Level number 2 comes from the file name, as the source does not state it, and
        // targetIndex 2 is the place of Stars in the catalogue.
        Assert.Equal((2, 12, 3, "Stars", 2), (level.levelNum, level.limit, level.fields[0].maxCols, level.target!.name, level.targetIndex));

        // Overwrites the good source with one whose map holds an unknown cell on its third line.
        // The error of the build must put the file name in front of the converter's own message.
        SampleContent.Write(folder["content"], "mainapp/archives/mainapp_honey_level_2/Level_2.level.txt", "goal Stars\nboard\n  . x\n");
        var failed = ContentBuild.Run(options with { Force = true }, TextWriter.Null);
        Assert.False(failed.Succeeded);
        Assert.Contains("Level_2.level.txt: line 3: cell \"x\"", failed.Error);
    }
}
