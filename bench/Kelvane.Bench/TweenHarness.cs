/*
 * Measures a frame of an engine holding 800 looping tweens, a frame of a second engine without
 * them, and a hand-written loop over the same transforms. Local functions share the clocks,
 * transforms and elapsed time by capture, and FrameHarness.Compare times them in pairs. The tween
 * cost is the difference between the two engine frames, and it is set against the raw loop.
 */
using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Timing;
using Kelvane.Engine.Tweens;

namespace Kelvane.Bench;

/// <summary>
/// 800 live tweens (moves, scales, turns and value tweens with easing and loops) run by the engine's tween phase
/// (a frame with them minus an empty frame), against a raw loop that computes the same eased values and sets the
/// same transforms directly.
/// </summary>
public sealed class TweenHarness : IHarness
{
    private const int Tweens = 800;
    private const float Seconds = 0.5f;

    public string Name => "tweens";

    public string Description => "800 live tweens per frame: ns per tween and bytes per frame vs a raw easing loop";

    public void Run(TextWriter output)
    {
        var clock = new ManualClock();
        using var engine = new GameEngine(clock);
        TweenRunner.Current.SetCapacity(Tweens);
        var transforms = new Transform[Tweens];
        for (var i = 0; i < Tweens; i++)
        {
            var transform = transforms[i] = new SceneObject($"t{i}").Transform;
            // Declared inside the loop so that each value tween captures a variable of its own.
            var value = 0f;
            // The four kinds take turns by index, 200 of each, and RawFrame's switch must keep the
            // same order. The cast on the first arm gives the switch a common type.
            _ = (i % 4) switch
            {
                0 => (Tween)transform.LocalMoveTo(new Vector3(i, 1, 0), Seconds).SetLoops(-1, LoopType.Yoyo),
                1 => transform.ScaleTo(2f, Seconds).SetLoops(-1).SetEase(Ease.OutBounce),
                2 => transform.LocalRotateBy(new Vector3(0, 0, 360), Seconds).SetLoops(-1).SetEase(Ease.InOutBack),
                _ => Tween.To(() => value, v => value = v, 1f, Seconds).SetTarget(transform).SetLoops(-1),
            };
        }

        void EngineFrame()
        {
            // Integer division gives 166,666 ticks, just under 16.67 ms of manual time per frame,
            // however long the frame really takes.
            clock.Advance(TimeSpan.TicksPerSecond / 60);
            engine.RunFrame();
        }

        var emptyClock = new ManualClock();
        using var empty = new GameEngine(emptyClock);

        void EmptyFrame()
        {
            emptyClock.Advance(TimeSpan.TicksPerSecond / 60);
            empty.RunFrame();
        }

        var elapsed = 0f;
        var values = new float[Tweens];

        void RawFrame()
        {
            elapsed += 1f / 60f;
            // Progress within the current loop, from 0 up to 1: at 0.6 s elapsed, 0.6 % 0.5 / 0.5
            // is 0.2.
            var t = elapsed % Seconds / Seconds;
            for (var i = 0; i < Tweens; i++)
            {
                var transform = transforms[i];
                switch (i % 4)
                {
                    case 0:
                        transform.LocalPosition =
                            Vector3.Lerp(Vector3.Zero, new Vector3(i, 1, 0), Easing.Evaluate(Ease.OutQuad, t));
                        break;
                    case 1:
                        transform.LocalScale =
                            Vector3.Lerp(Vector3.One, new Vector3(2f), Easing.Evaluate(Ease.OutBounce, t));
                        break;
                    case 2:
                        transform.LocalEulerAngles = new Vector3(0, 0, 360f * Easing.Evaluate(Ease.InOutBack, t));
                        break;
                    default:
                        values[i] = Easing.Evaluate(Ease.OutQuad, t);
                        break;
                }
            }
        }

        // Two comparisons, since each takes a pair of actions. Only the raw time is used from the
        // second, where EmptyFrame just fills the first place.
        var (withTweensNs, bytes, emptyNs) = FrameHarness.Compare(EngineFrame, EmptyFrame);
        var (_, _, rawNs) = FrameHarness.Compare(EmptyFrame, RawFrame);
        // Timing noise can make the empty frame the slower one, so the difference is held at zero.
        // For example, 250,000 ns less 50,000 ns leaves 200,000 ns, or 250 ns per tween.
        var tweenNs = Math.Max(0, withTweensNs - emptyNs);
        output.WriteLine($"tween phase    {tweenNs / Tweens,10:F1} ns per tween   " +
                         $"({tweenNs / 1000.0:F1} µs for {Tweens})");
        output.WriteLine($"raw loop       {rawNs / Tweens,10:F1} ns per value");
        output.WriteLine($"ratio          {tweenNs / rawNs,10:F2}x");
        // The bytes are printed as measured, with no share taken off for an empty frame. The count
        // is asked of the first engine explicitly, as two exist by now.
        output.WriteLine($"allocated      {bytes,10:F0} B per frame with " +
                         $"{TweenRunner.Of(engine).ActiveCount} live tweens (goal 0)");
    }
}
