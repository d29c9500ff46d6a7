using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Physics2D;
using Kelvane.TestSupport;
using Kelvane.TestSupport.Content;

namespace Kelvane.Match3.Tests.Support;

/// <summary>
/// A headless game on the test clock: a level manager with its recording shell, a pool with a template for every
/// item kind, and a data directory where level archives are saved.
/// </summary>
internal sealed class Match3World : IDisposable
{
    public Match3World(int seed = 7)
    {
        Test = new TestEngine();
        Test.Engine.Random.Seed(seed);
        Test.Engine.Platform.PersistentDataPath = Data.Path;
        Test.Engine.Platform.StreamingAssetsPath = Data.Combine("streaming");
        Pooler = new SceneObject("Pool").AddComponent<ObjectPooler>();
        Manager = new SceneObject("LevelManager").AddComponent<LevelManager>();
        Shell = (RecordingLevelShell)Manager.menus;
        Test.RunFrame();
        Shell.Clear();
    }

    public TestEngine Test { get; }

    public TempDirectory Data { get; } = new();

    public LevelManager Manager { get; }

    public ObjectPooler Pooler { get; }

    public RecordingLevelShell Shell { get; }

    public List<string> Errors => [.. Test.Logs.Entries.Where(e => e.Type is Kelvane.Engine.Logging.LogType.Error).Select(e => e.Text)];

    /// <summary>Packs <paramref name="level"/> as "Level_" + N into its archive under the data directory.</summary>
    public void SaveLevelArchive(LevelData level) => SaveLevelArchive(level.levelNum, level.Json());

    public void SaveLevelArchive(int number, string json) =>
        new TestContentPacker().Data("Level_" + number, json).Save(Data.Path, ScriptableLevelManager.ArchivePath(number));

    /// <summary>Builds a board for <paramref name="level"/> the way the level manager does and fills it.</summary>
    public FieldBoard Board(LevelData level, bool fill = true)
    {
        Manager.levelData = level;
        var board = new SceneObject("FieldBoard1").AddComponent<FieldBoard>();
        board.fieldData = level.fields[0];
        board.squaresArray = new HoneyDrops.Scripts.Blocks.Square?[board.fieldData.maxCols * board.fieldData.maxRows];
        Manager.fieldBoards = [board];
        Manager.CurrentSubLevel = 1;
        if (fill) board.CreateField();
        else
        {
            board.BuildCells();
            board.ConnectFlow();
        }
        return board;
    }

    public void Dispose()
    {
        Test.Dispose();
        Data.Dispose();
    }
}
