/*
 * Checks what installing a sub app's package may change on disk, using signed file lists and zips
 * that ServePuzzle publishes on a test content server. The constructor puts a throwaway public key
 * into the app configuration and seeds an installed home app. The tests then fetch "puzzle" and
 * compare the reported outcome and the data directory with that starting state. Refusals share
 * AssertNothingInstalled, which depends on the seeded files being the whole content of the lua
 * folder.
 */
using System.Security.Cryptography;
using System.Text;
using Kelvane.Content;

namespace Kelvane.Host.Tests.Content;

/// <summary>
/// A sub app's packages may install only what is the app's own and what its (signed) list vouches for; anything
/// else fails the fetch with nothing moved, no staging folder and no zip left, and the home app untouched.
/// </summary>
public sealed class PackageConfinementTests : IDisposable
{
    /// <summary>
    /// Doubles as the seeded file's content and the expected value after a fetch. Packaged files
    /// contain their own names, so a replaced lua_comm.abpack would read "lua/lua_comm.abpack" and
    /// fail the comparison.
    /// </summary>
    private const string HomeScripts = "the home app's scripts";

    private readonly ContentServerFixture _f = new();
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each case has its own key
    /// pair: the public half goes into the configuration, the private half signs the list in
    /// ServePuzzle.
    /// </summary>
    private readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public PackageConfinementTests()
    {
        var publicKey = Convert.ToBase64String(_key.ExportSubjectPublicKeyInfo());
        // With two dollar signs in front of the raw string, double braces interpolate and single
        // braces stay literal JSON. This has to precede a fetch, because list signatures made with
        // _key verify only against this public key.
        AppConst.SetConfig($$"""{"wrapVersion": {{ContentServerFixture.Version}}, "fileListPublicKey": "{{publicKey}}"}""");
        _f.Dir.Write("data/lua/lua_comm.abpack", HomeScripts);
        _f.Dir.Write("data/mainapp.txt", ContentServerFixture.Line("lua/lua_comm.abpack", HomeScripts) + "\n");
    }

    public void Dispose()
    {
        _key.Dispose();
        _f.Dispose();
    }

    /// <summary>Packages of "puzzle": its content zip, its Lua zip, and a list naming every file they carry.</summary>
    public static TheoryData<string, string[], string[], string> Hostile => new()
    {
        { "its Lua package carries the home app's scripts", ["puzzle/a.png"], ["lua/lua_comm.abpack"], "valid" },
        { "its Lua package carries the home app's scripts", ["puzzle/a.png"], ["lua/lua_comm.abpack"], "bad" },
        { "its Lua package carries another app's archive", ["puzzle/a.png"], ["lua/lua_paint.abpack"], "valid" },
        { "its Lua package carries a registered archive", ["puzzle/a.png"], ["lua/lua_misc.abpack"], "valid" },
        { "its Lua package carries an archive in a sub folder", ["puzzle/a.png"], ["lua/x/lua_puzzle.abpack"], "valid" },
        { "its Lua package carries a home folder", ["puzzle/a.png"], ["mainapp/comm.abpack"], "valid" },
        { "its content package carries another app's folder", ["puzzle/a.png", "paint/a.png"], [], "valid" },
        { "its content package carries a file at the top", ["puzzle/a.png", "top.png"], [], "valid" },
    };

