/*
 * Checks the path of a scene from JSON text or file through registration to a loaded scene. The
 * constructor registers Menu and Game as scenes 0 and 1, and the tests then call LoadScene and run
 * frames, because a load takes effect in the next frame. LifeJournal components and the
 * SceneLoaded handler write into one shared list, so its order shows how waking, destroying and
 * the event follow each other. Bad JSON is refused at registration, while wrong field values show
 * up only when the scene is loaded.
 */
using System.Text;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scenes;
using Kelvane.TestSupport;

namespace Kelvane.Engine.Tests.Scenes;

public class SceneContentTests : IDisposable
{
    /// <summary>
    /// Ctl refers to an object under another root and to its own Linker, so both kinds of reference
    /// are resolved across the whole scene. Hud stands before Ctl, which fixes the order of the
    /// journal entries.
    /// </summary>
    private const string Menu = """
        {"name": "Menu", "children": [
          {"name": "Hud", "components": [{"type": "LifeJournal", "label": "hud"}], "children": [{"name": "Label"}]},
          {"name": "Ctl", "components": [{"type": "Linker", "target": {"ref": "Hud/Label"}, "other": {"ref": "Ctl"}},
                                         {"type": "LifeJournal", "label": "ctl"}]}]}
        """;

    /// <summary>
    /// Has no name of its own, so the scene is named by the argument or the file name.
    /// </summary>
    private const string Game = """
        {"children": [{"name": "Board", "components": [{"type": "LifeJournal", "label": "board"}]}]}
        """;

    private readonly TestEngine _test = new();
    private readonly SceneManager _scenes;

    public SceneContentTests()
    {
        ComponentTypes.RegisterAssembly(typeof(SceneContentTests).Assembly);
        // The journal is static per thread, so entries of an earlier test on this thread would
        // otherwise still be there.
        LifeJournal.Entries.Clear();
        _scenes = _test.Engine.Scenes;
        // The last part of the entry tells whether the last root object can already be found by
        // name when the event is raised; a scene without roots gives False.
        _scenes.SceneLoaded += (scene, mode) =>
            LifeJournal.Entries.Add($"loaded:{scene.Name}:{mode}:{scene.RootObjects.Count > 0 && SceneObject.Find(scene.RootObjects[^1].Name) is not null}");
        Assert.Equal(0, SceneContent.RegisterJson(_scenes, "Menu", Menu, "Menu.scene.json"));
        Assert.Equal(1, SceneContent.RegisterJson(_scenes, "Game", Game, "Game.scene.json"));
    }

    public void Dispose() => _test.Dispose();

    [Fact]
    public void A_loaded_scene_has_its_objects_awake_before_the_event_and_starts_next_frame()
    {
        _scenes.LoadScene("Menu");
        Assert.Empty(LifeJournal.Entries);

        _test.RunFrame();
        // Copied, because Entries is the live list and grows in the next frame.
        var loaded = LifeJournal.Entries.ToList();
        _test.RunFrame();

        Assert.Equal(["hud:Awake", "hud:OnEnable", "ctl:Awake", "ctl:OnEnable", "loaded:Menu:Single:True"], loaded);
        // The first frame left five entries, so skipping them leaves just what the second frame
        // added.
        Assert.Equal(["hud:Start", "ctl:Start"], LifeJournal.Entries.Skip(loaded.Count));
        Assert.Equal(("Menu", 0), (_scenes.ActiveScene.Name, _scenes.ActiveScene.BuildIndex));
        var ctl = SceneObject.Find("Ctl")!.GetComponent<Linker>()!;
        Assert.Same(SceneObject.Find("Label"), ctl.target);
        Assert.True(ctl.TargetSetAtAwake);
        Assert.Same(ctl, ctl.other);
        Assert.Equal(["Hud", "Ctl"], _scenes.ActiveScene.RootObjects.Select(r => r.Name));
    }

    [Fact]
    public void A_single_load_destroys_the_old_scene_but_keeps_survivors_and_their_children()
    {
        _scenes.LoadScene("Menu");
        // One frame loads the scene and the second runs Start, so no Start of Menu can slip into
        // the journal after it is cleared.
        _test.RunFrames(2);
        var hud = SceneObject.Find("Hud")!;
        var ctl = SceneObject.Find("Ctl")!;
        SceneObject.DontDestroyOnLoad(hud);
        LifeJournal.Entries.Clear();

        _scenes.LoadScene("Game");
        _test.RunFrame();

        // The old objects go before the new ones wake, and the missing "hud" entries show that the
        // survivor was neither disabled nor destroyed.
        Assert.Equal(["ctl:OnDisable", "ctl:OnDestroy", "board:Awake", "board:OnEnable", "loaded:Game:Single:True"],
            LifeJournal.Entries);
        Assert.False(EngineObject.IsAlive(ctl));
        Assert.True(EngineObject.IsAlive(hud));
        Assert.Equal("Label", hud.Transform.GetChild(0).Name);
        Assert.Same(hud, SceneObject.Find("Hud"));
        // The survivor can still be found by name but is not a root of the new scene.
        Assert.Equal(["Board"], _scenes.ActiveScene.RootObjects.Select(r => r.Name));
    }

