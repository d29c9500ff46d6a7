using System.Diagnostics;
using Kelvane.Engine;
using Kelvane.Engine.Timing;
using Kelvane.Engine.Web;
using Kelvane.TestSupport.Http;

namespace Kelvane.Bench;

/// <summary>
/// A 512 MiB body streamed from the loopback server through a web request with a 262144-byte receive buffer,
/// frame by frame, against curl fetching the same address. Prints both times, the ratio, and how far our
/// process's resident memory grew during the transfer (goal: under 16 MiB).
/// </summary>
public sealed class StreamingDownloadHarness : IHarness
{
    private const long BodyLength = 512L * 1024 * 1024;

    public string Name => "stream";

    public string Description => "512 MiB streaming download: web request vs curl, time and resident memory";

    public void Run(TextWriter output)
    {
        using var server = new LoopbackHttpServer();
        server.Serve("/pkg.zip", LoopbackAnswer.Pattern(BodyLength));
        var url = server.Url("/pkg.zip");

        server.Serve("/warm-up", LoopbackAnswer.Pattern(8 * 1024 * 1024));
        Ours(server.Url("/warm-up"), 8 * 1024 * 1024);
        var (ours, growth, frames) = Ours(url, BodyLength);
        var peer = Curl(url);

        output.WriteLine($"ours: {ours.TotalSeconds:F2} s ({BodyLength / ours.TotalSeconds / 1048576:F0} MiB/s, " +
                         $"{frames} frames), resident growth {growth / 1048576.0:F1} MiB (goal < 16 MiB)");
        output.WriteLine($"curl: {peer.TotalSeconds:F2} s ({BodyLength / peer.TotalSeconds / 1048576:F0} MiB/s)");
        output.WriteLine($"ratio ours/curl: {ours.TotalSeconds / peer.TotalSeconds:F2}");
    }

    /// <summary>Streams one body; a first, smaller run warms up code and connections so that the measured growth
    /// is the transfer's own.</summary>
    private static (TimeSpan Time, long Growth, int Frames) Ours(string url, long length)
    {
        using var engine = new GameEngine(new WallClock());
        var handler = new CountingHandler(new byte[262144]);
        using var request = new WebRequest(url, handler);
        request.SetRequestHeader("Accept-Encoding", "");
        GC.Collect();
        var before = ResidentBytes();
        var peak = before;
        var frames = 0;
        var watch = Stopwatch.StartNew();
        request.Send();
        while (!request.IsDone)
        {
            engine.RunFrame();
            if (++frames % 64 == 0) peak = Math.Max(peak, ResidentBytes());
        }
        watch.Stop();
        peak = Math.Max(peak, ResidentBytes());
        if (request.Error is not null || handler.Received != length)
            throw new InvalidOperationException($"the transfer failed: {request.Error}, {handler.Received} bytes");
        return (watch.Elapsed, peak - before, frames);
    }

    private static TimeSpan Curl(string url)
    {
        var watch = Stopwatch.StartNew();
        using var curl = Process.Start(new ProcessStartInfo("curl", ["-s", "-o", "/dev/null", url]))!;
        curl.WaitForExit();
        watch.Stop();
        if (curl.ExitCode != 0) throw new InvalidOperationException($"curl failed with {curl.ExitCode}");
        return watch.Elapsed;
    }

    private static long ResidentBytes()
    {
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64;
    }

    private sealed class CountingHandler(byte[] buffer) : DownloadHandlerStreaming(buffer)
    {
        public long Received { get; private set; }

        protected override bool ReceiveData(byte[] data, int dataLength)
        {
            Received += dataLength;
            return true;
        }
    }
}
