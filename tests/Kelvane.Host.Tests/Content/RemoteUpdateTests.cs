/*
 * Drives UpdateGame against a loopback server and checks how an installed app is brought in line
 * with the server's file list. An update probes a server through a zip descriptor, fetches the
 * list, downloads files that are missing or whose digest differs, moves them into place and writes
 * the list last. Tests set up the server and the data directory first, then start the update and
 * run the engine until the expected number of outcome calls has arrived. Failed home app updates
 * report twice, a failure followed by a completion, which is why those tests wait for two.
 */
using Kelvane.Content;
using Kelvane.Engine.Logging;
using Kelvane.TestSupport.Http;

namespace Kelvane.Host.Tests.Content;

public sealed class RemoteUpdateTests : IDisposable
{
    private readonly ContentServerFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds the list line for a path from the content that file should have, so a test can make a
    /// mismatch simply by serving or seeding different text.
    /// </summary>
    private static string L(string path, string content) => ContentServerFixture.Line(path, content);

    [Fact]
    public void An_update_fetches_changed_and_missing_files_then_writes_the_list()
    {
        // This file is requested to find out whether the server answers, as the CheckURL log line
        // below shows. Its text need not be a real descriptor for a file-by-file update.
        _f.Serve("mainapp.zip.txt", "descriptor");
        // Covers the three states a listed file can be in: a.abpack is installed with old content,
        // b.abpack is already current, and c.png is absent.
        var list = string.Join('\n', L("lua/a.abpack", "a2"), L("mainapp/b.abpack", "b1"), L("mainappraw/c.png", "c1")) + "\n";
        _f.Serve("mainapp.txt", list);
        _f.Serve("lua/a.abpack", "a2");
        _f.Serve("mainapp/b.abpack", "b1");
        _f.Serve("mainappraw/c.png", "c1");
        _f.Dir.Write("data/lua/a.abpack", "a1");
        _f.Dir.Write("data/mainapp/b.abpack", "b1");
        _f.Dir.Write("data/mainapp.txt", L("lua/a.abpack", "a1") + "\n" + L("mainapp/b.abpack", "b1") + "\n");

        _f.Updater.UpdateGame("mainapp", -1);
        _f.RunToOutcome();

        Assert.Equal(["complete:mainapp"], _f.Calls);
        Assert.Equal("a2", File.ReadAllText(_f.Data("lua/a.abpack")));
        Assert.Equal("c1", File.ReadAllText(_f.Data("mainappraw/c.png")));
        // The list is stored exactly as served, including its final line break.
        Assert.Equal(list, File.ReadAllText(_f.Data("mainapp.txt")));
        // The file is published too, so an unnecessary download would succeed and go unnoticed
        // without this check.
        Assert.DoesNotContain("/" + _f.Root + "mainapp/b.abpack", _f.RequestedPaths);
        Assert.Equal(["update_start", "update_completed"], _f.Services.Events.Select(e => e.Name));
        Assert.Equal("mainapp", _f.Services.Events[0].Map!["food_id"]);
        Assert.Equal(1f, _f.Progress[^1]);
        var listRequest = _f.Server.Requests.Single(r => r.Path.EndsWith("/mainapp.txt"));
        // The list request carries a 14-digit "ran" value in its query, so the test inspects the
        // recorded request rather than its path alone.
        Assert.Matches(@"^ran=\d{14}$", listRequest.Query);
        Assert.Contains("CheckURL:" + _f.Server.BaseUrl + "/" + _f.Root + "mainapp.zip.txt",
            _f.Engine.Logs.Texts(LogType.Info));
    }

    /// <summary>
    /// The seeded list and file both match the server, so the outcome is "noupdate" rather than a
    /// completion, and not even a start event is sent.
    /// </summary>
    [Fact]
    public void A_list_that_matches_the_installed_files_reports_no_update_and_sends_no_event()
    {
        _f.Serve("mainapp.zip.txt", "descriptor");
        _f.Serve("mainapp.txt", L("lua/a.abpack", "a"));
        _f.Dir.Write("data/lua/a.abpack", "a");
        _f.Dir.Write("data/mainapp.txt", L("lua/a.abpack", "a"));

        _f.Updater.UpdateGame("mainapp", -1);
        _f.RunToOutcome();

        Assert.Equal(["noupdate"], _f.Calls);
        Assert.Empty(_f.Services.Events);
    }

    [Fact]
    public void A_corrupted_download_fails_the_update_and_keeps_the_installed_file()
    {
        _f.Serve("mainapp.zip.txt", "descriptor");
        _f.Serve("mainapp.txt", L("lua/a.abpack", "expected"));
        // The digest in the list is that of "expected", so this download arrives whole but fails
        // its check.
        _f.Serve("lua/a.abpack", "tampered");
        _f.Dir.Write("data/lua/a.abpack", "old");
        _f.Dir.Write("data/mainapp.txt", "old list");

        _f.Updater.UpdateGame("mainapp", -1);
        _f.RunToOutcome(2);

        Assert.Equal(["fail:mainapp", "complete:mainapp"], _f.Calls);
        Assert.Equal("old", File.ReadAllText(_f.Data("lua/a.abpack")));
        // The previous list has to survive, since writing the new one would record content that
        // was never installed.
        Assert.Equal("old list", File.ReadAllText(_f.Data("mainapp.txt")));
        Assert.False(File.Exists(_f.Data("lua/a.abpack_")));
        Assert.Equal("update_fail", _f.Services.Events[^1].Name);
    }

