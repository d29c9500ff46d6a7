/*
 * Tests how AssetBundleManager finds, opens, shares and releases packed archives. Archive and
 * Manifest write small content files into a temporary data directory; LoadAsset then uses the
 * folder's manifest, opens the dependencies it names and answers the waiting callbacks, partly
 * over later frames. The tests run frames until the callbacks have come and then inspect the
 * manager's bookkeeping in m_LoadedKV, m_LoadingAssets and m_CurrentCount. Files must exist before
 * the request that needs them.
 */
using Kelvane.Engine.Assets;
using Kelvane.TestSupport;
using Kelvane.TestSupport.Content;

namespace Kelvane.Host.Tests.Resources;

public class AssetBundleManagerTests : IDisposable
{
    private readonly TestEngine _test = new();
    private readonly TempDirectory _streaming = new();
    private readonly TempDirectory _persistent = new();
    private readonly AssetBundleManager _manager;

    public AssetBundleManagerTests()
    {
        // Both paths are set before this class first asks for Instance, so the manager starts out
        // with the temporary directories.
        _test.Engine.Platform.StreamingAssetsPath = _streaming.Path;
        _test.Engine.Platform.PersistentDataPath = _persistent.Path;
        _manager = AssetBundleManager.Instance;
    }

    public void Dispose()
    {
        // The engine goes first, so nothing it still holds open stands in the way when the
        // directories are deleted.
        _test.Dispose();
        _streaming.Dispose();
        _persistent.Dispose();
    }

    private void Archive(string path, string text = "x") =>
        new TestContentPacker().Text("note", text).Save(_persistent.Path, path);

    /// <summary>
    /// A manifest lies in the folder it describes under the folder's own name, for example
    /// game/game, and lists its archives by names relative to that folder.
    /// </summary>
    private void Manifest(string folder, params (string Archive, string[] Dependencies)[] archives) =>
        new TestContentPacker().Manifest(archives).Save(_persistent.Path, $"{folder}/{folder}");

    /// <summary>
    /// The last folder name is repeated as the file name: a/b/c.abpack gives a/b/b. Doubled slashes
    /// collapse, and an archive without a folder, with or without a leading slash, belongs to the
    /// StreamingAssets manifest.
    /// </summary>
    [Theory]
    [InlineData("mainapp/comm.abpack", "mainapp/mainapp")]
    [InlineData("a/b/c.abpack", "a/b/b")]
    [InlineData("a//b/c.abpack", "a/b/b")]
    [InlineData("page.abpack", "StreamingAssets")]
    [InlineData("/page.abpack", "StreamingAssets")]
    public void Manifest_path_is_the_folder_named_after_itself(string archive, string manifest) =>
        Assert.Equal(manifest, AssetBundleManager.GetManifestUrlByBundleUrl(archive));

    [Fact]
    public void Paths_differing_in_case_name_one_archive_and_waiting_requests_are_answered_last_first()
    {
        Archive("mainapp/page.abpack");
        Archive("mainapp/art.abpack");
        Archive("mainapp/font.abpack");
        // Two dependencies: a frame passes between them, so the first load is still under way for the second request.
        Manifest("mainapp", ("page.abpack", ["art.abpack", "font.abpack"]));
        var answers = new List<string>();
        _manager.LoadAsset("Mainapp/Page.abpack", _ => answers.Add("first"));
        _manager.LoadAsset("mainapp/page.abpack", _ => answers.Add("second"));
        _test.RunUntil(() => answers.Count == 2);
        Assert.Equal(["second", "first"], answers);
        Assert.Same(_manager.GetAssetBundle("MAINAPP/PAGE.abpack"), _manager.GetAssetBundle("mainapp/page.abpack"));
        // Page, art and font: the two spellings of page count as one entry.
        Assert.Equal(3, _manager.m_LoadedKV.Count);
        var opened = _manager.GetAssetBundle("mainapp/page.abpack")!;
        Assert.Equal("x", opened.LoadAsset<TextAsset>("NOTE")!.Text);
    }

