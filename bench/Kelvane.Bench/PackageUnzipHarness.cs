/*
 * Times the unpacking of one generated package by the library and by the unzip tool, each into its
 * own folder that is removed before a round. The trees left by the last rounds are then compared,
 * and the figures are printed only if they match.
 */
using Kelvane.Content;

namespace Kelvane.Bench;

/// <summary>Unpacking a 60 MB package of 3,000 files: ZipUtility against Info-ZIP unzip on the same file.</summary>
public sealed class PackageUnzipHarness : IHarness
{
    public string Name => "package-unzip";

    public string Description => "unpack a 60 MB package of 3,000 files: ZipUtility vs unzip (goal >= 1.5x)";

    public void Run(TextWriter output)
    {
        using var fixture = new PackageFixture();
        // The average is 65,011,712 / 3,000 = 21,670 bytes, and single files range from half to
        // one and a half times that.
        var zip = fixture.BuildPackage("mainapp.zip", 3000, 62L * 1024 * 1024);
        var ours = Path.Combine(fixture.Root, "ours");
        var peer = Path.Combine(fixture.Root, "peer");
        output.WriteLine($"package: {new FileInfo(zip).Length / 1048576.0:F1} MB, 3,000 files");

        void Clear(string dir)
        {
            // Deleting a missing folder would throw, and before the first round neither folder
            // exists.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }

        var peerTime = PackageFixture.Best(5, () => Clear(peer),
            () => PackageFixture.RunTool("unzip", "-q", "-o", zip, "-d", peer));
        var ourTime = PackageFixture.Best(5, () => Clear(ours), () => PackageFixture.Time(() =>
        {
            // A failed unpacking ends the run, so its time can't be taken for a fast result.
            if (!ZipUtility.UnzipFile(zip, ours)) throw new InvalidOperationException("unpacking failed");
        }));

        // Compared outside the timed parts, since hashing both trees would distort the figures.
        if (Fingerprint(ours) != Fingerprint(peer)) throw new InvalidOperationException("outputs differ");
        output.WriteLine($"ZipUtility.UnzipFile: {ourTime.TotalMilliseconds,8:F0} ms");
        output.WriteLine($"unzip -q -o:          {peerTime.TotalMilliseconds,8:F0} ms");
        output.WriteLine($"speed ratio (unzip time / ours): {peerTime / ourTime:F2}x (goal >= 1.5x)");
    }

    /// <summary>Relative path, size and digest of every file, so both sides are shown to write the same tree.</summary>
    private static string Fingerprint(string dir) => string.Join('\n',
        Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(dir, f) + ":" + Kelvane.Util.md5file(f))
            .Order(StringComparer.Ordinal));
}
