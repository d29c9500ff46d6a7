/*
 * Turns the text of a level into LevelData and then into checked JSON bytes. Parse walks the lines
 * once: header words set fields on the level, while a board line opens a board whose indented rows
 * and teleports are only collected. EndBoard closes that board at the next board line or at the
 * end of the text, and FillBoard then builds its cells, enter marks, cake groups and teleport
 * links. The goal is settled last, because SetGoal searches the finished boards. Mistakes surface
 * as FormatException, which SourceConverter reports against the source file.
 */
using System.Globalization;
using System.Text;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Level;
using HoneyDrops.Scripts.TargetScripts.TargetSystem;

namespace Kelvane.ContentBuilder.Levels;

/// <summary>
/// Reads the compact level source ("Level_N.level.txt"): a few header lines and one map per sub level, one
/// <see cref="CellToken"/> per cell. The result is the game's own <see cref="LevelData"/>, written into the
/// archive in the game's level format. See docs/content.md, "Level sources".
/// </summary>
public static class LevelSource
{
    public const string Suffix = ".level.txt";

    /// <summary>The goal kinds whose count comes from the board (every layer of the kind), not from the source.</summary>
    private static readonly HashSet<string> BoardGoals = ["BoxBlock", "RopeBlock", "SpoonBlock", "SolidBlock", "SugarSquare", "JellyBlock", "CakeSquare"];

