/*
 * Runs a real launch against nginx serving the built content tree, to show that plain static
 * hosting is enough for the home app's update and a sub app's download. The test first lets the
 * launch reach the main page, then asks the updater for one sub app and waits for its callback.
 * Afterwards it compares the installed files with their lists and reads nginx's access log to
 * confirm that the requests really went to that server.
 */
using Kelvane.Content;
using Kelvane.TestSupport;

namespace Kelvane.EndToEnd.Tests;

/// <summary>
/// The built content-server tree deployed as it is to a plain static web server (Debian's nginx): the first
/// launch unpacks and updates the home app from it, and a sub app downloads from it.
/// </summary>
[Collection(LaunchCollection.Name)]
public sealed class DeployedTreeTests(ShippedContent content) : IDisposable
{
    private readonly TempDirectory _data = new();

    [NginxFact]
    public void A_tree_served_by_nginx_updates_the_home_app_and_delivers_a_sub_app()
    {
        using var nginx = NginxServer.Serve(NginxServer.Binary()!, content.ServerRoot);
        using var launch = new ProgramLaunch(content, _data.Path, nginx.Address);

        Assert.Equal(ProgramLaunch.ServedVersion, launch.RunUntilMain());
        AssertInstalledAsListed("mainapp.txt");
        // The installed list must be byte for byte the served one. Checking files against the
        // installed list alone would also pass if an older list and its files had been left in
        // place.
        Assert.Equal(File.ReadAllBytes(Path.Combine(content.VersionRoot(content.ServerRoot), "mainapp.txt")),
            File.ReadAllBytes(_data.Combine("mainapp.txt")));

        var updater = AppUpdateAndDownloader.Instance;
        // Stays null until one of the two callbacks sets it, which ends the wait below. A failure
        // ends the wait too and then shows up in the comparison instead of as a timeout.
        string? outcome = null;
        updater.OnComplete = app => outcome = "complete:" + app;
        updater.OnFail = app => outcome = "fail:" + app;
        updater.DownloadSonApp("puzzle", content.SubAppVersion("puzzle"));
        // Waits in real time, because nginx answers from a process of its own and does not follow
        // the engine's frames.
        Assert.True(launch.Test.RunUntilReal(() => outcome is not null, ProgramLaunch.RealTimeout));

        Assert.Equal("complete:puzzle", outcome);
        Assert.True(updater.IsAppIsInstalled("puzzle"));
        AssertInstalledAsListed("puzzle.txt");
        // The log line holds the request followed by its status, so this matches only a download
        // answered with 200.
        Assert.Contains(nginx.AccessLog, line => line.Contains("/puzzle.zip HTTP/1.1\" 200", StringComparison.Ordinal));
        Assert.Contains(nginx.AccessLog, line => line.Contains("/mainapp.txt?ran=", StringComparison.Ordinal));
    }

    private void AssertInstalledAsListed(string list)
    {
        var entries = FileList.Read(_data.Combine(list), null).Entries;
        // Without this check an empty list would pass, since the loop below would have nothing to
        // compare.
        Assert.NotEmpty(entries);
        foreach (var (file, digest) in entries) Assert.True(FileList.DigestsMatch(digest, Digest.Md5Of(_data.Combine(file))), file);
    }

    public void Dispose() => _data.Dispose();
}