    /// <summary>
    /// ServePuzzle gets a null list here, so even the foreign files have a line with a matching
    /// digest. In the "valid" rows neither signature nor digest can explain the refusal, which
    /// leaves the paths themselves.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_package_with_files_that_are_not_the_apps_installs_nothing_whatever_its_signature(
        string fault, string[] content, string[] scripts, string signature)
    {
        ServePuzzle(content, scripts, list: null, signature);

        _f.Updater.DownloadSonApp("puzzle", 0);
        _f.RunToOutcome();

        // SequenceEqual inside Assert.True lets the row's fault text serve as the failure message,
        // which Assert.Equal on collections would not carry.
        Assert.True(_f.Calls.SequenceEqual(["fail:puzzle"]), fault);
        // The log prefix shows which stage refused: a list with a valid signature gets as far as
        // the install step, while a bad signature ends the fetch with the general update failure.
        var refusal = signature == "valid" ? "PackageInstall: nothing was installed" : "AppUpdateAndDownload>> 更新失败:";
        Assert.Contains(_f.Engine.Logs.Texts(Kelvane.Engine.Logging.LogType.Error), t => t.StartsWith(refusal, StringComparison.Ordinal));
        AssertNothingInstalled();
    }

    /// <summary>
    /// A null list means correct lines for all the files, which isolates the signature as the
    /// cause. The first row names a.png alone, leaving b.png without a line. In the second, the
    /// a.png line already has a digest, so ServePuzzle keeps it as written and it cannot match the
    /// file.
    /// </summary>
    [Theory]
    [InlineData("a file the list does not name", "mainappraw/puzzle/a.png", "valid")]
    [InlineData("a file whose digest differs from the list", "mainappraw/puzzle/a.png|00000000000000000000000000000000\nmainappraw/puzzle/b.png", "valid")]
    [InlineData("a list whose signature does not verify", null, "bad")]
    [InlineData("a list without a signature", null, "missing")]
    public void A_package_that_its_list_does_not_vouch_for_installs_nothing(string fault, string? list, string signature)
    {
        ServePuzzle(["puzzle/a.png", "puzzle/b.png"], ["lua/lua_puzzle.abpack"], list, signature);

        _f.Updater.DownloadSonApp("puzzle", 0);
        _f.RunToOutcome();

        Assert.True(_f.Calls.SequenceEqual(["fail:puzzle"]), fault);
        AssertNothingInstalled();
    }

    [Fact]
    public void The_home_apps_scripts_in_a_sub_apps_background_fetch_install_nothing()
    {
        ServePuzzle(["puzzle/a.png"], ["lua/lua_comm.abpack"], list: null, signature: "valid");
        var failed = new List<string>();
        // The background fetch reports through this singleton's callback, so the test collects
        // failures itself instead of reading _f.Calls. The handler must be in place before the
        // fetch starts.
        AppBackgroundDownload.Instance.OnBGDFail = failed.Add;

        _f.Updater.BGDDownloadSonApp(["puzzle"], ["0"], (int)(DownloadFileEnum.LuaFile | DownloadFileEnum.ABFile), "", "");
        Assert.True(_f.Engine.RunUntilReal(() => failed.Count > 0, TimeSpan.FromSeconds(30)));
        // A few more frames give a repeated failure report time to arrive; the equality check
        // below then demands exactly one.
        _f.Engine.RunFrames(3);

        Assert.Equal(["puzzle"], failed);
        AssertNothingInstalled();
        Assert.False(Directory.Exists(_f.Data("puzzle")));
    }

    [Fact]
    public void The_apps_own_files_are_installed_and_the_list_keeps_only_the_checked_lines()
    {
        // The two extra lines are covered by the valid signature, but one path climbs out of the
        // data directory and the other names a file that neither zip carries. The install must
        // succeed and leave both out of the written list.
        var list = ServePuzzle(["puzzle/a.png", "puzzle/images/b.png"], ["lua/lua_puzzle.abpack", "lua/lua_puzzle_ui.abpack"],
            list: null, signature: "valid", extraLines: "../escape.png|" + Util.md5("x") + "\nmainappraw/puzzle/not-shipped.png|" + Util.md5("y"));

        _f.Updater.DownloadSonApp("puzzle", 0);
        _f.RunToOutcome();

        Assert.Equal(["complete:puzzle"], _f.Calls);
        Assert.Equal("lua/lua_puzzle_ui.abpack", File.ReadAllText(_f.Data("lua/lua_puzzle_ui.abpack")));
        Assert.Equal("puzzle/images/b.png", File.ReadAllText(_f.Data("mainappraw/puzzle/images/b.png")));
        var installed = FileList.Read(_f.Data("puzzle.txt"), null).Entries;
        // The returned lines include the two extras, so they are filtered out before comparing.
        // Sorting both sides makes the order in the installed list irrelevant.
        Assert.Equal(list.Where(l => !l.Contains("escape") && !l.Contains("not-shipped")).Select(l => l.Split('|')[0]).Order(),
            installed.Keys.Order());
        foreach (var (path, digest) in installed) Assert.Equal(digest, Util.md5file(_f.Data(path)));
        Assert.Equal(HomeScripts, File.ReadAllText(_f.Data("lua/lua_comm.abpack")));
        Assert.False(Directory.Exists(_f.Data(PackageInstall.StagingFolder)));
    }

    /// <summary>
    /// Serves puzzle.zip and puzzlelua.zip with their descriptors (each file's content is its own name), and the
    /// list (all files by default) signed as asked: "valid", "bad" or "missing". Returns the list's lines.
    /// </summary>
    private List<string> ServePuzzle(string[] content, string[] scripts, string? list, string signature,
        string? extraLines = null)
    {
        // Zip entries have no "mainappraw/" prefix: "puzzle/a.png" in the zip is
        // "mainappraw/puzzle/a.png" in the list. Lua paths are the same in both.
        _f.ServePackage("puzzle.zip", TestZip.Package(content.ToDictionary(p => p, p => p)));
        if (scripts.Length > 0) _f.ServePackage("puzzlelua.zip", TestZip.Package(scripts.ToDictionary(p => p, p => p)));
        // A line containing a bar is used untouched. Any other must start with "mainappraw/",
        // because that many characters are cut off to get the file's content:
        // "mainappraw/puzzle/a.png" is digested as "puzzle/a.png", which is what the zip holds.
        var lines = list?.Split('\n').Select(l => l.Contains('|') ? l : ContentServerFixture.Line(l, l["mainappraw/".Length..])).ToList()
                    ?? [.. content.Select(p => ContentServerFixture.Line("mainappraw/" + p, p)), .. scripts.Select(p => ContentServerFixture.Line(p, p))];
        // Added before the text is built, so the signature covers these lines as well.
        if (extraLines is not null) lines.AddRange(extraLines.Split('\n'));
        var text = string.Join('\n', lines) + "\n";
        _f.Serve("puzzle.txt", text);
        // The "bad" signature is well formed and made with the right key, but over the text plus
        // one space, so it does not verify against the list that is served. For "missing" no
        // signature file is published at all.
        var signed = signature == "bad" ? text + " " : text;
        if (signature != "missing")
            _f.Serve("puzzle.txt.sig", Convert.ToBase64String(_key.SignData(Encoding.UTF8.GetBytes(signed), HashAlgorithmName.SHA256)));
        return lines;
    }

    private void AssertNothingInstalled()
    {
        Assert.Equal(HomeScripts, File.ReadAllText(_f.Data("lua/lua_comm.abpack")));
        // Compares the complete folder listing, so a newly added archive is caught as well as an
        // overwritten one.
        Assert.Equal(["lua_comm.abpack"], Directory.EnumerateFiles(_f.Data("lua")).Select(Path.GetFileName));
        Assert.False(File.Exists(_f.Data("puzzle.txt")));
        Assert.False(Directory.Exists(_f.Data("mainappraw")));
        Assert.False(Directory.Exists(_f.Data(PackageInstall.StagingFolder)));
        // Looks at the top level of the data directory only, which is where downloaded package
        // zips are kept.
        Assert.Empty(Directory.EnumerateFiles(_f.Data(""), "*.zip"));
        Assert.False(_f.Updater.IsAppIsInstalled("puzzle"));
    }
}
