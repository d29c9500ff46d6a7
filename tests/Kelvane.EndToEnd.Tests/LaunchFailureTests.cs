/*
 * Breaks one precondition of a launch at a time and checks the failure page, the log and the exit
 * code. The theory prepares the install package or the data directory for the named fault, then
 * runs an offline launch until its exit code is no longer 0. The separate fact follows one data
 * directory through three launches, good, failing and good again, to show that the advice to start
 * again works. Helpers copy the package, list a zip's entries and read the page's texts.
 */
using Kelvane.Engine.Objects;
using Kelvane.Engine.UI;
using Kelvane.TestSupport;

namespace Kelvane.EndToEnd.Tests;

/// <summary>
/// Launches that cannot go on end on the failure page, saying why and what to do, with exit code 1; none of them
/// reaches Lua.
/// </summary>
[Collection(LaunchCollection.Name)]
public sealed class LaunchFailureTests(ShippedContent content) : IDisposable
{
    private readonly TempDirectory _data = new();
    private readonly TempDirectory _scratch = new();

    /// <summary>
    /// Each row holds the fault's name, a part of the reason and a part of the advice; parts,
    /// because the full texts go on with paths that differ per run. The name must match a case
    /// label in the test's switch: an unmatched one would launch undamaged content and fail only at
    /// the timeout.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "no install package", "There is no install package at ", "Reinstall Kelvane or build it again" },
        { "damaged package", " is damaged: unpacking mainapp.zip failed", "Reinstall Kelvane or build it again" },
        { "full disk", "The disk is full: unpacking lua.zip into ", "Free some space on the disk of " },
        { "launch page gone", "The home app in ", "Start Kelvane again: the install package will be unpacked afresh." },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_launch_that_cannot_go_on_shows_why_and_what_to_do_and_ends_with_1(string fault, string reason,
        string advice)
    {
        var install = content.Install;
        switch (fault)
        {
            case "no install package":
                install = _scratch.Combine("empty");
                Directory.CreateDirectory(install);
                break;
            case "damaged package":
                // The damage goes into a copy because the collection's other tests launch from the
                // same shared package.
                install = CopyOfInstall();
                File.WriteAllText(Path.Combine(install, "mainapp.zip"), "not a zip");
                break;
            case "full disk":
                // Writing through this link meets the system's own "no space left on device".
                Directory.CreateDirectory(_data.Combine("lua"));
                // Only the lua directory exists so far, so the entry picked for the link has to
                // lie directly in it.
                var firstFile = ShippedFiles("lua.zip").First(f => f.StartsWith("lua/", StringComparison.Ordinal));
                File.CreateSymbolicLink(_data.Combine(firstFile), "/dev/full");
                break;
            case "launch page gone":
                // A complete launch fills the data directory and is disposed before the file is
                // deleted, so the launch under test finds an unpacked app that lacks just its
                // launch page.
                using (var first = new ProgramLaunch(content, _data.Path, offline: true)) first.RunUntilMain();
                File.Delete(_data.Combine("mainapp/mainapp_launchpage_assets.abpack"));
                break;
        }
        using var launch = new ProgramLaunch(content, _data.Path, offline: true, install: install);

        // Waiting for any code but 0 lets a wrong code fail at the comparison below, with its
        // value shown, and not as a timeout.
        Assert.True(launch.Test.RunUntilReal(() => launch.Test.Engine.ExitCode != 0, ProgramLaunch.RealTimeout),
            "the launch never failed:\n" + string.Join('\n', launch.Logs.Entries.Select(e => e.Text)));
        launch.Test.RunFrames(30);

        Assert.Equal(1, launch.Test.Engine.ExitCode);
        var page = SceneObject.Find(LaunchFailurePage.ObjectName);
        Assert.NotNull(page);
        Assert.Contains(reason, PageText(page, "Reason"));
        Assert.Contains(advice, PageText(page, "Advice"));
        // Both conditions apply to one entry, so the reason must stand in the final failure
        // message itself and not merely somewhere in the log.
        Assert.Contains(launch.Logs.Entries, e => e.Text.StartsWith("Kelvane>> the launch cannot go on: ", StringComparison.Ordinal)
                                                  && e.Text.Contains(reason, StringComparison.Ordinal));
        Assert.DoesNotContain(launch.Printed, line => line.StartsWith(ProgramLaunch.MainCalled, StringComparison.Ordinal));
    }

    [Fact]
    public void After_the_launch_page_went_missing_the_next_launch_unpacks_afresh_and_reaches_Main()
    {
        using (var first = new ProgramLaunch(content, _data.Path, offline: true)) first.RunUntilMain();
        File.Delete(_data.Combine("mainapp/mainapp_launchpage_assets.abpack"));
        // This failing launch is part of the scenario: the next one can recover only if the
        // failure left the data directory in a state that leads to fresh unpacking. Its check also
        // proves that the deletion was noticed.
        using (var broken = new ProgramLaunch(content, _data.Path, offline: true))
            Assert.True(broken.Test.RunUntilReal(() => broken.Test.Engine.ExitCode != 0, ProgramLaunch.RealTimeout));

        using var repaired = new ProgramLaunch(content, _data.Path, offline: true);

        Assert.Equal(ProgramLaunch.InstalledVersion, repaired.RunUntilMain());
        Assert.Equal(0, repaired.Test.Engine.ExitCode);
    }

    private static string PageText(SceneObject page, string part) =>
        page.Transform.Find("Panel/" + part)!.SceneObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// Rebuilds the package's directory layout under the scratch directory, so Install/lua.zip
    /// lands at install/lua.zip. File.Copy does not overwrite, so a second call in the same test
    /// would throw.
    /// </summary>
    private string CopyOfInstall()
    {
        var copy = _scratch.Combine("install");
        foreach (var file in Directory.EnumerateFiles(content.Install, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(content.Install, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }

    /// <summary>The file entries of one of the install package's zips, in archive order.</summary>
    private IEnumerable<string> ShippedFiles(string zip)
    {
        using var archive = System.IO.Compression.ZipFile.OpenRead(Path.Combine(content.Install, zip));
        // The names are gathered into a collection before the archive is disposed; a lazy query
        // would run only after that. Entries ending in a slash are directories.
        return [.. archive.Entries.Where(e => !e.FullName.EndsWith('/')).Select(e => e.FullName)];
    }

    public void Dispose()
    {
        _data.Dispose();
        _scratch.Dispose();
    }
}
