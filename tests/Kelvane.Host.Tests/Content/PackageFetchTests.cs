/*
 * Exercises two ways of fetching content through the updater: whole sub app packages with
 * DownloadSonApp, and single files or zips requested by scripts with DownloadAFile. Package tests
 * publish a zip, its descriptor and a file list, run the engine to an outcome, then check the
 * fixture's recorded calls, events and files. Script tests pass their own completion callbacks and
 * wait on those instead. Downloads arrive under a name ending in an underscore and are moved into
 * place afterwards, so several tests check that no such copy remains.
 */
using Kelvane.Content;
using Kelvane.TestSupport.Http;

namespace Kelvane.Host.Tests.Content;

public sealed class PackageFetchTests : IDisposable
{
    private readonly ContentServerFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Must agree with SubPackage on paths and contents: the list's "mainappraw/sub/a.png" is the
    /// zip's "sub/a.png", and the digest is taken from the same text, "a".
    /// </summary>
    private static readonly string SubList = ContentServerFixture.Line("mainappraw/sub/a.png", "a") + "\n" +
                                             ContentServerFixture.Line("mainappraw/sub/lua/b.abpack", "b");

    private byte[] SubPackage() => TestZip.Package(new Dictionary<string, string>
    {
        ["sub/a.png"] = "a",
        ["sub/lua/b.abpack"] = "b",
    });

    [Fact]
    public void A_sub_app_package_is_unpacked_into_mainappraw_and_its_list_written()
    {
        _f.ServePackage("sub.zip", SubPackage());
        _f.Serve("sub.txt", SubList);

        _f.Updater.DownloadSonApp("sub", 0);
        _f.RunToOutcome();

        Assert.Equal(["complete:sub"], _f.Calls);
        Assert.Equal("b", File.ReadAllText(_f.Data("mainappraw/sub/lua/b.abpack")));
        Assert.True(File.Exists(_f.Data("sub.txt")));
        Assert.False(File.Exists(_f.Data("sub.zip")));
        // Compares the whole sequence, so a repeated or additional event would fail the test too.
        Assert.Equal(["download_start", "download_completed"], _f.Services.Events.Select(e => e.Name));
        Assert.Matches(@"^\d+$", _f.Services.Events[1].Map!["download_time"]);
        Assert.Equal(1f, _f.Progress[^1]);
    }

    /// <summary>
    /// All four faults must end alike: one failure call, no list, no zip, and the app not counted
    /// as installed.
    /// </summary>
    [Theory]
    [InlineData("truncated")]
    [InlineData("corrupt")]
    [InlineData("zip slip")]
    [InlineData("missing")]
    public void A_package_that_fails_its_descriptor_or_its_unpacking_is_a_failure(string fault)
    {
        var good = SubPackage();
        // A descriptor is the zip's digest, a bar and its length in bytes. This one is used by the
        // "missing" case alone, where the descriptor is published but the zip is not.
        var descriptor = Util.md5(System.Text.Encoding.Latin1.GetString(good)) + "|" + good.Length;
        switch (fault)
        {
            // Serves half the bytes against the descriptor of the whole zip. The good copy is
            // written to the fixture's directory just so that its digest can be taken from a file.
            case "truncated":
                _f.Serve("sub.zip", good[..(good.Length / 2)]);
                _f.Serve("sub.zip.txt", Util.md5file(_f.Dir.WriteFile("good.zip", good)) + "|" + good.Length);
                break;
            // ServePackage publishes a descriptor along with the bytes, so this package passes
            // that check and has to fail when it is opened as a zip.
            case "corrupt":
                _f.ServePackage("sub.zip", System.Text.Encoding.UTF8.GetBytes("not a zip at all"));
                break;
            // Two levels up from data/mainappraw is the fixture's root directory, which is where
            // the test later looks for escaped.txt.
            case "zip slip":
                _f.ServePackage("sub.zip", TestZip.Build(new TestZip.Entry("../../escaped.txt", "x")));
                break;
            default:
                _f.Serve("sub.zip.txt", descriptor);
                break;
        }
        // The list is available in all four cases, so its absence cannot be what causes the
        // failure.
        _f.Serve("sub.txt", SubList);

        _f.Updater.DownloadSonApp("sub", 0);
        _f.RunToOutcome();

        Assert.Equal(["fail:sub"], _f.Calls);
        Assert.False(File.Exists(_f.Data("sub.txt")));
        Assert.False(File.Exists(_f.Data("sub.zip")));
        Assert.False(_f.Updater.IsAppIsInstalled("sub"));
        Assert.False(File.Exists(_f.Dir.Combine("escaped.txt")));
        Assert.Equal("download_fail", _f.Services.Events[^1].Name);
    }

