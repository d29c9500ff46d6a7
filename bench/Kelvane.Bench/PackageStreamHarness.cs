using System.Diagnostics;
using CustomDownloader;
using Kelvane.Engine;
using Kelvane.Engine.Timing;

namespace Kelvane.Bench;

/// <summary>
/// Streaming a 512 MiB file from a loopback server to disk: SingleStreamingWebRequest driven by back-to-back
/// engine frames against curl -o, same server, same body; also the resident memory our side adds. The server
/// sends from one block of memory so that it is never the slower side.
/// </summary>
public sealed class PackageStreamHarness : IHarness
{
    private const long BodyLength = 512L * 1024 * 1024;

    public string Name => "package-stream";

    public string Description => "stream 512 MiB from loopback to disk: SingleStreamingWebRequest vs curl -o (goal >= 1.0x, RSS +16 MiB at most)";

    public void Run(TextWriter output)
    {
        using var fixture = new PackageFixture();
        using var server = new PackageBodyServer(BodyLength);
        var url = server.Url;
        var ours = Path.Combine(fixture.Root, "ours.zip");
        var peer = Path.Combine(fixture.Root, "peer.zip");

        using var engine = new GameEngine(new WallClock());
        Stream(engine, url, ours);
        var peerTime = PackageFixture.Best(3, () => File.Delete(peer),
            () => PackageFixture.RunTool("curl", "-s", "-f", "-o", peer, url));
        var growth = 0L;
        var ourTime = PackageFixture.Best(3, () => File.Delete(ours), () =>
        {
            var (time, peak) = Stream(engine, url, ours);
            growth = Math.Max(growth, peak);
            return time;
        });
        if (new FileInfo(ours).Length != BodyLength || Kelvane.Util.md5file(ours) != Kelvane.Util.md5file(peer))
            throw new InvalidOperationException("the two downloads differ");

        output.WriteLine($"SingleStreamingWebRequest: {Rate(ourTime),8:F0} MiB/s ({ourTime.TotalMilliseconds:F0} ms)");
        output.WriteLine($"curl -o:                   {Rate(peerTime),8:F0} MiB/s ({peerTime.TotalMilliseconds:F0} ms)");
        output.WriteLine($"throughput ratio (ours / curl): {peerTime / ourTime:F2}x (goal >= 1.0x)");
        output.WriteLine($"resident memory growth while streaming: {growth / 1048576.0:F1} MiB (goal <= 16 MiB)");
    }

    private static double Rate(TimeSpan time) => BodyLength / 1048576.0 / time.TotalSeconds;

    /// <summary>Runs frames back to back until the download ends; the time taken and the peak resident growth.</summary>
    private static (TimeSpan Time, long PeakGrowth) Stream(GameEngine engine, string url, string target)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var baseline = ResidentBytes();
        var peak = baseline;
        var watch = Stopwatch.StartNew();
        var download = new SingleStreamingWebRequest(url, target, (int)BodyLength);
        var frames = 0;
        while (download.KeepWaiting)
        {
            engine.RunFrame();
            if (++frames % 256 == 0) peak = Math.Max(peak, ResidentBytes());
        }
        var error = download.IsError;
        download.Dispose();
        watch.Stop();
        if (error) throw new InvalidOperationException("the streaming download failed");
        return (watch.Elapsed, Math.Max(peak, ResidentBytes()) - baseline);
    }

    private static long ResidentBytes()
    {
        using var process = Process.GetCurrentProcess();
        return process.WorkingSet64;
    }
}