    [Fact]
    public void Dependencies_open_first_and_the_shared_archive_replaces_a_sub_app_copy()
    {
        Archive("mainapp/comm.abpack");
        Archive("game/comm.abpack");
        Archive("game/art.abpack");
        Archive("game/level.abpack");
        Manifest("game", ("level.abpack", ["art.abpack", "comm.abpack"]));
        var done = false;
        // The shared archive is loaded first, because it is the open mainapp/comm.abpack that
        // makes the game's own copy unnecessary.
        _manager.LoadAsset("mainapp/comm.abpack", _ => { });
        _manager.LoadAsset("game/level.abpack", _ => done = true);
        _test.RunUntil(() => done);

        // The dependency list still names the copy; only the opening is skipped, although the file
        // exists on disk.
        Assert.Equal(["game/art.abpack", "game/comm.abpack"], _manager.GetDependBundles("game/level.abpack"));
        Assert.NotNull(_manager.GetAssetBundle("game/art.abpack"));
        Assert.Null(_manager.GetAssetBundle("game/comm.abpack"));
        Assert.True(_test.Logs.Contains("AssetBundleManager>>> 加载依赖成功:game/art.abpack"));
    }

    [Fact]
    public void A_frame_passes_between_two_dependencies_opened_and_none_after_the_last()
    {
        foreach (var name in new[] { "one", "two", "a", "b" }) Archive($"game/{name}.abpack");
        Manifest("game", ("one.abpack", ["a.abpack"]), ("two.abpack", ["a.abpack", "b.abpack"]));
        var answered = new List<string>();

        _manager.LoadAsset("game/one.abpack", _ => answered.Add("one"));
        // A single dependency needs no frame, so the answer comes inside the LoadAsset call.
        Assert.Equal(["one"], answered);

        // Releasing everything makes a.abpack open again; were it still loaded, only b would be
        // opened and no frame would have to pass.
        _manager.DisposeAll();
        _manager.LoadAsset("game/two.abpack", _ => answered.Add("two"));
        Assert.Equal(["one"], answered);
        _test.RunFrame();
        Assert.Equal(["one", "two"], answered);
    }

    [Fact]
    public void A_missing_archive_fails_and_a_missing_dependency_does_not()
    {
        Archive("game/level.abpack");
        // gone.abpack is listed but not on disk; the level must open without it.
        Manifest("game", ("level.abpack", ["gone.abpack"]));
        var outcome = new List<string>();
        _manager.LoadAsset("game/level.abpack", _ => outcome.Add("level"), () => outcome.Add("level failed"));
        _manager.LoadAsset("game/none.abpack", _ => outcome.Add("none"), () => outcome.Add("none failed"));
        _test.RunUntil(() => outcome.Count == 2);
        Assert.Equal(["level", "none failed"], outcome.Order());
        Assert.True(_test.Logs.Contains("AssetBundleManager>>> 文件不存在:game/none.abpack"));
    }

    [Fact]
    public void A_corrupt_archive_fails_every_waiting_request_and_can_be_tried_again()
    {
        var path = Path.Combine(_persistent.Path, "game/level.abpack");
        Archive("game/level.abpack");
        // The damage is in the central directory, so the file is found and fails only when it is
        // opened as an archive.
        File.WriteAllBytes(path, RawZip.WithDamagedCentralDirectory(File.ReadAllBytes(path)));
        var outcome = new List<string>();
        _manager.LoadAsset("game/level.abpack", _ => outcome.Add("first"), () => outcome.Add("first failed"));
        _manager.LoadAsset("game/level.abpack", _ => outcome.Add("second"), () => outcome.Add("second failed"));
        _test.RunUntil(() => outcome.Count == 2, maxSeconds: 2);
        Assert.Equal(["first failed", "second failed"], outcome.Order());
        // Failure must clear the waiting list and give back the loading slot; otherwise the retry
        // below could join a dead load or wait for a slot.
        Assert.Empty(_manager.m_LoadingAssets);
        Assert.Equal(0, _manager.m_CurrentCount);

        Archive("game/level.abpack");
        _manager.LoadAsset("game/level.abpack", _ => outcome.Add("again"), () => outcome.Add("again failed"));
        _test.RunUntil(() => outcome.Count == 3, maxSeconds: 2);
        Assert.Equal("again", outcome[2]);
    }