    /// <summary>The level number of a source file name ("Level_12.level.txt" is 12), or null.</summary>
    public static int? NumberOf(string fileName)
    {
        // The prefix must match in case, the suffix need not. They cannot overlap, as the prefix
        // ends in '_' and the suffix has none, so the length taken below is never negative.
        if (!fileName.StartsWith("Level_", StringComparison.Ordinal) || !fileName.EndsWith(Suffix, StringComparison.OrdinalIgnoreCase)) return null;
        // Skips the 6 characters of "Level_": in "Level_12.level.txt", 18 - 6 - 10 leaves the 2
        // characters "12". Only digits pass, so a sign, a space or an empty number gives null, and
        // so does 0.
        return int.TryParse(fileName.AsSpan(6, fileName.Length - 6 - Suffix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null;
    }

    /// <summary>
    /// Level <paramref name="number"/> in the game's level format, read back with the game's own reader, so a
    /// source that converts also loads.
    /// </summary>
    /// <exception cref="FormatException">The source is malformed, or its result does not read back.</exception>
    public static byte[] ToJson(string text, int number, GoalCatalogue catalogue)
    {
        var json = Encoding.UTF8.GetBytes(LevelJson.Write(Parse(text, number, catalogue)));
        try
        {
            // The level read back is thrown away; only the reader's refusal matters here.
            LevelJson.Read(json, "Level_" + number);
        }
        catch (LevelFormatException e)
        {
            throw new FormatException("the built level does not read back: " + e.Message, e);
        }
        return json;
    }

    /// <summary>Parses level <paramref name="number"/>.</summary>
    /// <exception cref="FormatException">The source is malformed; the message names the line.</exception>
    public static LevelData Parse(string text, int number, GoalCatalogue catalogue)
    {
        var level = new LevelData(number) { subTargetsContainers = [] };
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        // A board is open while this is not null. Its rows and teleports gather in the lists below
        // until EndBoard uses them.
        FieldData? board = null;
        List<(int Line, string[] Cells)>? rows = null;
        string? goal = null;
        var collected = new List<SubTargetContainer>();
        var teleports = new List<(int Line, Vector2Int From, Vector2Int To)>();
        var perBoardIngredients = new List<int>();

        // Does nothing when no board is open, so it can run before the first board line. The
        // teleports are cleared because the next board starts with none; the rows are replaced by
        // the board line itself.
        void EndBoard()
        {
            if (board is null) return;
            FillBoard(board, rows!, teleports);
            level.fields.Add(board);
            board = null;
            teleports.Clear();
        }

        for (var i = 0; i < lines.Length; i++)
        {
            var line = StripComment(lines[i]);
            var lineNumber = i + 1;
            if (line.Length == 0) continue;
            var words = line.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            try
            {
                // Indentation alone marks a map row, so a teleport line must start in the first
                // column or its words would be read as cells. The raw line has a first character,
                // since its stripped form is not empty. Blank and comment lines inside a map are
                // skipped before this point.
                if (board is not null && char.IsWhiteSpace(lines[i][0]))
                {
                    if (teleports.Count > 0) throw new FormatException("a map row after the board's teleports");
                    rows!.Add((lineNumber, words));
                    continue;
                }
                switch (words[0])
                {
                    // Repeating a header replaces its earlier value, and moves and time overwrite
                    // each other in the same way. Only collect, board and teleport lines add up.
                    case "goal": goal = Single(words); break;
                    case "moves": level.limitType = LIMIT.MOVES; level.limit = Positive(words); break;
                    case "time": level.limitType = LIMIT.TIME; level.limit = Positive(words); break;
                    case "colors": level.colorLimit = Range(Positive(words), 1, 6, "colours"); break;
                    case "stars": Stars(level, words); break;
                    // Collect gets the rest of the line rather than the words, as commas separate
                    // its entries. AddRange runs the iterator here, inside the try, so its errors
                    // carry this line's number.
                    case "collect": collected.AddRange(Collect(line["collect".Length..])); break;
                    case "marmalade": NoValue(words); level.enableMarmalade = true; break;
                    case "tutorial": level.selectedTutorial = Range(Positive(words), 1, 5, "tutorials"); break;
                    case "board":
                        // The previous board has to be closed first: that adds it to level.fields,
                        // whose count then gives the new board its sub level index, 0 for the
                        // first.
                        EndBoard();
                        board = Board(words, level.fields.Count, out var ingredients);
                        perBoardIngredients.Add(ingredients);
                        rows = [];
                        break;
                    case "teleport":
                        if (board is null) throw new FormatException("a teleport belongs to a board; write it after the board's map");
                        var (from, to) = Teleport(words);
                        teleports.Add((lineNumber, from, to));
                        break;
                    default:
                        throw new FormatException($"unknown line \"{words[0]}\"; a level has goal, moves or time, colors, stars, collect, marmalade, tutorial, board (map rows indented) and teleport");
                }
            }
            catch (FormatException e) when (!e.Message.StartsWith("line ", StringComparison.Ordinal))
            {
                // Errors that already start with "line " pass the filter untouched, so a bad cell
                // found while closing a board keeps the number of its own row instead of the next
                // board line's.
                throw new FormatException($"line {lineNumber}: {e.Message}", e);
            }
        }
        EndBoard();
        if (level.fields.Count == 0) throw new FormatException("the level has no board");
        // Waiting until the loop is done lets the goal line stand anywhere in the source.
        SetGoal(level, goal ?? throw new FormatException("the level has no goal line"), collected, catalogue);
        // Each board's share of the ingredients ends that sub level; the game keeps at least two counters.
        if (perBoardIngredients.Any(n => n > 0))
        {
            if (goal != "Ingredients") throw new FormatException("a board's ingredients belong to an Ingredients level");
            // One counter per board in board order, including boards with 0, padded with zeros up
            // to two: a single board with 3 gives 3, 0, while boards with 2, 1 and 4 stay as they
            // are.
            level.ingrCountTarget = [.. perBoardIngredients, .. Enumerable.Repeat(0, Math.Max(0, 2 - perBoardIngredients.Count))];
        }
        return level;
    }

    private static (Vector2Int From, Vector2Int To) Teleport(string[] words)
    {
        // teleport COL,ROW -> COL,ROW
        if (words.Length != 4 || words[2] != "->") throw new FormatException("write teleport COL,ROW -> COL,ROW");
        // The line must split into exactly four words, so the arrow needs spaces around it and a
        // pair such as "1,2" may have none inside.
        return (Cell(words[1]), Cell(words[3]));
    }

    private static Vector2Int Cell(string text)
    {
        var parts = text.Split(',');
        // Digits only, so a negative coordinate is refused here. Whether the cell lies on the
        // board is left to Link, as the board's cells do not exist yet.
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var col)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var row))
            throw new FormatException($"\"{text}\" is not a cell; write COL,ROW");
        return new Vector2Int(col, row);
    }

    private static FieldData Board(string[] words, int index, out int ingredients)
    {
        // Without a bomb-timer option the timer stays 5.
        var board = new FieldData { subLevel = index, bombTimer = 5 };
        ingredients = 0;
        for (var i = 1; i < words.Length; i++)
        {
            switch (words[i])
            {
                case "no-reshuffle": board.noRegenLevel = true; break;
                // The index moves on to the value so that the loop does not take it for another
                // option. An option at the end of the line with no value fails the guard and ends
                // in the default case as unknown.
                case "bomb-timer" when i + 1 < words.Length: board.bombTimer = Number(words[++i]); break;
                case "ingredients" when i + 1 < words.Length: ingredients = Number(words[++i]); break;
                default: throw new FormatException($"unknown board option \"{words[i]}\"; a board takes no-reshuffle, bomb-timer N and ingredients N");
            }
        }
        return board;
    }

    private static void FillBoard(FieldData board, List<(int Line, string[] Cells)> rows, List<(int Line, Vector2Int From, Vector2Int To)> teleports)
    {
        if (rows.Count == 0) throw new FormatException("the board has no map rows (indent them under \"board\")");
        // The first row sets the width, and each later row must have the same number of cells.
        var width = rows[0].Cells.Length;
        if (width > LevelJson.MaxSide || rows.Count > LevelJson.MaxSide) throw new FormatException($"line {rows[0].Line}: a board is at most {LevelJson.MaxSide} by {LevelJson.MaxSide}");
        board.maxCols = width;
        board.maxRows = rows.Count;
        // Cells lie row by row: in a map 9 wide, column 3 of row 2 is at 3 + 9 * 2 = 21. The array
        // must be complete before the steps after the loop, which look cells up by position.
        board.levelSquares = new SquareBlocks[width * rows.Count];
        for (var r = 0; r < rows.Count; r++)
        {
            var (line, cells) = rows[r];
            if (cells.Length != width) throw new FormatException($"line {line}: map row {r} has {cells.Length} cells, row 0 has {width}");
            try
            {
                for (var c = 0; c < width; c++) board.levelSquares[c + width * r] = CellToken.Parse(cells[c], c, r);
            }
            catch (FormatException e)
            {
                throw new FormatException($"line {line}: {e.Message}", e);
            }
        }
        // A single '*' anywhere on the board turns the automatic marks off for all its columns.
        if (!board.levelSquares.Any(s => s.enterSquare)) MarkTopEnters(board);
        LinkCakes(board);
        foreach (var (line, from, to) in teleports)
        {
            try
            {
                Link(board, from, to);
            }
            catch (FormatException e)
            {
                throw new FormatException($"line {line}: {e.Message}", e);
            }
        }
    }

    /// <summary>A map without enter marks gets one in every column: its topmost cell that is not a hole.</summary>
    private static void MarkTopEnters(FieldData board)
    {
        // Row 0 is the top of the map. The break leaves only the row loop, so the search goes on
        // with the next column: a column reading '_', '_', '.' is marked in row 2, and a column of
        // holes gets no mark.
        for (var c = 0; c < board.maxCols; c++)
            for (var r = 0; r < board.maxRows; r++)
                if (board.GetBlock(r, c) is { block: not SquareTypes.NONE } top)
                {
                    top.enterSquare = true;
                    break;
                }
    }

    private static void Link(FieldData board, Vector2Int from, Vector2Int to)
    {
        // GetBlock takes the row first, hence y before x, and gives null for a cell outside the
        // board.
        var origin = board.GetBlock(from.y, from.x) ?? throw new FormatException($"teleport from {from} is off the board");
        var destination = board.GetBlock(to.y, to.x) ?? throw new FormatException($"teleport to {to} is off the board");
        if (origin.block == SquareTypes.NONE || destination.block == SquareTypes.NONE) throw new FormatException("a teleport joins two cells, not holes");
        // The link runs one way, and the opposite direction needs a teleport line of its own. As
        // the two ends use different fields, a cell can be the end of one teleport and the start
        // of another.
        origin.teleportCoordinatesLinked = to;
        destination.teleportCoordinatesLinkedBack = from;
    }

    /// <summary>Cake cells come in 2 by 2 groups; each cell learns its place in the group and the group's first cell.</summary>
    private static void LinkCakes(FieldData board)
    {
        // A cake counts whether it is the cell's own block or is stacked on it, as in ".+c".
        static bool IsCake(SquareBlocks? b) => b is not null && (b.block == SquareTypes.CakeSquare || b.obstacle == SquareTypes.CakeSquare);
        var linked = new HashSet<SquareBlocks>();
        for (var r = 0; r < board.maxRows; r++)
            for (var c = 0; c < board.maxCols; c++)
            {
                // Scanning goes row by row from the left, so the first cake not yet linked has to
                // be the top left cell of its group.
                var first = board.GetBlock(r, c)!;
                if (!IsCake(first) || linked.Contains(first)) continue;
                // This order fixes subIndex: 0 top left, 1 top right, 2 bottom left, 3 bottom
                // right. A neighbour off the board is null and so not a cake.
                SquareBlocks?[] group = [first, board.GetBlock(r, c + 1), board.GetBlock(r + 1, c), board.GetBlock(r + 1, c + 1)];
                // Checking for cakes first also rules out null before the lookup in linked. Two
                // rows of four cakes make groups at 0,0 and 2,0; two rows of three fail at 2,0,
                // where no right neighbour is left.
                if (!group.All(IsCake) || group.Any(b => linked.Contains(b!)))
                    throw new FormatException($"the cake at {c},{r} is not a 2 by 2 group of cake cells");
                for (var i = 0; i < group.Length; i++)
                {
                    group[i]!.subIndex = i;
                    group[i]!.subManagerPosition = new Vector2Int(c, r);
                    linked.Add(group[i]!);
                }
            }
    }

    private static void SetGoal(LevelData level, string goal, List<SubTargetContainer> collected, GoalCatalogue catalogue)
    {
        // A goal must be known twice, to the game's own kinds and to the catalogue, because the
        // level stores the catalogue's index and entry.
        if (!Target.Kinds.ContainsKey(goal)) throw new FormatException($"unknown goal \"{goal}\"; the goals are {string.Join(", ", Target.Kinds.Keys)}");
        var index = catalogue.IndexOf(goal);
        if (index < 0) throw new FormatException($"the goal catalogue ({GoalCatalogue.SourcePath}) has no goal \"{goal}\"");
        level.targetIndex = index;
        level.target = catalogue.Goals[index].DeepCopy();
        if (goal is "CollectItems" or "Ingredients")
        {
            if (collected.Count == 0) throw new FormatException($"a {goal} level says what to collect: collect NAME COUNT, ...");
            // These two goals take their names and counts straight from the collect lines and skip
            // the board checks below.
            level.subTargetsContainers = collected;
            return;
        }
        if (collected.Count > 0) throw new FormatException($"collect belongs to CollectItems and Ingredients levels, not {goal}");
        var kind = goal == "Stars" ? "Stars" : goal;
        // Goals that the game and the catalogue know but that are neither Stars nor a board goal
        // are refused here.
        if (goal != "Stars" && !BoardGoals.Contains(goal)) throw new FormatException($"goal {goal} is not a board goal");
        level.subTargetsContainers = [new SubTargetContainer { targetPrefab = kind, count = 1 }];
        // Goal names are compared with the names of the square kinds, so "BoxBlock" needs at least
        // one box on some board, as a block or stacked. Stars and JellyBlock are exempt from this
        // check.
        if (goal != "Stars" && goal != "JellyBlock" && !level.fields.Any(f => f.levelSquares.Any(s => s.block.ToString() == goal || s.obstacle.ToString() == goal)))
            throw new FormatException($"goal {goal} but no board holds a {goal} cell");
    }

    private static IEnumerable<SubTargetContainer> Collect(string text)
    {
        // "Blue 10, Red 5" gives two entries. Empty parts between commas are dropped, so a bare
        // collect line yields nothing, and SetGoal then complains if the goal needs something to
        // collect.
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var words = part.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length != 2) throw new FormatException($"\"{part}\": write collect NAME COUNT, NAME COUNT");
            yield return new SubTargetContainer { targetPrefab = words[0], count = Range(Number(words[1]), 1, 999, "pieces") };
        }
    }

    private static void Stars(LevelData level, string[] words)
    {
        if (words.Length != 4) throw new FormatException("write stars ONE TWO THREE (the scores of the three stars)");
        level.star1 = Number(words[1]);
        level.star2 = Number(words[2]);
        level.star3 = Number(words[3]);
        // Equal scores are refused too. The first may be 0, since Number sets no lower limit above
        // that.
        if (!(level.star1 < level.star2 && level.star2 < level.star3)) throw new FormatException("the star scores rise from the first to the third");
    }

    private static string StripComment(string line)
    {
        // With no '#' this is -1, which skips the loop and keeps the whole line. "board # main"
        // becomes "board", while the '#' in "b2#x" stays. A line holding only a comment comes out
        // empty, and Parse passes over it.
        var hash = line.IndexOf('#');
        // '#' starts a comment only at the start of a line or after a space, so it never cuts a cell.
        while (hash > 0 && !char.IsWhiteSpace(line[hash - 1])) hash = line.IndexOf('#', hash + 1);
        return (hash >= 0 ? line[..hash] : line).TrimEnd();
    }

    private static string Single(string[] words) =>
        words.Length == 2 ? words[1] : throw new FormatException($"{words[0]} takes one value");

    private static void NoValue(string[] words)
    {
        if (words.Length != 1) throw new FormatException($"{words[0]} takes no value");
    }

    /// <summary>
    /// Zero is refused, and the keyword goes into the message: "0 moves: write 1 to 100000".
    /// Callers with a tighter limit, such as colors, apply Range again to the result.
    /// </summary>
    private static int Positive(string[] words) => Range(Number(Single(words)), 1, 100_000, words[0]);

    /// <summary>
    /// Digits only: signs, spaces and separators fail, and so does a value too large for an int,
    /// with the same message. Zero is accepted.
    /// </summary>
    private static int Number(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : throw new FormatException($"\"{text}\" is not a whole number");

    /// <summary>
    /// Both ends are included, and the value comes back unchanged so that calls can be nested.
    /// </summary>
    private static int Range(int value, int min, int max, string what) =>
        value >= min && value <= max ? value : throw new FormatException($"{value} {what}: write {min} to {max}");
}