    [Fact]
    public void A_local_package_that_matches_its_descriptor_is_not_fetched_again()
    {
        var zip = SubPackage();
        _f.ServePackage("sub.zip", zip);
        _f.Serve("sub.txt", SubList);
        // Puts the same bytes where a finished download would lie, so the comparison with the
        // served descriptor succeeds before the zip is requested.
        _f.Dir.WriteFile("data/sub.zip", zip);

        _f.Updater.DownloadSonApp("sub", 0);
        _f.RunToOutcome();

        Assert.Equal(["complete:sub"], _f.Calls);
        // Only the zip itself must not be requested; the descriptor is still needed for the
        // comparison.
        Assert.DoesNotContain("/" + _f.Root + "sub.zip", _f.RequestedPaths);
        Assert.Contains(_f.Engine.Logs.Texts(Kelvane.Engine.Logging.LogType.Info), t => t.StartsWith("Download...和本地相同:"));
    }

    [Fact]
    public void Package_fetches_are_refused_while_updates_are_off()
    {
        AppConst.UpdateMode = false;
        _f.Updater.DownloadSonApp("sub", 0);
        _f.RunToOutcome();
        Assert.Equal(["fail:sub"], _f.Calls);
        // An empty request log shows that the refusal comes before any contact with the server.
        Assert.Empty(_f.Server.Requests);
    }

    /// <summary>
    /// Each row gives where a step's share of the bar starts and how much it spans. With three
    /// steps the shares run 0 to 0.1, 0.1 to 0.5 and 0.5 to 0.9. With six, step 1 covers 0 to 0.4,
    /// steps 2 and 3 both cover 0.5 to 0.9, and step 4 gets an empty share.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0f, 1f)]
    [InlineData(3, 1, 0f, 0.1f)]
    [InlineData(3, 2, 0.1f, 0.4f)]
    [InlineData(3, 3, 0.5f, 0.4f)]
    [InlineData(6, 1, 0f, 0.4f)]
    [InlineData(6, 2, 0.5f, 0.4f)]
    [InlineData(6, 3, 0.5f, 0.4f)]
    [InlineData(6, 4, 0f, 0f)]
    public void Package_progress_shares_follow_the_table(int total, int step, float from, float span)
    {
        Assert.Equal((from, span), AppUpdateAndDownloader.ProgressShare(step, total));
    }

    [Fact]
    public void A_file_for_the_scripts_is_fetched_from_root_plus_its_path_and_moved_into_place()
    {
        // Before any other operation the version folder is 1.
        _f.Dir.Write("server/android/test/1/sub/a.png", "png bytes");
        var done = new List<string>();

        // The leading "mainappraw/" is dropped from the requested path, so this asks the server
        // for sub/a.png. The target is an absolute path, accepted here because it lies inside the
        // data directory.
        _f.Updater.DownloadAFile("sub", "mainappraw/sub/a.png", _f.Data("mainappraw/sub/a.png"), null,
            () => done.Add("complete"), () => done.Add("fail"), isZip: false);
        Assert.True(_f.Engine.RunUntilReal(() => done.Count > 0, TimeSpan.FromSeconds(20)));

        Assert.Equal(["complete"], done);
        Assert.Equal(["/android/test/1/sub/a.png"], _f.RequestedPaths);
        Assert.Equal("png bytes", File.ReadAllText(_f.Data("mainappraw/sub/a.png")));
        Assert.False(File.Exists(_f.Data("mainappraw/sub/a.png_")));
    }