    [Fact]
    public void An_additive_load_adds_a_scene_beside_the_active_one()
    {
        _scenes.LoadScene("Menu");
        _test.RunFrames(2);
        LifeJournal.Entries.Clear();

        _scenes.LoadScene("Game", LoadSceneMode.Additive);
        _test.RunFrame();

        Assert.Equal(["board:Awake", "board:OnEnable", "loaded:Game:Additive:True"], LifeJournal.Entries);
        Assert.Equal(["Menu", "Game"], _scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal("Menu", _scenes.ActiveScene.Name);
        Assert.Equal("Game", SceneObject.Find("Board")!.Scene.Name);
        Assert.NotNull(SceneObject.Find("Ctl"));
    }

    [Fact]
    public void Reloading_the_active_scene_builds_fresh_objects()
    {
        _scenes.LoadScene("Menu");
        _test.RunFrame();
        var before = SceneObject.Find("Ctl")!;
        // Marks the old component; the mark would turn up in the check below if the object were
        // reused.
        before.GetComponent<Linker>()!.group.Add(before);

        _scenes.LoadScene(_scenes.ActiveScene.Name);
        _test.RunFrame();

        var after = SceneObject.Find("Ctl")!;
        Assert.NotSame(before, after);
        Assert.False(EngineObject.IsAlive(before));
        Assert.Empty(after.GetComponent<Linker>()!.group);
        Assert.Same(SceneObject.Find("Label"), after.GetComponent<Linker>()!.target);
    }

    [Fact]
    public void A_scene_file_registers_under_its_own_name_or_its_file_name()
    {
        using var folder = new TempDirectory();
        var level = folder.WriteFile("Level.scene.json", Encoding.UTF8.GetBytes(Game));
        var named = folder.WriteFile("x.scene.json", Encoding.UTF8.GetBytes("""{"name": "Named", "children": []}"""));

        // Indices go on from the two scenes registered in the constructor, so these become 2 and
        // 3.
        Assert.Equal(2, SceneContent.RegisterFile(_scenes, level));
        // The name inside the file wins over the file name "x".
        Assert.Equal(3, SceneContent.RegisterFile(_scenes, named));
        _scenes.LoadScene("Level");
        _test.RunFrame();

        Assert.Equal("Level", _scenes.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("Board"));
        Assert.Equal(3, _scenes.IndexOf("Named"));
    }

    [Theory]
    [InlineData("""{"children": [""", "Bad.scene.json: malformed JSON at line 1")]
    [InlineData("""{"children": {}}""", "Bad.scene.json: children: expected an array, found an object")]
    [InlineData("""{"children": [{"layer": -1}]}""", "Bad.scene.json: children[0].layer: layer -1 is outside 0 to 31")]
    [InlineData("""{"children": [{"components": [{"type": 3}]}]}""", "Bad.scene.json: children[0].components[0].type: expected a string, found the number 3")]
    [InlineData("""{"name": "Menu"}""", "Bad.scene.json: a scene named 'Menu' is already registered")]
    public void A_malformed_or_clashing_scene_is_refused_at_registration(string json, string error)
    {
        // The last case passes "Bad" as the name, yet the name in the JSON counts and clashes with
        // Menu.
        Assert.Equal(-1, SceneContent.RegisterJson(_scenes, "Bad", json, "Bad.scene.json"));

        // Only the start is compared, as the message for malformed JSON may go on after the line
        // number.
        Assert.StartsWith($"[Scenes] {error}", _test.Logs.Texts(LogType.Error).Single());
        Assert.Equal(2, _scenes.RegisteredCount);
    }

    [Fact]
    public void A_missing_scene_file_is_refused()
    {
        using var folder = new TempDirectory();

        Assert.Equal(-1, SceneContent.RegisterFile(_scenes, folder.Combine("None.scene.json")));
        Assert.StartsWith("[Scenes] None.scene.json: couldn't be read: ", _test.Logs.Texts(LogType.Error).Single());
    }

    [Fact]
    public void A_scene_whose_content_is_wrong_loads_empty_and_the_frame_loop_goes_on()
    {
        // The array for speed doesn't stop registration, since the only error logged is the one
        // from loading.
        SceneContent.RegisterJson(_scenes, "Broken", """
            {"children": [{"name": "Fine", "components": [{"type": "LifeJournal", "label": "fine"}]},
                          {"name": "Odd", "components": [{"type": "FieldKinds", "speed": [1]}]}]}
            """, "Broken.scene.json");

        _scenes.LoadScene("Broken");
        _test.RunFrames(3);

        Assert.Equal(
            "[Scenes] Scene 'Broken' was loaded empty: Broken.scene.json: children[1].components[0].speed: expected a number, found an array",
            _test.Logs.Texts(LogType.Error).Single());
        Assert.Equal("Broken", _scenes.ActiveScene.Name);
        Assert.Empty(_scenes.ActiveScene.RootObjects);
        // "Fine" is valid by itself, but one wrong field drops the whole scene, and its Awake must
        // not have run either.
        Assert.Null(SceneObject.Find("Fine"));
        Assert.Equal(["loaded:Broken:Single:False"], LifeJournal.Entries.Where(e => e.StartsWith("loaded", StringComparison.Ordinal)));
        Assert.DoesNotContain("fine:Awake", LifeJournal.Entries);
    }
}
