/*
 * Tests LocalExtraction, which unpacks the zips of an install folder into the data folder, puts
 * the list mainapp.txt there and saves the version as a marker under MiniVersionKey. The
 * constructor lays out a complete install folder of three zips and a list, which tests then
 * damage, repair or replace. RunToEnd runs one extraction as a routine until it reports a
 * completion or a problem. Both are collected in fields that keep growing over several runs within
 * a test, and Extraction builds a fresh object for each run or IsCurrent check.
 */
using Kelvane.Content;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Storage;
using Kelvane.TestSupport;

namespace Kelvane.Host.Tests.Content;

public sealed class LocalExtractionTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly TempDirectory _dir = new();
    private readonly PreferenceStore _preferences;
    private int _completions;
    private readonly List<InstallProblem> _problems = [];

    public LocalExtractionTests()
    {
        _preferences = PreferenceStore.InDirectory(_dir.Combine("data"), _engine.Engine.Log);
        WritePackages(("lua.zip", "lua/lua.abpack", "lua v1"), ("mainapp.zip", "mainapp/comm.abpack", "comm v1"),
            ("mainappraw.zip", "mainappraw/bg.png", "bg v1"));
        _dir.Write("install/mainapp.txt", "lua/lua.abpack|aaa\n");
    }

    public void Dispose()
    {
        _dir.Dispose();
        _engine.Dispose();
    }

    /// <summary>"MiniVersion" as a restarted program reads it from disk; null when it was never saved.</summary>
    private int? SavedMiniVersion()
    {
        var reopened = PreferenceStore.InDirectory(_dir.Combine("data"), _engine.Engine.Log);
        return reopened.HasKey(LocalExtraction.MiniVersionKey) ? reopened.GetInt(LocalExtraction.MiniVersionKey) : null;
    }

    private string Data(string relative) => _dir.Combine("data/" + relative);

    /// <summary>
    /// Builds zips of one entry each and overwrites a zip of the same name, so tests can also use
    /// it to ship a new version or repair a damaged package.
    /// </summary>
    private void WritePackages(params (string Zip, string Path, string Content)[] packages)
    {
        foreach (var (zip, path, content) in packages)
            _dir.Write("install/" + zip, TestZip.Package(new Dictionary<string, string> { [path] = content }));
    }

    private LocalExtraction Extraction(int resVersion, bool android = false) =>
        new(_dir.Combine("install"), _dir.Combine("data"), resVersion, _preferences, _engine.Engine.Log, android);

    private void RunToEnd(int resVersion, bool android = false)
    {
        // Earlier runs in the same test may already have reported, so the wait is for one outcome
        // more than before and not for a fixed count.
        var outcomesBefore = _completions + _problems.Count;
        RoutineHost.Create().StartRoutine(Extraction(resVersion, android).Run(() => _completions++, _problems.Add));
        Assert.True(_engine.RunUntilReal(() => _completions + _problems.Count > outcomesBefore, TimeSpan.FromSeconds(20)));
        // Extra frames let a second, unwanted report arrive before the test counts.
        _engine.RunFrames(3);
    }

    /// <summary>
    /// The android flag must not change the result: the same files, list and marker, and no zip
    /// left in the data folder.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void First_run_unpacks_all_packages_then_writes_the_marker(bool android)
    {
        RunToEnd(resVersion: 4, android);

        Assert.Equal(1, _completions);
        Assert.Equal("lua v1", File.ReadAllText(Data("lua/lua.abpack")));
        Assert.Equal("comm v1", File.ReadAllText(Data("mainapp/comm.abpack")));
        Assert.Equal("bg v1", File.ReadAllText(Data("mainappraw/bg.png")));
        Assert.Equal("lua/lua.abpack|aaa\n", File.ReadAllText(Data("mainapp.txt")));
        Assert.Equal(4, SavedMiniVersion());
        Assert.All(LocalExtraction.Packages, zip => Assert.False(File.Exists(Data(zip))));
        Assert.Equal(3, _engine.Logs.Texts(LogType.Info).Count(t => t.StartsWith("CopyFile: ", StringComparison.Ordinal)));
        Assert.Empty(_engine.Logs.Texts(LogType.Error));
    }

    /// <summary>
    /// The list is present in all rows, so only the marker varies. 4 against 4 is current, a marker
    /// that was never saved counts as 0 and so fits version 0, and version 5 finds the older 4 and
    /// is not current.
    /// </summary>
    [Theory]
    [InlineData(4, 4, true)]
    [InlineData(0, null, true)]
    [InlineData(5, 4, false)]
    public void The_marker_decides_whether_the_content_is_current(int resVersion, int? miniVersion, bool current)
    {
        _dir.Write("data/mainapp.txt", "x|y\n");
        if (miniVersion is { } stored) _preferences.SetInt(LocalExtraction.MiniVersionKey, stored);
        Assert.Equal(current, Extraction(resVersion).IsCurrent);
    }

    [Fact]
    public void A_second_launch_of_the_same_version_completes_at_once_and_touches_nothing()
    {
        RunToEnd(resVersion: 4);
        File.WriteAllText(Data("lua/lua.abpack"), "changed by update");

        var completed = false;
        RoutineHost.Create().StartRoutine(Extraction(4).Run(() => completed = true, _problems.Add));

        // No frame has run since the routine was started, so a current installation completes in
        // the routine's first step. The altered file would have its old text back if the zip had
        // been unpacked again.
        Assert.True(completed);
        Assert.Equal("changed by update", File.ReadAllText(Data("lua/lua.abpack")));
    }

    /// <summary>
    /// Only mainapp.zip gets new content. The file downloaded.abpack is in no package, so its
    /// survival shows that unpacking overwrites single files and does not clear the folder.
    /// </summary>
    [Fact]
    public void A_new_version_unpacks_over_the_old_files_and_keeps_the_others()
    {
        RunToEnd(resVersion: 4);
        _dir.Write("data/mainapp/downloaded.abpack", "kept");
        WritePackages(("mainapp.zip", "mainapp/comm.abpack", "comm v2"));

        RunToEnd(resVersion: 5);

        Assert.Equal("comm v2", File.ReadAllText(Data("mainapp/comm.abpack")));
        Assert.Equal("kept", File.ReadAllText(Data("mainapp/downloaded.abpack")));
        Assert.Equal(5, SavedMiniVersion());
    }

    /// <summary>
    /// Each row breaks one thing in the install or data folder and names a part of the reason
    /// expected. After the failed run the test repairs the folders and runs again, to show that a
    /// failure does not block the next launch.
    /// </summary>
    [Theory]
    [InlineData("unreadable list", false, "There is no install package at ")]
    [InlineData("missing zip", false, " lacks mainapp.zip.")]
    [InlineData("missing zip", true, " lacks mainapp.zip.")]
    [InlineData("corrupt zip", false, " is damaged: unpacking mainapp.zip failed")]
    [InlineData("zip slip", true, " is damaged: unpacking mainapp.zip failed")]
    [InlineData("full disk", false, "The disk is full: unpacking lua.zip into ")]
    public void A_failed_extraction_reports_its_problem_once_without_the_marker_and_runs_again_next_launch(
        string fault, bool android, string reason)
    {
        switch (fault)
        {
            case "unreadable list": File.Delete(_dir.Combine("install/mainapp.txt")); break;
            case "missing zip": File.Delete(_dir.Combine("install/mainapp.zip")); break;
            case "corrupt zip": _dir.Write("install/mainapp.zip", "not a zip"); break;
            case "zip slip":
                // Unpacked without a check, this entry would land one level above data, in the
                // temporary folder's root, where the test later looks for escaped.txt.
                _dir.Write("install/mainapp.zip", TestZip.Build(new TestZip.Entry("../escaped.txt", "x")));
                break;
            case "full disk":
                // Writes through this link meet the system's own "no space left on device".
                Directory.CreateDirectory(Data("lua"));
                // /dev/full is a Linux device, so this case needs that system. The link sits where
                // the entry of lua.zip is written, which is why the expected reason names that
                // package.
                File.CreateSymbolicLink(Data("lua/lua.abpack"), "/dev/full");
                break;
        }

        RunToEnd(resVersion: 4, android);

        Assert.Equal(0, _completions);
        var problem = Assert.Single(_problems);
        Assert.Contains(reason, problem.Reason);
        // An equality in both directions: the advice to free space has to appear for the full disk
        // and must not appear for the other faults.
        Assert.Equal(fault == "full disk", problem.Advice.StartsWith("Free some space on the disk of ", StringComparison.Ordinal));
        // Neither list nor marker may exist after a failure, since they would make half-unpacked
        // content look current.
        Assert.False(File.Exists(Data("mainapp.txt")));
        Assert.Null(SavedMiniVersion());
        Assert.False(File.Exists(_dir.Combine("escaped.txt")));
        Assert.Contains(_engine.Logs.Texts(LogType.Error), t => t.Contains(problem.Reason, StringComparison.Ordinal));
        Assert.False(Extraction(4).IsCurrent);

        // The link has to go first, or the second run would write into the full device again. The
        // other repairs are made for all faults, as rewriting intact files does no harm.
        if (fault == "full disk") File.Delete(Data("lua/lua.abpack"));
        WritePackages(("mainapp.zip", "mainapp/comm.abpack", "comm v1"));
        _dir.Write("install/mainapp.txt", "lua/lua.abpack|aaa\n");
        RunToEnd(resVersion: 4);
        Assert.Equal(1, _completions);
        Assert.True(Extraction(4).IsCurrent);
        Assert.Equal("comm v1", File.ReadAllText(Data("mainapp/comm.abpack")));
    }

    /// <summary>
    /// Version 0 is the telling case: a missing marker counts as 0, so removing the marker alone
    /// would leave the content current.
    /// </summary>
    [Fact]
    public void Forgetting_the_unpacked_content_makes_the_next_launch_unpack_again()
    {
        RunToEnd(resVersion: 0);
        Assert.True(Extraction(0).IsCurrent);

        LocalExtraction.ForgetUnpacked(_dir.Combine("data"), _engine.Engine.Log);

        Assert.False(Extraction(0).IsCurrent);
    }

    [Fact]
    public void A_run_cut_off_half_way_leaves_no_marker_and_the_next_run_completes()
    {
        var host = RoutineHost.Create();
        host.StartRoutine(Extraction(4).Run(() => _completions++, _problems.Add));
        // The first unpacked file is the signal to stop, which cuts the run off before the list
        // and the marker are written.
        Assert.True(_engine.RunUntilReal(() => File.Exists(Data("lua/lua.abpack")), TimeSpan.FromSeconds(20)));
        host.StopAllRoutines();
        // Gives work that outlived the stopped routine some frames in which a late completion
        // would show.
        _engine.RunFrames(10);

        Assert.Equal(0, _completions);
        Assert.False(File.Exists(Data("mainapp.txt")));
        Assert.False(Extraction(4).IsCurrent);

        // The second run starts over the files left by the first and has to unpack the packages
        // that one did not reach, such as mainappraw.zip.
        RunToEnd(resVersion: 4);
        Assert.True(Extraction(4).IsCurrent);
        Assert.Equal("bg v1", File.ReadAllText(Data("mainappraw/bg.png")));
    }
}
