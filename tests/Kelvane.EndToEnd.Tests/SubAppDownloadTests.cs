/*
 * Installs one sub app the way a running program does: a content server and a launched program
 * work on a temp directory, the updater gets three callbacks, and the test pumps the program until
 * one of them reports an end. The installed files are then compared with the server's copy and
 * with the digests in their own list. Callbacks are set before the download starts, so no report
 * can be missed.
 */
using Kelvane.Content;
using Kelvane.TestSupport;

namespace Kelvane.EndToEnd.Tests;

/// <summary>A sub app fetched in the foreground after a real launch, from the real content server.</summary>
[Collection(LaunchCollection.Name)]
public sealed class SubAppDownloadTests(ShippedContent content) : IDisposable
{
    /// <summary>
    /// Outlives the launch and the server, whose using declarations end with the test method,
    /// before xUnit calls Dispose.
    /// </summary>
    private readonly TempDirectory _data = new();

    [Fact]
    public void A_foreground_download_reports_progress_and_installs_the_sub_app()
    {
        using var server = new ContentServerRun(content.ServerRoot);
        using var launch = new ProgramLaunch(content, _data.Path, server.Address);
        launch.RunUntilMain();
        var updater = AppUpdateAndDownloader.Instance;
        Assert.False(updater.IsAppIsInstalled("paint"));
        var progress = new List<float>();
        string? completed = null;
        string? failed = null;
        updater.OnProgress = progress.Add;
        updater.OnComplete = app => completed = app;
        updater.OnFail = app => failed = app;

        updater.DownloadSonApp("paint", content.SubAppVersion("paint"));

        // Waiting for either outcome lets a failed download end the wait at once instead of
        // running into the timeout.
        Assert.True(launch.Test.RunUntilReal(() => completed is not null || failed is not null, ProgramLaunch.RealTimeout));
        Assert.Null(failed);
        Assert.Equal("paint", completed);
        Assert.NotEmpty(progress);
        // Equal to its own sorted copy means progress never goes back; repeated values are
        // allowed.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(1f, progress[^1], 3);
        var root = ShippedContent.VersionRoot(content.ServerRoot, content.SubAppVersion("paint"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(root, "paint.txt")), File.ReadAllBytes(_data.Combine("paint.txt")));
        var packaged = FileList.Read(_data.Combine("paint.txt"), null).Entries.ToList();
        Assert.Contains(packaged, f => f.Key.StartsWith("mainappraw/paint/", StringComparison.Ordinal));
        Assert.Contains(packaged, f => f.Key.StartsWith("lua/lua_paint", StringComparison.Ordinal));
        // The installed list holds a digest for each file, so this proves the unpacked contents
        // and not just their presence.
        foreach (var (file, digest) in packaged) Assert.True(FileList.DigestsMatch(digest, Digest.Md5Of(_data.Combine(file))), file);
        Assert.False(File.Exists(_data.Combine("paint.zip")), "the package is removed once unpacked");
        Assert.False(File.Exists(_data.Combine("paintlua.zip")), "the scripts' package is removed once unpacked");
        Assert.True(updater.IsAppIsInstalled("paint"));
        Assert.Contains(server.Requests, r => r.Path.EndsWith("/paint.zip", StringComparison.Ordinal) && r.Status == 200);
    }

    public void Dispose() => _data.Dispose();
}
