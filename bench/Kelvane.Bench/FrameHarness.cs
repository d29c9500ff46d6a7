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
    private const int Rounds = 7;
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

        var (engineNs, engineBytes) = Measure(EngineFrame);
        var (rawNs, _) = Measure(RawFrame);
        var ratio = engineNs / rawNs;
        output.WriteLine($"engine frame   {engineNs / 1000.0,10:F1} µs   {engineBytes,6:F0} B allocated per frame");
        output.WriteLine($"raw loop       {rawNs / 1000.0,10:F1} µs");
        output.WriteLine($"ratio          {ratio,10:F2}x   goal <= {Goal:F1}x: {(ratio <= Goal ? "met" : "MISSED")}");
        output.WriteLine($"(checks: {tickers[0].Count + tickers[^1].Count} calls seen)");
    }

    /// <summary>The best round's time per frame (after a warm-up round) and the bytes allocated per frame.</summary>
    internal static (double NanosecondsPerFrame, double BytesPerFrame) Measure(Action frame)
    {
        for (var i = 0; i < FramesPerRound; i++) frame();
        var best = double.MaxValue;
        var bytes = 0.0;
        for (var round = 0; round < Rounds; round++)
        {
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < FramesPerRound; i++) frame();
            var elapsed = Stopwatch.GetElapsedTime(start);
            bytes = Math.Max(bytes, (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)FramesPerRound);
            best = Math.Min(best, elapsed.TotalNanoseconds / FramesPerRound);
        }
        return (best, bytes);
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