    /// <summary>
    /// The first two rows have a bad target, one relative and one absolute. The next two have a
    /// source that leaves the server tree, since "sub/../../a.png" resolves to "../a.png". The last
    /// source names no folder.
    /// </summary>
    [Theory]
    [InlineData("sub/a.png", "../outside.png")]
    [InlineData("sub/a.png", "/tmp/outside.png")]
    [InlineData("../sub/a.png", "sub/a.png")]
    [InlineData("sub/../../a.png", "sub/a.png")]
    [InlineData("a.png", "sub/a.png")]
    public void Script_files_outside_the_data_directory_or_the_server_tree_fail_without_a_request(string fileUrl,
        string localUrl)
    {
        var done = new List<string>();
        _f.Updater.DownloadAFile("sub", fileUrl, localUrl, null, () => done.Add("complete"), () => done.Add("fail"), false);
        // A few frames are enough, with no real-time wait, because the failure must be reported
        // without any network traffic.
        _f.Engine.RunFrames(3);
        Assert.Equal(["fail"], done);
        Assert.Empty(_f.Server.Requests);
        Assert.False(File.Exists(_f.Dir.Combine("outside.png")));
    }

    [Fact]
    public void A_script_file_that_cannot_be_moved_into_place_is_a_failure()
    {
        _f.Dir.Write("server/android/test/1/sub/a.png", "png bytes");
        // A non-empty directory at the target path makes the final move impossible, although the
        // download itself succeeds.
        Directory.CreateDirectory(_f.Data("sub/a.png/in-the-way"));
        var done = new List<string>();

        _f.Updater.DownloadAFile("sub", "sub/a.png", "sub/a.png", null, () => done.Add("complete"), () => done.Add("fail"), false);
        Assert.True(_f.Engine.RunUntilReal(() => done.Count > 0, TimeSpan.FromSeconds(20)));

        Assert.Equal(["fail"], done);
        Assert.False(File.Exists(_f.Data("sub/a.png_")));
    }

    [Fact]
    public void A_zip_for_the_scripts_is_checked_against_its_descriptor_and_delivered()
    {
        var zip = SubPackage();
        _f.Dir.WriteFile("server/android/test/1/sub/pack.zip", zip);
        _f.Dir.Write("server/android/test/1/sub/pack.zip.txt", Util.md5file(_f.Dir.Combine("server/android/test/1/sub/pack.zip")) + "|" + zip.Length);
        var done = new List<string>();
        // The same request is issued twice, so that the second one finds the zip delivered by the
        // first.
        void Fetch() => _f.Updater.DownloadAFile("sub", "sub/pack.zip", "sub/pack.zip", null, () => done.Add("complete"),
            () => done.Add("fail"), isZip: true);

        Fetch();
        Assert.True(_f.Engine.RunUntilReal(() => done.Count > 0, TimeSpan.FromSeconds(20)));
        Fetch();
        Assert.True(_f.Engine.RunUntilReal(() => done.Count > 1, TimeSpan.FromSeconds(20)));

        Assert.Equal(["complete", "complete"], done);
        Assert.Equal(zip, File.ReadAllBytes(_f.Data("sub/pack.zip")));
        Assert.False(File.Exists(_f.Data("sub/pack.zip_")));
        // One request across both fetches means the second was satisfied by the local copy.
        // Requests for "pack.zip.txt" do not end in "/sub/pack.zip" and are not counted.
        Assert.Equal(1, _f.RequestedPaths.Count(p => p.EndsWith("/sub/pack.zip", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_404_for_a_script_file_fails_and_leaves_nothing_behind()
    {
        var done = new List<string>();
        _f.Updater.DownloadAFile("sub", "sub/none.png", "sub/none.png", null, () => done.Add("complete"),
            () => done.Add("fail"), false);
        Assert.True(_f.Engine.RunUntilReal(() => done.Count > 0, TimeSpan.FromSeconds(20)));
        Assert.Equal(["fail"], done);
        // Neither the temporary copy nor an empty target may exist after the error answer.
        Assert.False(File.Exists(_f.Data("sub/none.png_")));
        Assert.False(File.Exists(_f.Data("sub/none.png")));
    }
}