    [Fact]
    public void A_server_that_resets_mid_body_fails_the_update_and_keeps_the_installed_file()
    {
        _f.Serve("mainapp.zip.txt", "descriptor");
        // The list line promises 400,000 bytes and the server's answer has that length, but the
        // connection is reset after 150,000, so the failure occurs in the transfer itself.
        _f.Serve("mainapp.txt", L("lua/big.abpack", new string('x', 400_000)));
        _f.Server.Serve("/" + _f.Root + "lua/big.abpack", LoopbackAnswer.Pattern(400_000).WithResetAfter(150_000));
        _f.Dir.Write("data/lua/big.abpack", "old");

        _f.Updater.UpdateGame("mainapp", -1);
        _f.RunToOutcome(2);

        Assert.Equal(["fail:mainapp", "complete:mainapp"], _f.Calls);
        Assert.Equal("old", File.ReadAllText(_f.Data("lua/big.abpack")));
        // No list was seeded in this test, so its absence shows that the failed update wrote none.
        Assert.False(File.Exists(_f.Data("mainapp.txt")));
        Assert.Equal("update_fail", _f.Services.Events[^1].Name);
    }

    /// <summary>
    /// Null leaves the list unpublished. The second text has only unusable lines: one without a
    /// bar, one without a digest and one made of bars alone. The third is an empty file.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("abc\na|\n||\n")]
    [InlineData("")]
    public void An_unreachable_or_empty_list_fails_then_completes(string? listText)
    {
        _f.Serve("mainapp.zip.txt", "descriptor");
        if (listText is not null) _f.Serve("mainapp.txt", listText);

        _f.Updater.UpdateGame("mainapp", -1);
        _f.RunToOutcome(2);

        Assert.Equal(["fail:mainapp", "complete:mainapp"], _f.Calls);
        // The error log is checked for the unreachable list only; the two lists that do arrive are
        // judged by their outcome calls.
        if (listText is null) Assert.Contains(_f.Engine.Logs.Texts(LogType.Error), t => t.StartsWith("AppUpdateAndDownload>> 更新失败:"));
    }

    [Fact]
    public void A_server_slower_than_the_time_out_is_tried_three_times_then_the_next_one_is_used()
    {
        using var slow = new LoopbackHttpServer();
        slow.Serve("/" + _f.Root + "mainapp.zip.txt", LoopbackAnswer.NoAnswer);
        // Order matters: the silent server comes first, so the working one is reached only after
        // the first has been given up.
        _f.Updater.BuiltInServers = [new ConfigUrls { url = slow.BaseUrl + "/" }, new ConfigUrls { url = _f.Server.BaseUrl + "/" }];
        // Keeps the test short: three unanswered tries of one second each pass before the switch.
        _f.Updater.CheckTimeoutSeconds = 1;
        _f.Serve("mainapp.zip.txt", "descriptor");
        _f.Serve("mainapp.txt", L("lua/a.abpack", "a"));
        _f.Serve("lua/a.abpack", "a");

        _f.Updater.UpdateGame("mainapp", -1);
        _f.RunToOutcome();

        Assert.Equal(["complete:mainapp"], _f.Calls);
        Assert.Equal(3, slow.Requests.Count);
        Assert.Equal(_f.Server.BaseUrl + "/", _f.Updater.CurrentServer!.url);
        Assert.Contains("Download From:" + _f.Server.BaseUrl + "/", _f.Services.Toasts);
    }

    [Fact]
    public void A_server_list_whose_test_entries_are_empty_fails_at_once()
    {
        // The entry under "urls" points at a working server, so a failure without any request
        // shows that the updater does not fall back to it when "test_urls" is empty.
        _f.Services.ServerList = $$"""{"urls": [{"url": "{{_f.Server.BaseUrl}}/"}], "test_urls": []}""";
        _f.Updater.UpdateGame("mainapp", -1);
        // Checked without running a frame, so the failure has to be reported before UpdateGame
        // returns.
        Assert.Equal(["fail:mainapp"], _f.Calls);
        Assert.Empty(_f.Server.Requests);
    }

    /// <summary>
    /// Unlike a package fetch, which fails while updates are off, an update counts as complete,
    /// again without any request.
    /// </summary>
    [Fact]
    public void Updates_switched_off_complete_without_a_server()
    {
        AppConst.UpdateMode = false;
        _f.Updater.UpdateGame("mainapp", -1);
        _f.RunToOutcome();
        Assert.Equal(["complete:mainapp"], _f.Calls);
        Assert.Empty(_f.Server.Requests);
    }

