/*
 * Runs updates and sub app fetches through ContentServerFixture with a FullDisk as the engine's
 * ContentDisk, so that space runs out at a chosen number of bytes. The constructor installs a home
 * app of one file and its list, and both tests end in AssertHomeAppIntact. The disk is swapped
 * after the test's files are prepared, just before the operation starts.
 */
using Kelvane.Content;

namespace Kelvane.Host.Tests.Content;

/// <summary>
/// A disk that fills up during an update or a sub app's fetch fails that operation, removes what it wrote ("_"
/// copies, zips, staging folders) and leaves the installed apps as their lists say.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly ContentServerFixture _f = new();
    // Random text, so that zips of it are as large as the files.
    private readonly string _big = Convert.ToBase64String(new Random(7).GetItems<byte>(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), 30_000));

    public FullDiskTests()
    {
        _f.Serve("mainapp.zip.txt", "descriptor");
        _f.Dir.Write("data/lua/a.abpack", "a1");
        _f.Dir.Write("data/mainapp.txt", L("lua/a.abpack", "a1") + "\n");
    }

    public void Dispose() => _f.Dispose();

    private static string L(string path, string content) => ContentServerFixture.Line(path, content);

    [Fact]
    public void An_update_that_fills_the_disk_fails_and_removes_its_copies()
    {
        var files = new[] { "lua/a.abpack", "lua/b.abpack", "lua/c.abpack" };
        _f.Serve("mainapp.txt", string.Join("", files.Select(f => L(f, f + _big) + "\n")));
        foreach (var file in files) _f.Serve(file, file + _big);
        // Each of the three files is 40,012 bytes long, so 50,000 bytes have room for one of them
        // but not for two.
        ContentDisk.Use(_f.Engine.Engine, new FullDisk(50_000));

        _f.Updater.UpdateGame("mainapp", -1);
        // A failed home app update reports fail and then complete, so two outcomes are awaited;
        // the failed sub app fetch below reports only fail.
        _f.RunToOutcome(2);

        Assert.Equal(["fail:mainapp", "complete:mainapp"], _f.Calls);
        Assert.Contains(_f.Engine.Logs.Texts(Kelvane.Engine.Logging.LogType.Warning), t => t.Contains("No space left on device"));
        AssertHomeAppIntact();
    }

    /// <summary>
    /// The room is counted from the zip's length. With 10,000 bytes less, the zip itself cannot be
    /// stored; with 10,000 more it can, but its entries of 40,000 and 40,001 bytes cannot be
    /// unpacked.
    /// </summary>
    [Theory]
    [InlineData("while the package streams", -10_000)]
    [InlineData("while it unpacks into the staging folder", 10_000)]
    public void A_sub_app_fetch_that_fills_the_disk_fails_and_removes_its_zips_and_staging(string when, long roomBeyondZip)
    {
        var zip = TestZip.Package(new Dictionary<string, string> { ["sub/a.png"] = _big, ["sub/b.png"] = _big + "b" });
        var room = zip.Length + roomBeyondZip;
        _f.ServePackage("sub.zip", zip);
        _f.Serve("sub.txt", L("mainappraw/sub/a.png", _big) + "\n" + L("mainappraw/sub/b.png", _big + "b") + "\n");
        ContentDisk.Use(_f.Engine.Engine, new FullDisk(room));

        _f.Updater.DownloadSonApp("sub", 0);
        _f.RunToOutcome();

        Assert.True(_f.Calls.SequenceEqual(["fail:sub"]), when);
        // The log prefix shows which stage failed, so a case that runs out of space at the wrong
        // stage does not pass.
        var failure = when.Contains("streams") ? "SingleStreamingWebRequest: transfer of" : "PackageInstall: nothing was installed";
        Assert.Contains(_f.Engine.Logs.Texts(Kelvane.Engine.Logging.LogType.Error),
            t => t.StartsWith(failure, StringComparison.Ordinal) && t.Contains("No space left on device"));
        Assert.False(File.Exists(_f.Data("sub.zip")));
        Assert.False(File.Exists(_f.Data("sub.txt")));
        Assert.False(Directory.Exists(_f.Data("mainappraw")));
        AssertHomeAppIntact();
    }

    private void AssertHomeAppIntact()
    {
        Assert.Equal(L("lua/a.abpack", "a1") + "\n", File.ReadAllText(_f.Data("mainapp.txt")));
        Assert.Equal("a1", File.ReadAllText(_f.Data("lua/a.abpack")));
        // The folder may hold nothing but the installed file, which rules out "_" copies as well
        // as newly installed files.
        Assert.Equal(["a.abpack"], Directory.EnumerateFiles(_f.Data("lua")).Select(Path.GetFileName));
        Assert.Empty(Directory.EnumerateFiles(_f.Data(""), "*.zip"));
        Assert.False(Directory.Exists(_f.Data(PackageInstall.StagingFolder)));
    }
}