    [Fact]
    public void Requests_arriving_while_a_load_waits_for_a_slot_join_it()
    {
        _manager.maxLoadingCount = 1;
        Archive("game/a.abpack");
        Archive("game/dep.abpack");
        Archive("game/b.abpack");
        Manifest("game", ("a.abpack", ["dep.abpack"]));
        var answers = new List<PackedArchive>();
        _manager.LoadAsset("game/a.abpack", answers.Add);
        _manager.LoadAsset("game/b.abpack", answers.Add);
        _manager.LoadAsset("game/b.abpack", answers.Add);
        _test.RunUntil(() => answers.Count == 3, maxSeconds: 2);
        // The first answer is a.abpack, so these two belong to b: both callers get the same
        // object, and the single log entry shows that it was opened once.
        Assert.Same(answers[1], answers[2]);
        Assert.Equal(1, _test.Logs.Entries.Count(e => e.Text == "AssetBundleManager>>> 加载成功:game/b.abpack"));
    }

    [Fact]
    public void DisposeAll_with_exclusions_keeps_exactly_the_matching_archives()
    {
        foreach (var path in new[] { "mainapp/mainapp_comm.abpack", "mainapp/page.abpack", "game/a.abpack" }) Archive(path);
        var count = 0;
        foreach (var path in new[] { "mainapp/mainapp_comm.abpack", "mainapp/page.abpack", "game/a.abpack" })
            _manager.LoadAsset(path, _ => count++);
        _test.RunUntil(() => count == 3);
        var kept = _manager.GetAssetBundle("mainapp/mainapp_comm.abpack")!;
        var released = _manager.GetAssetBundle("mainapp/page.abpack")!;
        // Sharing a folder with an excluded path does not help: mainapp/page.abpack is released
        // all the same.
        _manager.DisposeAll(["mainapp/mainapp_comm.abpack"]);
        Assert.Equal(["mainapp/mainapp_comm.abpack"], _manager.m_LoadedKV.Keys);
        // Leaving the table is not enough; a released archive is also destroyed.
        Assert.True(Kelvane.Engine.Objects.EngineObject.IsAlive(kept));
        Assert.False(Kelvane.Engine.Objects.EngineObject.IsAlive(released));
    }

    [Fact]
    public void Manifest_loads_are_reported_even_when_the_manifest_is_missing_and_are_not_kept_as_archives()
    {
        Manifest("game", ("level.abpack", ["art.abpack"]));
        var reported = new List<string>();
        _manager.LoadAssetBundleManifest("game/game", () => reported.Add("game"));
        // There is no such manifest, yet its callback must run, or a caller waiting for it would
        // hang.
        _manager.LoadAssetBundleManifest("nothing/nothing", () => reported.Add("nothing"));
        _test.RunUntil(() => reported.Count == 2);
        // The manifest says art.abpack; the folder is put in front, giving a path of the form
        // LoadAsset takes.
        Assert.Equal(["game/art.abpack"], _manager.GetDependBundles("game/level.abpack"));
        Assert.Empty(_manager.m_LoadedKV);
        Assert.Contains("nothing", reported);
    }

    [Fact]
    public void The_data_directory_copy_wins_and_paths_that_leave_are_missing()
    {
        File.WriteAllText(Path.Combine(_streaming.Path, "a.txt"), "installed");
        // With no downloaded copy yet, the streaming directory answers. Separators are evened out
        // because the returned path may use forward slashes.
        Assert.Equal(Path.Combine(_streaming.Path, "a.txt"), _manager.GetFileRealUrl("a.txt")!.Replace('/', Path.DirectorySeparatorChar));
        File.WriteAllText(Path.Combine(_persistent.Path, "a.txt"), "downloaded");
        Assert.StartsWith(_persistent.Path, _manager.GetFileRealUrl("a.txt"));
        Assert.Null(_manager.GetFileRealUrl("../a.txt"));
    }
}
