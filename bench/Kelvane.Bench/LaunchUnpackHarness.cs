using System.Diagnostics;
using Kelvane.Content;
using Kelvane.Engine.Platform;
using Kelvane.TestSupport;

namespace Kelvane.Bench;

/// <summary>
/// A first launch's extraction of the built install package (the updater's InitGame, as the launch page runs it,
/// on an engine whose frames run back to back, so the figure is the work, and once more paced to 60 frames a second as the program runs it) against unzip of the same three packages into an empty folder.
/// </summary>
public sealed class LaunchUnpackHarness : IHarness
{
    private const int Rounds = 5;
    private static readonly TimeSpan FramePeriod = TimeSpan.FromSeconds(1.0 / 60);

    public string Name => "launch-unpack";

    public string Description => "first launch's extraction of lua.zip, mainapp.zip, mainappraw.zip: InitGame vs unzip";

    public void Run(TextWriter output)
    {
        var install = LaunchProgram.Locate(output).InstallFolder;
        var packages = LocalExtraction.Packages.Select(p => Path.Combine(install, p)).ToList();
        output.WriteLine($"packages: {packages.Sum(p => new FileInfo(p).Length) / 1024.0:F0} KB in {packages.Count} zips");
        using var fixture = new PackageFixture();
        var ours = Path.Combine(fixture.Root, "ours");
        var peer = Path.Combine(fixture.Root, "peer");

        var peerTime = PackageFixture.Best(Rounds, () => Clear(peer), () => PackageFixture.Time(() =>
        {
            foreach (var package in packages) PackageFixture.RunTool("unzip", "-q", "-o", package, "-d", peer);
        }));
        var ourTime = PackageFixture.Best(Rounds, () => Clear(ours), () => Extract(install, ours, paced: false));
        var pacedTime = PackageFixture.Best(Rounds, () => Clear(ours), () => Extract(install, ours, paced: true));

        if (Fingerprint(ours, peer) != Fingerprint(peer, peer)) throw new InvalidOperationException("outputs differ");
        output.WriteLine($"InitGame (first launch):  {ourTime.TotalMilliseconds,8:F1} ms");
        output.WriteLine($"  the same at 60 frames a second, as the program runs it: {pacedTime.TotalMilliseconds:F0} ms");
        output.WriteLine($"unzip -q -o x 3:          {peerTime.TotalMilliseconds,8:F1} ms");
        output.WriteLine($"speed ratio (unzip time / ours): {peerTime / ourTime:F2}x");
    }

    /// <summary>
    /// One extraction into a fresh data directory, timed from InitGame to its completion; frames back to back, or
    /// <paramref name="paced"/> to the program's 60 frames a second.
    /// </summary>
    private static TimeSpan Extract(string install, string data, bool paced)
    {
        Directory.CreateDirectory(data);
        using var test = new TestEngine();
        var platform = test.Engine.Platform;
        platform.Platform = AppPlatform.Android;
        platform.StreamingAssetsPath = install;
        platform.PersistentDataPath = data;
        AppConst.SetConfig(File.ReadAllText(Path.Combine(install, "config.json")));
        var updater = AppUpdateAndDownloader.Instance;
        var done = false;
        updater.OnComplete = _ => done = true;
        var watch = Stopwatch.StartNew();
        updater.InitGame();
        while (!done)
        {
            if (watch.Elapsed > TimeSpan.FromMinutes(1)) throw new TimeoutException("the extraction did not finish");
            var frameStart = watch.Elapsed;
            test.RunFrame();
            var left = frameStart + FramePeriod - watch.Elapsed;
            if (paced && !done && left > TimeSpan.Zero) Thread.Sleep(left);
        }
        watch.Stop();
        test.Engine.Shutdown();
        if (!File.Exists(Path.Combine(data, LocalExtraction.FileListName))) throw new InvalidOperationException("the extraction failed");
        return watch.Elapsed;
    }

    private static void Clear(string dir)
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>Path and digest of every file under the folders unzip wrote, so both sides are shown to write the same tree.</summary>
    private static string Fingerprint(string dir, string reference) => string.Join('\n',
        Directory.EnumerateDirectories(reference).Select(Path.GetFileName)
            .SelectMany(top => Directory.EnumerateFiles(Path.Combine(dir, top!), "*", SearchOption.AllDirectories))
            .Select(f => Path.GetRelativePath(dir, f) + ":" + Kelvane.Util.md5file(f))
            .Order(StringComparer.Ordinal));
}
