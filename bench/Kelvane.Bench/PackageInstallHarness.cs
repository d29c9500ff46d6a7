/*
 * Times the checked install of a generated package against unpacking and verifying the same
 * package with command line tools. A first, untimed unzip supplies the tree from which the digests
 * are computed, and these feed both the install's file list and the md5sum list. Each timed round
 * starts with its target folder removed, and a round whose install fails or checks the wrong
 * number of files aborts the run.
 */
using Kelvane.Content;
using Kelvane.Engine.Jobs;
using Kelvane.Engine.Logging;

namespace Kelvane.Bench;

/// <summary>
/// A sub app's checked install of a 60 MB package of 3,000 files (unpacked into a staging folder, every file's
/// digest compared with the list, then moved in) against unzip followed by md5sum -c over the same list.
/// </summary>
public sealed class PackageInstallHarness : IHarness
{
    public string Name => "package-install";

    public string Description => "checked install of a 60 MB package of 3,000 files: PackageInstall vs unzip + md5sum -c (goal >= 1.5x)";

    public void Run(TextWriter output)
    {
        using var fixture = new PackageFixture();
        var zip = fixture.BuildPackage("mainapp.zip", 3000, 62L * 1024 * 1024);
        var peer = Path.Combine(fixture.Root, "peer");
        var data = Path.Combine(fixture.Root, "data");
        PackageFixture.RunTool("unzip", "-q", "-o", zip, "-d", peer);
        // Paths relative to the unpacked tree, with forward slashes and in ordinal order, so that
        // list and sums don't depend on the order in which the disk returns files.
        var files = Directory.EnumerateFiles(peer, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(peer, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList();
        var digests = files.ToDictionary(f => f, f => Kelvane.Util.md5file(Path.Combine(peer, f)));
        // The listed paths carry the same mainappraw/ prefix that is given to the package below.
        // Writing and parsing again yields a list read from its text form.
        var list = FileList.Parse(FileList.Write(digests.Select(d => KeyValuePair.Create("mainappraw/" + d.Key, d.Value))), "list", null);
        var sums = Path.Combine(fixture.Root, "sums.md5");
        // The md5sum check format: digest, two spaces, path. The paths are relative, so the check
        // has to run from inside the peer folder.
        File.WriteAllLines(sums, files.Select(f => digests[f] + "  " + f));
        output.WriteLine($"package: {new FileInfo(zip).Length / 1048576.0:F1} MB, {files.Count:N0} files");

        void Clear(string dir)
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }

        // The peer's time is the sum of both tools' times, since the install unpacks and verifies
        // in one go.
        var peerTime = PackageFixture.Best(5, () => Clear(peer), () =>
            PackageFixture.RunTool("unzip", "-q", "-o", zip, "-d", peer) +
            PackageFixture.RunTool("sh", "-c", $"cd '{peer}' && md5sum --quiet -c '{sums}'"));
        var log = new EngineLog();
        var packages = new[] { new PackageInstall.Package(zip, "mainappraw/", PackageOwnership.Content("mainapp")) };
        var ourTime = PackageFixture.Best(5, () => Clear(data), () => PackageFixture.Time(() =>
        {
            var install = new PackageInstall(data, "mainapp", packages, list, WorkerJobs.Shared, ContentDisk.Standard, log);
            while (install.KeepWaiting) Thread.Sleep(1);
            // The count is compared too, so that an install that checked fewer files than the
            // package holds can't pass as a fast one.
            if (!install.Succeeded || install.CheckedLines.Count != files.Count)
                throw new InvalidOperationException("the install failed: " + install.Error);
        }));

        output.WriteLine($"PackageInstall:          {ourTime.TotalMilliseconds,8:F0} ms");
        output.WriteLine($"unzip + md5sum -c:       {peerTime.TotalMilliseconds,8:F0} ms");
        output.WriteLine($"speed ratio (peer time / ours): {peerTime / ourTime:F2}x (goal >= 1.5x)");
    }
}
