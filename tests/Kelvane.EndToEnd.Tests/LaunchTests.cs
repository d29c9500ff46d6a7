/*
 * Follows launches from an unpacked install package to Lua's Main and checks three traces: log
 * texts, requests the server received, and files in the data directory. The version RunUntilMain
 * returns tells which content won: the served one after a completed update, the installed one when
 * offline or when the update failed. Tests that expect the installed version also compare the
 * unpacked files with the digests in their list. The server, where there is one, is started before
 * the launch because the launch takes its address.
 */
using System.Net;
using System.Net.Sockets;
using Kelvane.Content;
using Kelvane.TestSupport;

namespace Kelvane.EndToEnd.Tests;

/// <summary>
/// Whole launches of the shipped content, each on a fresh data directory: the install package unpacked, the
/// network answer, the home app's update from the content server, and Lua's <c>Main</c>.
/// </summary>
[Collection(LaunchCollection.Name)]
public sealed class LaunchTests(ShippedContent content) : IDisposable
{
    /// <summary>
    /// These texts are compared with what the launch logs, so a change of wording there must be
    /// made here too. This one is a prefix, followed by the path of the zip.
    /// </summary>
    private const string Unpacked = "CopyFile: ";
    private const string NetworkAnswer = "DeviceSdk>> ready notice: the network answer is true";
    private const string UpdateStarted = "> update mainapp  ####";
    private const string UpdateCompleted = "launch ctrl(cs) > complete  ####";
    private const string NoUpdate = "launch ctrl(cs) > no update  ####";
    private const string UpdateFailed = "launch ctrl(cs) > fail  ####";
    private const string Offline = "#### launch (device-offline) s2_1: launch ctrl(cs) >  ####";

    private readonly TempDirectory _data = new();
    private readonly TempDirectory _scratch = new();

    [Fact]
    public void A_first_launch_unpacks_the_packages_updates_the_home_app_and_calls_Main()
    {
        using var server = new ContentServerRun(content.ServerRoot);
        using var launch = new ProgramLaunch(content, _data.Path, server.Address);

        Assert.Equal(ProgramLaunch.ServedVersion, launch.RunUntilMain());

        // What follows the prefix is a path, cut down to its file name. The comparison also fixes
        // the order of unpacking.
        var unpacked = launch.Logs.Entries.Where(e => e.Text.StartsWith(Unpacked, StringComparison.Ordinal))
            .Select(e => Path.GetFileName(e.Text[Unpacked.Length..])).ToList();
        Assert.Equal(["lua.zip", "mainapp.zip", "mainappraw.zip"], unpacked);
        Assert.Empty(Directory.EnumerateFiles(_data.Path, "*.zip"));
        Assert.True(launch.Logs.Contains(NetworkAnswer));
        Assert.True(launch.Logs.Contains(UpdateStarted));
        Assert.Equal(1, launch.Count(UpdateCompleted));
        Assert.True(launch.Logs.Contains(NoUpdate), "the second check finds nothing more");

        // Exactly the files whose digest changed were fetched, and each now matches the served list.
        var installed = List(Path.Combine(content.Install, "mainapp.txt"));
        var served = List(Path.Combine(content.VersionRoot(content.ServerRoot), "mainapp.txt"));
        // A served file counts as changed when the installed list lacks it or gives another
        // digest. With a:1, b:2 installed and a:1, b:3, c:4 served, the result is b and c. Files
        // named only in the installed list play no part.
        var changed = served.Where(f => !installed.TryGetValue(f.Key, out var d) || d != f.Value).Select(f => f.Key).Order().ToList();
        // Without a changed file, the comparison below could pass on two empty lists.
        Assert.NotEmpty(changed);
        var prefix = $"/android/production/{content.WrapVersion}/";
        // The filter drops the list itself, mainapp.txt, which is fetched but is not among the
        // changed files. Paths such as mainapp/x stay in, since a slash and not a dot follows the
        // name.
        Assert.Equal(changed, server.FetchedUnder(prefix).Where(p => !p.StartsWith("mainapp.", StringComparison.Ordinal)).Order());
        foreach (var file in changed)
        {
            Assert.True(launch.Logs.Contains("DownloadSingleFiles>> success:" + Path.Combine(_data.Path, file) + "_"), file);
            Assert.Equal(served[file], Digest.Md5Of(_data.Combine(file)));
        }
        // The served list has replaced the installed one byte for byte, which is what lets a later
        // launch find nothing to update.
        Assert.Equal(File.ReadAllBytes(Path.Combine(content.VersionRoot(content.ServerRoot), "mainapp.txt")),
            File.ReadAllBytes(_data.Combine("mainapp.txt")));
        AssertInstalledAppIntact();
    }

