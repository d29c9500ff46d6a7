/*
 * Times three stages of one level: reading it, building its board and querying that board. Run
 * packs EveryKindLevel into archive bytes, times opening them with and without LevelJson.Read,
 * then builds the board repeatedly and keeps the last one. PlainBoard.From copies that board's
 * links into index arrays, so both MoveQueries methods count over the same cells. BestNs does all
 * the timing, and the summed counts go into a sink that the last printed line reads.
 */
using System.Diagnostics;
using System.Numerics;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Level;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Objects;
using Kelvane.TestSupport;

namespace Kelvane.Bench;

/// <summary>
/// A 9 by 9 level with every layer kind, holes, a teleport and sideways flow: reading it from its archive (against
/// parsing the same bytes as a plain JSON document), building and filling its board, and the board queries a move
/// asks (items, 3 by 3 neighbourhoods, flow links) against the same lookups on a plain array of cells.
/// </summary>
public sealed class Match3BoardHarness : IHarness
{
    private const int Side = 9;

    public string Name => "match3";

    public string Description => "9x9 level with every layer kind: load and board build time; per-move board queries vs a plain array (goal <= 3x)";

    public void Run(TextWriter output)
    {
        using var test = new TestEngine();
        var level = EveryKindLevel();
        var archiveBytes = new Kelvane.TestSupport.Content.TestContentPacker().Data("Level_1", LevelJson.Write(level)).Build();
        ObjectPooler.GetOrCreate();
        var manager = new SceneObject("LevelManager").AddComponent<LevelManager>();
        // Whatever the new manager does on its first frame is finished here and stays out of the
        // timings below.
        test.RunFrame();

        // Each pass opens and unloads the archive itself, so a pass can't reuse the asset an
        // earlier one loaded.
        var loadNs = BestNs(200, () =>
        {
            var archive = PackedArchive.Open(archiveBytes, "level")!;
            LevelJson.Read(archive.LoadAsset<DataAsset>("Level_1")!.Root, "Level_1");
            archive.Unload(true);
        });
        // The same steps without LevelJson.Read, so loadNs minus parseNs is roughly the cost of
        // turning the parsed document into level data.
        var parseNs = BestNs(200, () =>
        {
            var archive = PackedArchive.Open(archiveBytes, "level")!;
            _ = archive.LoadAsset<DataAsset>("Level_1")!.Root;
            archive.Unload(true);
        });

        // Declared outside the lambda because the next pass must destroy the previous board, and
        // the queries below use the last one built.
        FieldBoard? board = null;
        // The figure covers destroying the previous board and copying the level as well as the
        // build itself. BestNs(20) makes 120 boards in all.
        var buildNs = BestNs(20, () =>
        {
            if (board is not null) SceneObject.DestroyImmediate(board.SceneObject);
            // Play data is copied for each pass, so changes made to it while a board is in use
            // don't carry over into the next build.
            manager.levelData = level.DeepCopyForPlay(1);
            board = new SceneObject("board").AddComponent<FieldBoard>();
            board.fieldData = manager.levelData.fields[0];
            manager.fieldBoards = [board];
            board.CreateField();
        });
        test.RunFrames(3);

        // The lambda has run by now, so board is set. Each entry of squaresArray is taken to be
        // present, including the cells whose block is NONE.
        var cells = board!.squaresArray.Select(s => s!).ToArray();
        var plain = PlainBoard.From(cells);
        // Collects the query results; because the last line reads it, the runtime can't drop the
        // measured work as unused.
        var sink = 0;
        var boardNs = BestNs(2000, () => sink += MoveQueries(manager, board, cells));
        var plainNs = BestNs(2000, () => sink += plain.MoveQueries());

        output.WriteLine($"level load      {loadNs / 1000.0,10:F1} µs   (the archive entry opened and parsed as JSON alone {parseNs / 1000.0:F1} µs, {loadNs / parseNs:F2}x)");
        output.WriteLine($"board build     {buildNs / 1000.0,10:F1} µs   ({cells.Length} cells, {cells.Sum(c => c.subSquares.Count)} layers, {board.GetItems().Count} pieces)");
        output.WriteLine($"move queries    {boardNs / 1000.0,10:F1} µs   (GetItems, GetSquaresAroundSquare and flow links of every cell)");
        output.WriteLine($"plain array     {plainNs / 1000.0,10:F1} µs");
        // The comparison with 42 adds at most a trailing space; it is there to make the sink count
        // as used.
        output.WriteLine($"ratio           {boardNs / plainNs,10:F2}x (goal <= 3x){(sink == 42 ? " " : "")}");
    }

    /// <summary>What one move asks of the board: the items, each cell's 3 by 3 block, and its flow links.</summary>
    private static int MoveQueries(LevelManager manager, FieldBoard board, Square[] cells)
    {
        var count = board.GetItems().Count;
        foreach (var cell in cells)
        {
            count += manager.GetSquaresAroundSquare(cell).Count;
            if (cell.GetNextSquare() is not null) count++;
            if (cell.GetPreviousSquare() is not null) count++;
            if (cell.enterSquare is not null) count++;
            count += cell.sequenceBeforeThisSquare.Length;
        }
        return count;
    }

