/*
 * Tests two downloaders against a loopback HTTP server and real files in a temporary folder:
 * SingleStreamingWebRequest, which streams one body, and DownloadSingleFiles, which works through
 * a group of assets. Single-stream tests go through Stream, which runs the request in a routine
 * and hands back its error flag and progress values. Group tests use the shared
 * DownloadSingleFiles.Instance and drive the engine themselves: RunUntilReal where network time
 * matters, RunFrames where the number of frames matters. xUnit builds the class anew for each
 * test, so engine, server and folder are not shared between tests.
 */
using System.Collections;
using CustomDownloader;
using Kelvane.Engine.Logging;
using Kelvane.TestSupport;
using Kelvane.TestSupport.Http;

namespace Kelvane.Host.Tests.Content;

public sealed class DownloadEngineTests : IDisposable
{
    /// <summary>
    /// Upper limit for waits on real time; a wait that runs out fails its Assert.True instead of
    /// hanging the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly TestEngine _engine = new();
    private readonly TempDirectory _dir = new();
    private readonly LoopbackHttpServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _dir.Dispose();
        _engine.Dispose();
    }

    /// <summary>
    /// The routine's body writes its results into captured locals, so they are final once finished
    /// is true. A routine that never reaches its last line fails the wait after Patience.
    /// </summary>
    private (bool Error, List<float> Progress) Stream(string path, string target, int totalSize = 0)
    {
        var progress = new List<float>();
        var finished = false;
        var error = false;
        IEnumerator Body()
        {
            var download = new SingleStreamingWebRequest(_server.Url(path), target, totalSize) { OnProgress = progress.Add };
            yield return download;
            // The error flag is read before the request is disposed, and finished is set last, so
            // the waiting test cannot go on before both have happened.
            error = download.IsError;
            download.Dispose();
            finished = true;
        }
        RoutineHost.Create().StartRoutine(Body());
        Assert.True(_engine.RunUntilReal(() => finished, Patience));
        return (error, progress);
    }

    [Fact]
    public void A_streamed_body_lands_in_the_file_with_progress_up_to_1()
    {
        // Three full buffers and 17 bytes more, so the last read is a partial one and a lost tail
        // would show in the byte comparison.
        const int length = 3 * SingleStreamingDownloader.BufferSize + 17;
        _server.Serve("/pkg.zip", LoopbackAnswer.Pattern(length).WithDrip(64 * 1024, TimeSpan.FromMilliseconds(2)));
        // The target already holds other text, so the comparison of the whole file also proves
        // that the download replaces it and does not append.
        var target = _dir.Write("pkg.zip", "old content that must go");

        var (error, progress) = Stream("/pkg.zip", target);

        Assert.False(error);
        Assert.Equal(LoopbackAnswer.PatternBytes(0, length), File.ReadAllBytes(target));
        Assert.Equal(1f, progress[^1]);
        // Sorting must change nothing, which means progress never goes backwards; equal neighbours
        // are allowed.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal("", _server.Requests[0].Headers.GetValueOrDefault("Accept-Encoding", ""));
    }

    /// <summary>
    /// Nothing is served at this path, so the server answers 404. The target must still exist,
    /// because FileInfo.Length throws for a missing file.
    /// </summary>
    [Fact]
    public void A_404_logs_the_status_reports_an_error_and_leaves_an_empty_target()
    {
        var target = _dir.Combine("missing.zip");
        var (error, _) = Stream("/missing.zip", target);

        Assert.True(error);
        Assert.Contains("SingleStreamingWebRequest:404", _engine.Logs.Texts(LogType.Error));
        Assert.Equal(0, new FileInfo(target).Length);
    }

    /// <summary>
    /// The first two faults lose bytes: the connection is reset after 300,000 of 1,000,000, or 1000
    /// arrive where 5000 were announced. The 206 answer delivers its three bytes whole, so there
    /// the status alone has to make the error.
    /// </summary>
    [Theory]
    [InlineData("reset")]
    [InlineData("short")]
    [InlineData("206")]
    public void A_broken_or_partial_transfer_is_an_error(string fault)
    {
        var answer = fault switch
        {
            "reset" => LoopbackAnswer.Pattern(1_000_000).WithResetAfter(300_000),
            "short" => LoopbackAnswer.Pattern(1000).WithAnnouncedLength(5000),
            _ => LoopbackAnswer.Bytes([1, 2, 3], statusCode: 206),
        };
        _server.Serve("/broken.zip", answer);
        var (error, _) = Stream("/broken.zip", _dir.Combine("broken.zip"));
        Assert.True(error);
        Assert.NotEmpty(_engine.Logs.Texts(LogType.Error));
    }

    [Fact]
    public void An_empty_200_answer_is_a_success_with_an_empty_file()
    {
        _server.Serve("/empty.bin", LoopbackAnswer.Bytes([]));
        var target = _dir.Combine("empty.bin");
        Assert.False(Stream("/empty.bin", target).Error);
        Assert.Equal(0, new FileInfo(target).Length);
    }

    /// <summary>
    /// The request log stays empty, so the failure to open the target has to come before the server
    /// is contacted.
    /// </summary>
    [Fact]
    public void A_target_whose_folder_is_missing_fails_without_a_request()
    {
        Assert.True(Stream("/x.zip", _dir.Combine("no/such/folder/x.zip")).Error);
        Assert.Empty(_server.Requests);
    }

    private static DownloadSingleFiles.Asset Asset(LoopbackHttpServer server, string path, string target) =>
        new() { _webUrl = server.Url(path), _localFile = target };

    [Fact]
    public void A_group_of_3_reports_thirds_then_loaded_once()
    {
        var assets = new List<DownloadSingleFiles.Asset>();
        for (var i = 0; i < 3; i++)
        {
            _server.Serve($"/f{i}.txt", LoopbackAnswer.Text("file " + i));
            // The test does not create out/sub, so the group has to create missing folders itself,
            // which the single stream does not do.
            assets.Add(Asset(_server, $"/f{i}.txt", _dir.Combine($"out/sub/f{i}.txt")));
        }
        var progress = new List<float>();
        var loaded = 0;

        DownloadSingleFiles.Instance.LoadGroup(assets, _ => loaded++, _ => Assert.Fail("no failure expected"),
            (_, p) => progress.Add(p));
        Assert.True(_engine.RunUntilReal(() => loaded > 0, Patience));
        // Three more frames after the first callback give a wrongly repeated one the chance to
        // raise the count above 1.
        _engine.RunFrames(3);

        Assert.Equal(1, loaded);
        // Progress is finished assets over all assets, one value per asset; the tolerance absorbs
        // float rounding of the thirds.
        Assert.Equal([1f / 3, 2f / 3, 1f], progress, (a, b) => Math.Abs(a - b) < 1e-6);
        for (var i = 0; i < 3; i++) Assert.Equal("file " + i, File.ReadAllText(_dir.Combine($"out/sub/f{i}.txt")));
        Assert.Equal(0, DownloadSingleFiles.Instance.RunningCount);
        Assert.Equal(3, _engine.Logs.Texts(LogType.Info).Count(t => t.StartsWith("DownloadSingleFiles>> success:")));
    }

    [Fact]
    public void Two_failures_call_load_failed_once_and_never_loaded()
    {
        _server.Serve("/ok.txt", LoopbackAnswer.Text("ok"));
        _server.Serve("/reset.txt", LoopbackAnswer.Pattern(500_000).WithResetAfter(100_000));
        var assets = new List<DownloadSingleFiles.Asset>
        {
            Asset(_server, "/missing.txt", _dir.Combine("a.txt")),
            Asset(_server, "/reset.txt", _dir.Combine("b.txt")),
            Asset(_server, "/ok.txt", _dir.Combine("c.txt")),
        };
        var failed = 0;
        var loaded = 0;
        var completed = 0;
        foreach (var asset in assets) asset.onComplete = _ => completed++;

        DownloadSingleFiles.Instance.LoadGroup(assets, _ => loaded++, _ => failed++, null);
        // Waits for both error lines, not just the first failure. Otherwise failed could be 1
        // simply because the second failure had not arrived yet.
        Assert.True(_engine.RunUntilReal(() => File.Exists(_dir.Combine("c.txt")) && failed > 0 &&
                                             _engine.Logs.Texts(LogType.Info).Count(t => t.Contains(">> error:")) == 2,
            Patience));
        _engine.RunFrames(3);

        Assert.Equal(1, failed);
        Assert.Equal(0, loaded);
        Assert.False(File.Exists(_dir.Combine("a.txt")));
        Assert.False(File.Exists(_dir.Combine("b.txt")));
        // Failed assets stay in the running count: three were started, one succeeded, and two are
        // still held.
        Assert.Equal(2, DownloadSingleFiles.Instance.RunningCount);
    }

    /// <summary>
    /// Unlike the single stream, a group leaves an existing target alone: the file keeps "local"
    /// although the server offers "server". The asset still counts as done, or loaded would not be
    /// reached. Null failure and progress callbacks are accepted.
    /// </summary>
    [Fact]
    public void An_existing_target_is_kept_yet_counts_as_completed_and_an_empty_answer_makes_an_empty_file()
    {
        _server.Serve("/new.txt", LoopbackAnswer.Text("server"));
        _server.Serve("/empty.txt", LoopbackAnswer.Bytes([]));
        var existing = _dir.Write("existing.txt", "local");
        var loaded = false;

        DownloadSingleFiles.Instance.LoadGroup(
            [Asset(_server, "/new.txt", existing), Asset(_server, "/empty.txt", _dir.Combine("empty.txt"))],
            _ => loaded = true, null, null);
        Assert.True(_engine.RunUntilReal(() => loaded, Patience));

        Assert.Equal("local", File.ReadAllText(existing));
        Assert.Equal(0, new FileInfo(_dir.Combine("empty.txt")).Length);
    }

    /// <summary>
    /// The server never answers, so no transfer ends by itself and the counts change only through
    /// starts and stops. With 12 assets, 3 frames give 3 running and 9 waiting; 20 further frames
    /// stop at the limit of 10, with 2 waiting.
    /// </summary>
    [Fact]
    public void At_most_10_transfers_run_and_one_starts_per_frame()
    {
        _server.Serve("/silent", LoopbackAnswer.NoAnswer);
        var group = DownloadSingleFiles.Instance;
        var assets = Enumerable.Range(0, 12).Select(i => Asset(_server, "/silent", _dir.Combine($"s{i}"))).ToList();
        group.LoadGroup(assets, null, null, null);

        _engine.RunFrames(3);
        Assert.Equal(3, group.RunningCount);
        Assert.Equal(9, group.WaitingCount);

        _engine.RunFrames(20);
        Assert.Equal(10, group.RunningCount);
        Assert.Equal(2, group.WaitingCount);
        // Frames run faster than sockets, so the requests need real time to reach the server.
        Assert.True(_engine.RunUntilReal(() => _server.Requests.Count == 10, Patience));

        // Asset 0 is running and asset 11 is still queued, so each count drops by one: 10 to 9 and
        // 2 to 1. No frame runs before the check, so the free slot is not refilled yet.
        group.StopLoadAsset(assets[0]);
        group.StopLoadAsset(assets[11]);
        Assert.Equal(9, group.RunningCount);
        Assert.Equal(1, group.WaitingCount);

        group.DisposeAll();
        Assert.Equal(0, group.RunningCount);
        Assert.Equal(0, group.WaitingCount);
        Assert.Equal(0, group.Transform.ChildCount);
    }

    /// <summary>
    /// No frame runs between the call and the check, so the callback has to come from within
    /// LoadGroup itself.
    /// </summary>
    [Fact]
    public void An_empty_group_is_loaded_at_once()
    {
        var loaded = 0;
        DownloadSingleFiles.Instance.LoadGroup([], _ => loaded++, null, null);
        Assert.Equal(1, loaded);
    }
}