    [Fact]
    public void A_second_launch_with_the_same_resVersion_unpacks_nothing_and_reports_no_update()
    {
        using var server = new ContentServerRun(content.ServerRoot);
        // The first launch is disposed before the second opens the same data directory.
        using (var first = new ProgramLaunch(content, _data.Path, server.Address)) first.RunUntilMain();
        var listAfterFirst = File.ReadAllBytes(_data.Combine("mainapp.txt"));

        using var second = new ProgramLaunch(content, _data.Path, server.Address);
        Assert.Equal(ProgramLaunch.ServedVersion, second.RunUntilMain());

        Assert.Equal(0, second.Count(Unpacked));
        Assert.True(second.Logs.Contains(NoUpdate));
        Assert.Equal(0, second.Count(UpdateCompleted));
        // Downloads are counted in the second launch's own log, because the shared server has also
        // recorded the first launch's requests.
        Assert.Equal(0, second.Count("DownloadSingleFiles>> start load:"));
        Assert.Equal(listAfterFirst, File.ReadAllBytes(_data.Combine("mainapp.txt")));
    }

    [Fact]
    public void An_offline_launch_contacts_no_server_and_starts_the_installed_app()
    {
        // A working server is offered even though the launch is offline; only then does an empty
        // request list show that no contact was tried.
        using var server = new ContentServerRun(content.ServerRoot);
        using var launch = new ProgramLaunch(content, _data.Path, server.Address, offline: true);

        Assert.Equal(ProgramLaunch.InstalledVersion, launch.RunUntilMain());

        Assert.True(launch.Logs.Contains(Offline));
        Assert.Equal(3, launch.Count(Unpacked));
        Assert.Empty(server.Requests);
        AssertInstalledAppIntact();
    }

    [Fact]
    public void A_launch_with_the_server_down_still_starts_Lua()
    {
        // The device still reports a network here, so the launch goes for the update and fails on
        // the connection, unlike the offline case.
        using var launch = new ProgramLaunch(content, _data.Path, ClosedPortAddress());

        Assert.Equal(ProgramLaunch.InstalledVersion, launch.RunUntilMain());

        Assert.True(launch.Logs.Contains(NetworkAnswer));
        Assert.True(launch.Logs.Contains(UpdateFailed));
        Assert.Equal(File.ReadAllBytes(Path.Combine(content.Install, "mainapp.txt")), File.ReadAllBytes(_data.Combine("mainapp.txt")));
        AssertInstalledAppIntact();
    }

    [Fact]
    public void A_served_file_that_fails_its_check_leaves_the_installed_app_intact()
    {
        // The damage is done in a copy of the served tree, as the original is shared with the
        // other tests.
        var tree = _scratch.Combine("server");
        content.CopyServerTree(tree);
        var damaged = Path.Combine(content.VersionRoot(tree), "lua", "lua_comm.abpack");
        var bytes = File.ReadAllBytes(damaged);
        // Flipping all bits of the middle byte is certain to change it, for example 0x3C to 0xC3,
        // and keeps the length. The served list still gives the old digest, so the digest check is
        // what must catch it.
        bytes[bytes.Length / 2] ^= 0xFF;
        File.WriteAllBytes(damaged, bytes);
        using var server = new ContentServerRun(tree);
        using var launch = new ProgramLaunch(content, _data.Path, server.Address);

        Assert.Equal(ProgramLaunch.InstalledVersion, launch.RunUntilMain());

        // Shows that the damaged file really was fetched, so the failure comes from checking it
        // and not from an earlier stop.
        Assert.Contains("lua/lua_comm.abpack", server.FetchedUnder($"/android/production/{content.WrapVersion}/"));
        Assert.True(launch.Logs.Contains("AppUpdateAndDownloader: lua/lua_comm.abpack does not match its listed digest"));
        Assert.True(launch.Logs.Contains(UpdateFailed));
        Assert.Equal(0, launch.Count(UpdateCompleted));
        Assert.Equal(File.ReadAllBytes(Path.Combine(content.Install, "mainapp.txt")), File.ReadAllBytes(_data.Combine("mainapp.txt")));
        AssertInstalledAppIntact();
    }

    /// <summary>Every file the installed list names is present with the digest the list gives.</summary>
    private void AssertInstalledAppIntact()
    {
        // Reads the list in the data directory, so after an update it checks against the served
        // digests and otherwise against the installed ones. An empty list would let the loop pass
        // without checking anything.
        var list = List(_data.Combine("mainapp.txt"));
        Assert.NotEmpty(list);
        foreach (var (file, digest) in list) Assert.True(FileList.DigestsMatch(digest, Digest.Md5Of(_data.Combine(file))), file);
    }

    private static IReadOnlyDictionary<string, string> List(string path) => FileList.Read(path, null).Entries;

    /// <summary>An address on 127.0.0.1 where nothing listens: a port just taken from the system and let go.</summary>
    private static string ClosedPortAddress()
    {
        // Port 0 lets the system choose a free port, which can be read only once the listener has
        // started. Stopping it makes connections to that port be refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    /// <summary>
    /// Runs after each test, when the launches and servers, being using variables, have already
    /// been closed and no longer work in these directories.
    /// </summary>
    public void Dispose()
    {
        _data.Dispose();
        _scratch.Dispose();
    }
}