    /// <summary>
    /// Runs one untimed batch to warm up, then returns the mean time per call of the fastest of
    /// five batches, since interruptions only ever add time. With 200 iterations the action runs
    /// 1200 times. Iterations must be above zero, as it is the divisor.
    /// </summary>
    private static double BestNs(int iterations, Action run)
    {
        for (var i = 0; i < iterations; i++) run();
        var best = double.MaxValue;
        for (var round = 0; round < 5; round++)
        {
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < iterations; i++) run();
            best = Math.Min(best, watch.Elapsed.TotalNanoseconds / iterations);
        }
        return best;
    }

    /// <summary>
    /// Builds the level in code, with cells stored row by row and the top row marked as the entry
    /// for new pieces. The special cells are then set by coordinates, so they rely on Side being at
    /// least 9.
    /// </summary>
    private static LevelData EveryKindLevel()
    {
        var level = new LevelData(1) { colorLimit = 5 };
        var field = new FieldData { maxCols = Side, maxRows = Side };
        field.levelSquares = new SquareBlocks[Side * Side];
        for (var i = 0; i < field.levelSquares.Length; i++)
            field.levelSquares[i] = new SquareBlocks { position = new(i % Side, i / Side), enterSquare = i < Side };
        SquareBlocks At(int c, int r) => field.levelSquares[c + Side * r];
        var kinds = new[]
        {
            SquareTypes.SugarSquare, SquareTypes.WireBlock, SquareTypes.SolidBlock, SquareTypes.ThrivingBlock,
            SquareTypes.JellyBlock, SquareTypes.UndestrBlock, SquareTypes.BoxBlock, SquareTypes.RopeBlock,
            SquareTypes.SpoonBlock, SquareTypes.CakeSquare,
        };
        for (var i = 0; i < kinds.Length; i++)
        {
            // Nine kinds fill row 3 and the tenth wraps: i = 9 gives column 0, row 4.
            var cell = At(i % Side, 3 + i / Side);
            cell.block = kinds[i];
            cell.blockLayer = 2;
        }
        At(0, 6).obstacle = SquareTypes.SpiralBlock;
        At(1, 6).obstacle = SquareTypes.SwimRingBlock;
        At(2, 6).obstacle = SquareTypes.LampBlock;
        At(3, 6).block = SquareTypes.JellyBlock;
        // This cell carries a block and an obstacle together, which the other special cells don't.
        At(3, 6).obstacle = SquareTypes.WireBlock;
        At(3, 6).obstacleLayer = 1;
        At(4, 5).block = SquareTypes.NONE;
        At(5, 5).block = SquareTypes.NONE;
        // Links the bottom right cell to column 7 of the top row.
        At(8, 8).teleportCoordinatesLinked = new(7, 0);
        At(6, 1).direction = new Vector2(1, 0);
        level.fields.Add(field);
        return level;
    }

    /// <summary>The same board as plain arrays of indices: the peer the board queries are measured against.</summary>
    private sealed class PlainBoard
    {
        private int[] _item = [];
        private int[] _next = [];
        private int[] _previous = [];
        private int[] _enter = [];
        private int[][] _before = [];

        public static PlainBoard From(Square[] cells)
        {
            // Turns a cell into its index, col + 9 * row, with -1 for no cell; the cell at column
            // 2, row 1 becomes 11. MoveQueries tests links with >= 0, so -1 must stay the empty
            // mark.
            int IndexOf(Square? s) => s is null ? -1 : s.col + Side * s.row;
            return new PlainBoard
            {
                _item = [.. cells.Select(c => c.item is null ? -1 : IndexOf(c))],
                _next = [.. cells.Select(c => IndexOf(c.nextSquare))],
                _previous = [.. cells.Select(c => IndexOf(c.GetPreviousSquare()))],
                _enter = [.. cells.Select(c => IndexOf(c.enterSquare))],
                _before = [.. cells.Select(c => c.sequenceBeforeThisSquare.Select(IndexOf).ToArray())],
            };
        }

        /// <summary>
        /// Mirrors the counting of the board version, and builds result lists too, so the peer also
        /// pays for allocation.
        /// </summary>
        public int MoveQueries()
        {
            var items = new List<int>(_item.Length);
            foreach (var item in _item)
                if (item >= 0) items.Add(item);
            var count = items.Count;
            for (var i = 0; i < _item.Length; i++)
            {
                var around = new List<int>(9);
                var (col, row) = (i % Side, i / Side);
                // Clamping repeats edge cells instead of skipping them, so the list always holds
                // nine entries. For cell 0 they are 0, 0, 1, 0, 0, 1, 9, 9, 10.
                for (var dr = -1; dr <= 1; dr++)
                    for (var dc = -1; dc <= 1; dc++)
                        around.Add(Math.Clamp(col + dc, 0, Side - 1) + Side * Math.Clamp(row + dr, 0, Side - 1));
                count += around.Count;
                if (_next[i] >= 0) count++;
                if (_previous[i] >= 0) count++;
                if (_enter[i] >= 0) count++;
                count += _before[i].Length;
            }
            return count;
        }
    }
}