    /// <summary>
    /// The rows sit on either side of the limit: 30 changed files are still fetched one by one, and
    /// 31 switch to the zip.
    /// </summary>
    [Theory]
    [InlineData(30, false)]
    [InlineData(31, true)]
    public void A_sub_app_with_more_than_30_changed_files_is_fetched_as_a_package(int changed, bool asPackage)
    {
        var lines = new List<string>();
        for (var i = 0; i < changed; i++)
        {
            lines.Add(L($"mainappraw/sub/f{i}.png", "v" + i));
            _f.Serve($"sub/f{i}.png", "v" + i);
        }
        _f.Serve("sub.txt", string.Join('\n', lines));
        // Both routes are published for both rows, so the choice shows in the requests and not in
        // what happens to be available.
        _f.ServePackage("sub.zip", TestZip.Package(new Dictionary<string, string> { ["sub/f0.png"] = "v0" }));

        _f.Updater.UpdateGame("sub", 0);
        _f.RunToOutcome();

        Assert.Equal(["complete:sub"], _f.Calls);
        Assert.Equal(asPackage, _f.RequestedPaths.Contains("/" + _f.Root + "sub.zip"));
        // The pattern "/sub/f" matches the numbered files but not sub.zip: 30 changes give 30 such
        // requests, 31 give none.
        Assert.Equal(asPackage ? 0 : changed, _f.RequestedPaths.Count(p => p.Contains("/sub/f")));
    }

    [Fact]
    public void Only_the_leading_mainappraw_folder_is_dropped_for_sub_apps()
    {
        _f.Serve("sub.zip.txt", "descriptor");
        // The name repeats the folder's text on purpose. Only the first folder may go from the
        // requested path, giving "sub/mainappraw_bg.png", while the installed path keeps it.
        _f.Serve("sub.txt", L("mainappraw/sub/mainappraw_bg.png", "bg"));
        _f.Serve("sub/mainappraw_bg.png", "bg");

        _f.Updater.UpdateGame("sub", 0);
        _f.RunToOutcome();

        Assert.Equal(["complete:sub"], _f.Calls);
        Assert.Contains("/" + _f.Root + "sub/mainappraw_bg.png", _f.RequestedPaths);
        Assert.Equal("bg", File.ReadAllText(_f.Data("mainappraw/sub/mainappraw_bg.png")));
    }

    [Fact]
    public void Waiting_copies_are_moved_in_when_they_match_and_refetched_when_stale()
    {
        _f.Serve("mainapp.zip.txt", "descriptor");
        _f.Serve("mainapp.txt", L("lua/good.abpack", "good") + "\n" + L("lua/stale.abpack", "new"));
        _f.Serve("lua/good.abpack", "good");
        _f.Serve("lua/stale.abpack", "new");
        // A trailing underscore marks a download that was not yet moved into place. This one
        // matches its list digest and can be used as it is; the next does not and must be fetched
        // again.
        _f.Dir.Write("data/lua/good.abpack_", "good");
        _f.Dir.Write("data/lua/stale.abpack_", "truncated");

        _f.Updater.UpdateGame("mainapp", -1);
        _f.RunToOutcome();

        Assert.Equal(["complete:mainapp"], _f.Calls);
        Assert.Equal("good", File.ReadAllText(_f.Data("lua/good.abpack")));
        Assert.Equal("new", File.ReadAllText(_f.Data("lua/stale.abpack")));
        Assert.DoesNotContain("/" + _f.Root + "lua/good.abpack", _f.RequestedPaths);
    }

    [Fact]
    public void An_update_cut_off_half_way_is_completed_by_the_next_run()
    {
        _f.Serve("mainapp.zip.txt", "descriptor");
        var lines = new List<string>();
        // Forty is above the limit that sends a sub app to its zip, yet the home app's files still
        // arrive one by one, as the waiting copy of f39 below shows.
        for (var i = 0; i < 40; i++)
        {
            lines.Add(L($"mainapp/f{i}.abpack", "v" + i));
            _f.Serve($"mainapp/f{i}.abpack", "v" + i);
        }
        _f.Serve("mainapp.txt", string.Join('\n', lines));

        _f.Updater.UpdateGame("mainapp", -1);
        // Stops as soon as the last listed file is waiting under its temporary name, which is
        // before the list has been written.
        Assert.True(_f.Engine.RunUntilReal(() => File.Exists(_f.Data("mainapp/f39.abpack_")), TimeSpan.FromSeconds(30)));
        _f.Updater.CancelDownload();
        _f.Engine.RunFrames(5);
        // A cancelled update reports neither success nor failure, so the call recorded later
        // belongs to the second run.
        Assert.Empty(_f.Calls);
        Assert.False(File.Exists(_f.Data("mainapp.txt")));

        _f.Updater.UpdateGame("mainapp", -1);
        _f.RunToOutcome();

        Assert.Equal(["complete:mainapp"], _f.Calls);
        for (var i = 0; i < 40; i++) Assert.Equal("v" + i, File.ReadAllText(_f.Data($"mainapp/f{i}.abpack")));
        // Every waiting copy from the first run must have been moved or replaced, leaving no name
        // that ends in an underscore.
        Assert.Empty(Directory.EnumerateFiles(_f.Data("mainapp"), "*_"));
    }
}
