using System.Collections;
using System.Diagnostics;
using Kelvane.Engine;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Timing;

namespace Kelvane.Bench;

/// <summary>
/// The engine's frame with 10,000 objects (one Update each) and 1,000 routines that resume every frame, against
/// a raw loop that calls the same Update bodies through delegates and steps the same routine bodies directly.
/// </summary>
public sealed class FrameHarness : IHarness
{
    private const int Objects = 10_000;
    private const int Routines = 1_000;
    private const int FramesPerRound = 500;
    private const int Rounds = 15;
    private const double Goal = 3.0;

    public string Name => "frame";

    public string Description => "frame cost: 10,000 updates + 1,000 routines vs a raw delegate loop (goal <= 3x)";

    public void Run(TextWriter output)
    {
        var clock = new ManualClock();
        using var engine = new GameEngine(clock);
        var tickers = new Ticker[Objects];
        for (var i = 0; i < Objects; i++) tickers[i] = new SceneObject($"o{i}").AddComponent<Ticker>();
        for (var i = 0; i < Routines; i++) tickers[i].StartRoutine(tickers[i].EveryFrame());

        void EngineFrame()
        {
            clock.Advance(TimeSpan.TicksPerSecond / 60);
            engine.RunFrame();
        }

        var updates = new Action[Objects];
        for (var i = 0; i < Objects; i++) updates[i] = tickers[i].Tick;
        var bodies = new IEnumerator[Routines];
        for (var i = 0; i < Routines; i++) bodies[i] = tickers[i].EveryFrame();

        void RawFrame()
        {
            foreach (var update in updates) update();
            foreach (var body in bodies) body.MoveNext();
        }

        var (engineNs, engineBytes, rawNs) = Compare(EngineFrame, RawFrame);
        var ratio = engineNs / rawNs;
        output.WriteLine($"engine frame   {engineNs / 1000.0,10:F1} µs   {engineBytes,6:F0} B allocated per frame");
        output.WriteLine($"raw loop       {rawNs / 1000.0,10:F1} µs");
        output.WriteLine($"ratio          {ratio,10:F2}x   goal <= {Goal:F1}x: {(ratio <= Goal ? "met" : "MISSED")}");
        output.WriteLine($"(checks: {tickers[0].Count + tickers[^1].Count} calls seen)");
    }

    /// <summary>
    /// Times <paramref name="ours"/> and <paramref name="peer"/> in alternating rounds (after a warm-up round of
    /// each), so both see the same machine load. Returns each side's median time per frame and the most bytes
    /// <paramref name="ours"/> allocated per frame in any round.
    /// </summary>
    internal static (double OursNs, double OursBytesPerFrame, double PeerNs) Compare(Action ours, Action peer)
    {
        RunRound(ours);
        RunRound(peer);
        var oursTimes = new double[Rounds];
        var peerTimes = new double[Rounds];
        var bytes = 0.0;
        for (var round = 0; round < Rounds; round++)
        {
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            oursTimes[round] = RunRound(ours);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            bytes = Math.Max(bytes, allocated / (double)FramesPerRound);
            peerTimes[round] = RunRound(peer);
        }
        return (Median(oursTimes), bytes, Median(peerTimes));
    }

    private static double RunRound(Action frame)
    {
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < FramesPerRound; i++) frame();
        return Stopwatch.GetElapsedTime(start).TotalNanoseconds / FramesPerRound;
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }

    private sealed class Ticker : Behaviour
    {
        public long Count { get; private set; }

        public void Tick() => Count++;

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                Count++;
                yield return null;
            }
        }

        protected override void Update() => Tick();
    }
}
