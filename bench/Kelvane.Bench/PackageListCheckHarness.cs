/*
 * Writes a tree of random files with a matching digest list, then times the engine's list check
 * and md5sum over it. The check is driven by running engine frames on the calling thread until it
 * stops waiting. Both sides read the same files, and the number of files the check queued is
 * compared with the number of deliberately wrong digests before any timing is printed.
 */
using Kelvane.Content;
using Kelvane.Engine;
using Kelvane.Engine.Jobs;
using Kelvane.Engine.Timing;

namespace Kelvane.Bench;

/// <summary>
/// Checking a 5,000-file list against the files on disk: FileListCheck (hashing on worker jobs, results applied on
/// the main thread between frames) against md5sum over the same files. Both read from the page cache.
/// </summary>
public sealed class PackageListCheckHarness : IHarness
{
    /// <summary>
    /// Kept a multiple of 100, this makes Files / 100 the exact number of wrong digests: 5,000
    /// files give 50.
    /// </summary>
    private const int Files = 5000;

    public string Name => "package-listcheck";

    public string Description => "check a 5,000-file list against disk: FileListCheck vs md5sum (goal >= 3x)";

    public void Run(TextWriter output)
    {
        using var fixture = new PackageFixture();
        var data = Path.Combine(fixture.Root, "data");
        var (list, paths, bytes) = WriteFiles(data);
        output.WriteLine($"files: {Files:N0}, {bytes / 1048576.0:F0} MiB");
        var listFile = Path.Combine(fixture.Root, "files.txt");
        File.WriteAllLines(listFile, paths);

        using var engine = new GameEngine(new WallClock());
        FileListCheck? last = null;
        // Nothing is prepared between rounds, as both sides work on the tree written above. The
        // last round's check is kept for the test of its result.
        var ourTime = PackageFixture.Best(5, () => { }, () => PackageFixture.Time(() => last = Check(engine, data, list)));
        // Splitting at newlines makes each listed path one argument; the paths are relative, hence
        // the cd. The digests are discarded in the shell and don't pass through the pipe to this
        // process.
        var peerTime = PackageFixture.Best(5, () => { }, () =>
            PackageFixture.RunTool("sh", "-c", $"cd '{data}' && xargs -d '\\n' md5sum < '{listFile}' > /dev/null"));
        if (last!.Queued.Count != Files / 100) throw new InvalidOperationException("the check found the wrong files");

        output.WriteLine($"FileListCheck:    {ourTime.TotalMilliseconds,8:F0} ms ({last.Queued.Count} to fetch)");
        output.WriteLine($"md5sum (xargs):   {peerTime.TotalMilliseconds,8:F0} ms");
        output.WriteLine($"speed ratio (md5sum time / ours): {peerTime / ourTime:F2}x (goal >= 3x)");
    }

    private static FileListCheck Check(GameEngine engine, string data, FileList list)
    {
        // A new check for each round. Frames have to be run while it waits, because its results
        // are applied between them; a loop that only slept would not move it on.
        var check = new FileListCheck(data, list, list, WorkerJobs.Shared, engine.Log);
        while (check.KeepWaiting) engine.RunFrame();
        return check;
    }

    /// <summary>Files of 4 to 36 KiB in folders of 100; one in a hundred differs from its listed digest.</summary>
    private static (FileList List, List<string> Paths, long Bytes) WriteFiles(string data)
    {
        // The fixed seed gives the same sizes and contents on each run, so results can be compared
        // between runs.
        var random = new Random(3);
        var text = new System.Text.StringBuilder();
        var paths = new List<string>();
        long bytes = 0;
        for (var i = 0; i < Files; i++)
        {
            var path = $"mainapp/d{i / 100}/f{i}.bin";
            // The upper bound is exclusive, so sizes run from 4,096 to 36,863 bytes.
            var content = new byte[random.Next(4096, 36 * 1024)];
            random.NextBytes(content);
            var full = Path.Combine(data, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, content);
            // Files 0, 100, 200 and so on up to 4,900 get a listed digest that isn't computed from
            // their content; the rest get their real MD5 in lower-case hex.
            var digest = i % 100 == 0 ? new string('0', 32) : Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(content));
            text.Append(path).Append('|').Append(digest).Append('\n');
            paths.Add(path);
            bytes += content.Length;
        }
        return (FileList.Parse(text.ToString(), "bench", null), paths, bytes);
    }
}
