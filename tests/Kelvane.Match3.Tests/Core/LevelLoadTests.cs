/*
 * Takes levels from an archive or file on disk to playable data and boards, and checks the outcome
 * for good, late and broken input. The tests that go through the game save an archive into the
 * world's data folder, set the manager's state to PrepareGame and then read its boards, flags,
 * recorded shell calls or logged errors. The last three tests leave the state alone and call
 * ScriptableLevelManager or LoadingManager directly. Archives, preferences and the goal catalogue
 * must be in place before the load is started, since the load depends on them.
 */
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Level;
using Kelvane.Match3.Tests.Level;
using Kelvane;
using Kelvane.Match3.Tests.Support;

namespace Kelvane.Match3.Tests.Core;

public class LevelLoadTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// world and Dispose takes it down afterwards.
    /// </summary>
    private readonly Match3World _world = new();

    public void Dispose() => _world.Dispose();

    private LevelManager Manager => _world.Manager;

    [Fact]
    public void A_level_whose_archive_is_open_builds_its_boards_inside_the_state_change()
    {
        _world.SaveLevelArchive(Levels.Plain(4, 4, number: 1, subLevels: 2));
        // Opening the archive beforehand lets the load finish inside the state setter. The asserts
        // below therefore run no frames; without this line they could come too early.
        Assert.NotNull(AssetBundleManager.Instance.LoadAssetNow(ScriptableLevelManager.ArchivePath(1)));

        Manager.gameStatus = GameState.PrepareGame;

        Assert.Equal(2, Manager.fieldBoards.Count);
        Assert.True(Manager.levelLoaded);
        Assert.Equal(1, Manager.currentLevel);
        // One 4 by 4 board gives 16 pieces, so field stands for a single sub level and not for
        // both.
        Assert.Equal(16, Manager.field!.GetItems().Count);
        Assert.Contains("boost ExtraMoves visible True", _world.Shell.Calls);
        Assert.Contains("boost ExtraTime visible False", _world.Shell.Calls);
    }

    [Fact]
    public void A_level_whose_archive_is_not_open_yet_builds_its_boards_when_it_arrives()
    {
        var level = Levels.Plain(3, 3, number: 2);
        _world.SaveLevelArchive(level);
        // With two dependencies to open first (a frame passes between them), the archive manager answers on a later frame.
        new Kelvane.TestSupport.Content.TestContentPacker().Text("note", "shared").Save(_world.Data.Path, "mainapp/comm.abpack");
        new Kelvane.TestSupport.Content.TestContentPacker().Text("extra", "more").Save(_world.Data.Path, "mainapp/extra.abpack");
        new Kelvane.TestSupport.Content.TestContentPacker().Manifest(("mainapp_honey_level_2.abpack", ["comm.abpack", "extra.abpack"])).Save(_world.Data.Path, "mainapp/mainapp");
        _world.Test.Engine.Preferences.SetInt("OpenLevel", 2);
        var loaded = 0;
        // The event is static and not tied to this world, so the handler is taken off again at the
        // end.
        LevelManager.OnLevelLoaded += Count;
        void Count() => loaded++;

        Manager.gameStatus = GameState.PrepareGame;
        Assert.Empty(Manager.fieldBoards);
        Assert.Equal(0, loaded);

        Assert.True(_world.Test.RunUntil(() => Manager.levelLoaded, 2));
        Assert.Single(Manager.fieldBoards);
        Assert.Equal(2, Manager.levelData!.levelNum);
        Assert.Equal(1, loaded);
        Assert.True(_world.Test.RunUntil(() => _world.Shell.Calls.Contains("open PrePlay"), 5));
        LevelManager.OnLevelLoaded -= Count;
    }

    [Fact]
    public void Unset_OpenLevel_plays_level_1()
    {
        _world.SaveLevelArchive(Levels.Plain(3, 3, number: 1));
        Manager.gameStatus = GameState.PrepareGame;

        // No preference is written in this test, so the level number 1 has to come from the
        // fallback. The archive was not opened first, hence the wait.
        Assert.True(_world.Test.RunUntil(() => Manager.levelLoaded, 2));
        Assert.Equal(1, Manager.currentLevel);
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "", "the level archive mainapp/mainapp_honey_level_1.abpack is missing or unreadable" },
        { "other", "holds no asset Level_1" },
        { "{\"levelData\": {\"fields\": []}}", "levelData.fields: a level needs at least one sub level" },
        { "not json", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_level_that_cannot_be_loaded_returns_to_the_map_with_the_reason_logged(string archive, string reason)
    {
        // The text picks what is on disk: "other" saves an archive with the wrong asset name, "not
        // json" one whose Level_1 cannot be parsed, and any further text is saved as the level
        // data itself. With a length of zero no archive is written.
        if (archive == "other")
            new Kelvane.TestSupport.Content.TestContentPacker().Text("Level_7", "x").Save(_world.Data.Path, ScriptableLevelManager.ArchivePath(1));
        else if (archive == "not json")
            new Kelvane.TestSupport.Content.TestContentPacker().Text("Level_1", "{ not json").Save(_world.Data.Path, ScriptableLevelManager.ArchivePath(1));
        else if (archive.Length > 0)
            _world.SaveLevelArchive(1, archive);
        Manager.gameStatus = GameState.Map;
        // Clearing the calls after the first entry to the map means that the "map True" asserted
        // below can only come from the return after the failed load.
        _world.Shell.Clear();

        Manager.gameStatus = GameState.PrepareGame;
        _world.Test.RunFrames(5);

        Assert.Equal(GameState.Map, Manager.GameStatus);
        Assert.False(Manager.levelLoaded);
        Assert.Empty(Manager.fieldBoards);
        // Two separate log entries are expected: the loader's, with the exact cause, and the
        // manager's, which names the level that was given up.
        Assert.Contains(_world.Errors, e => e.Contains(reason, StringComparison.Ordinal) && e.Contains("ScriptableLevelManager>>", StringComparison.Ordinal));
        Assert.Contains(_world.Errors, e => e.StartsWith("LevelManager>> level 1 cannot be played", StringComparison.Ordinal));
        Assert.Contains("map True", _world.Shell.Calls);
    }

    [Fact]
    public void A_level_file_on_disk_reads_with_the_same_reader()
    {
        var path = _world.Data.WriteFile("bot/Level_3.json", System.Text.Encoding.UTF8.GetBytes(Levels.Plain(2, 3, number: 3).Json()));

        // Plain takes columns before rows, so the 2 by 3 level reads back with maxRows 3.
        Assert.Equal(3, ScriptableLevelManager.LoadLevelFile(path).maxRows);
        var error = Assert.Throws<LevelFormatException>(() => ScriptableLevelManager.LoadLevelFile(_world.Data.Combine("none.json")));
        Assert.Contains("cannot be read", error.Message);
    }

    [Fact]
    public void Play_copies_keep_only_counted_sub_goals_numbered_by_their_place()
    {
        var level = Levels.Plain(2, 2);
        // The goal with count 0 is dropped and the other two are renumbered from 1, which gives
        // (1, 3) and (2, 1) as colour and count.
        level.subTargetsContainers = [new() { count = 0 }, new() { count = 3, targetPrefab = "a" }, new() { count = 1 }];
        level.target = new HoneyDrops.Scripts.TargetScripts.TargetSystem.TargetContainer { name = "Stars" };
        _world.SaveLevelArchive(level);
        LevelData? loaded = null;

        LoadingManager.LoadForPlayAB(1, l => loaded = l);
        _world.Test.RunUntil(() => loaded is not null, 2);

        Assert.Equal([(1, 3), (2, 1)], loaded!.subTargetsContainers.Select(s => (s.color, s.count)));
        Assert.IsType<HoneyDrops.Scripts.TargetScripts.TargetSystem.Stars>(loaded.targetObject);
        Assert.NotSame(level.fields[0], loaded.fields[0]);
    }

    [Fact]
    public void A_level_without_its_own_goal_takes_the_catalogue_entry_it_names()
    {
        var resources = _world.Data.Combine("resources");
        // WriteFile runs first, as an argument of Copy: it creates an empty file and returns its
        // path. The destination therefore exists already, and Copy would throw without overwrite.
        File.Copy(Path.Combine(ShippedLevelTests.RepositoryRoot(), "content/mainapp/resources/Levels/TargetEditorScriptable.data.json"),
            _world.Data.WriteFile("resources/Levels/TargetEditorScriptable.data.json", []), overwrite: true);
        _world.Test.Engine.Resources = new Kelvane.Engine.Assets.ResourceFolder(resources);
        var level = Levels.Plain(2, 2);
        // The index points into the shipped catalogue, where entry 1 is expected to be RopeBlock.
        // Reordering that catalogue breaks this test.
        level.targetIndex = 1;
        _world.SaveLevelArchive(level);
        LevelData? loaded = null;

        LoadingManager.LoadForPlayAB(1, l => loaded = l);

        // No frame is run after the call, so this also requires the callback to have been made
        // before LoadForPlayAB returned.
        Assert.NotNull(loaded!.targetEditorObject);
        Assert.Equal("RopeBlock", loaded.target!.name);
        Assert.Equal(loaded.targetEditorObject!.targets.Count, loaded.targetEditorArray.Count);
    }
}
