using System.Diagnostics;
using Kelvane.Engine;
using Kelvane.Engine.Timing;
using Kelvane.Engine.Web;
using Kelvane.TestSupport.Http;

namespace Kelvane.Bench;

/// <summary>
/// A 512 MiB body streamed from the loopback server through a web request with a 262144-byte receive buffer,
/// frame by frame, against curl fetching the same address: once with frames back to back (the ratio) and once at
/// 60 frames per second, where the per-frame queue of 2 MiB sets the ceiling (about 120 MiB/s). Prints how far
/// our process's resident memory grew during each transfer (goal: under 16 MiB). With frames back to back, most of
/// that growth is the collector's first-generation budget filling with a million frames' garbage; run with
/// DOTNET_GCgen0size=0x400000 to see the transfer's own share.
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
        server.Serve("/warm-up", LoopbackAnswer.Pattern(8 * 1024 * 1024));
        var url = server.Url("/pkg.zip");

        Ours(server.Url("/warm-up"), 8 * 1024 * 1024, framesPerSecond: 0);
        var free = Ours(url, BodyLength, framesPerSecond: 0);
        var paced = Ours(url, BodyLength, framesPerSecond: 60);
        var peer = Curl(url);

        Print(output, "ours, frames back to back", free);
        Print(output, "ours, 60 frames/s", paced);
        output.WriteLine($"curl: {peer.TotalSeconds:F2} s ({BodyLength / peer.TotalSeconds / 1048576:F0} MiB/s)");
        output.WriteLine($"ratio ours (frames back to back)/curl: {free.Time.TotalSeconds / peer.TotalSeconds:F2}");
    }

    private static void Print(TextWriter output, string label, Measure run) =>
        output.WriteLine($"{label}: {run.Time.TotalSeconds:F2} s ({BodyLength / run.Time.TotalSeconds / 1048576:F0} " +
                         $"MiB/s, {run.Frames} frames), resident growth {run.Growth / 1048576.0:F1} MiB " +
                         $"(goal < 16 MiB), {run.Allocated / 1048576.0:F1} MiB allocated (frame loop included)");

    /// <summary>Streams one body, frames back to back (0) or at a frame rate; a first, smaller run warms up code
    /// and connections so that the measured growth is the transfer's own.</summary>
    private static Measure Ours(string url, long length, int framesPerSecond)
    {
        using var engine = new GameEngine(new WallClock());
        var handler = new CountingHandler(new byte[262144]);
        using var request = new WebRequest(url, handler);
        request.SetRequestHeader("Accept-Encoding", "");
        GC.Collect();
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        var before = ResidentBytes();
        var peak = before;
        var frames = 0;
        var watch = Stopwatch.StartNew();
        request.Send();
        while (!request.IsDone)
        {
            engine.RunFrame();
            if (++frames % 64 == 0) peak = Math.Max(peak, ResidentBytes());
            if (framesPerSecond > 0) WaitForFrame(watch, frames, framesPerSecond);
        }
        watch.Stop();
        peak = Math.Max(peak, ResidentBytes());
        if (request.Error is not null || handler.Received != length)
            throw new InvalidOperationException($"the transfer failed: {request.Error}, {handler.Received} bytes");
        return new Measure(watch.Elapsed, peak - before, frames, GC.GetTotalAllocatedBytes(precise: true) - allocated);
    }

    private static void WaitForFrame(Stopwatch watch, int frames, int framesPerSecond)
    {
        var due = TimeSpan.FromSeconds((double)frames / framesPerSecond);
        var wait = due - watch.Elapsed;
        if (wait > TimeSpan.Zero) Thread.Sleep(wait);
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

    private static long ResidentBytes() => Environment.WorkingSet;

    private readonly record struct Measure(TimeSpan Time, long Growth, int Frames, long Allocated);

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
