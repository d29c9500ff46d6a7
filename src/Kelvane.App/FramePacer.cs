using System.Diagnostics;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;

namespace Kelvane.App;

/// <summary>
/// Waits between frames for the engine's target frame rate, headless and in the window alike. A frame starts one
/// frame length after the one before took its time, never sooner, so a wait of 0.1 s at 60 frames a second ends on
/// the sixth frame and not the seventh. Until the first frame that draws anything (the launch's first steps show
/// only the background, and wait on files read in the background), a frame also starts as soon as work for it
/// arrives: nothing on screen would change by waiting, and the launch page appears as soon as its steps are done.
/// Work a frame hands to the next (a phone SDK answer, which always comes on a later frame) starts that frame at
/// once as well, though never twice in a row, so work handed on every frame cannot run frames unpaced.
/// On a fixed step (recording and replaying input by frame number) every frame waits its full length, measured on
/// the run's stopwatch as the engine's clock moves only between frames: the launch's steps then fall on the same
/// frames run after run, as they did when the input was recorded.
/// </summary>
internal sealed class FramePacer(GameEngine engine, Stopwatch run, bool fixedStep)
{
    /// <summary>Sleeping ends this long before a frame is due; the rest is waited out spinning, to the tick.</summary>
    private static readonly TimeSpan SpinPart = TimeSpan.FromMilliseconds(1.5);

    /// <summary>Frames wait their full length from now on: something was drawn, or the run is on a fixed step.</summary>
    private bool _paced;

    /// <summary>The last frame started early for work the frame before handed it.</summary>
    private bool _startedForHandedWork;

    /// <summary>Waits after a frame that began at <paramref name="frameStart"/> (on the run's stopwatch) until the next is due.</summary>
    public void WaitForNextFrame(TimeSpan frameStart)
    {
        _paced |= fixedStep || Graphics.For(engine).LastFrameQuads > 0;
        var handedOn = !fixedStep && !_startedForHandedWork && engine.Inbox.HasWorkFromOwnThread;
        _startedForHandedWork = handedOn;
        if (handedOn) return;
        var rate = engine.Time.TargetFrameRate;
        if (rate <= 0) return;
        var length = TimeSpan.FromTicks((long)Math.Ceiling((double)TimeSpan.TicksPerSecond / rate));
        while (true)
        {
            var left = length - (fixedStep ? run.Elapsed - frameStart : engine.SinceFrameStart);
            if (left <= TimeSpan.Zero) return;
            if (left > SpinPart)
            {
                if (_paced) Thread.Sleep(left - SpinPart);
                else if (engine.Inbox.WaitForPost(left - SpinPart)) return;
            }
            else if (!_paced && engine.Inbox.Count > 0) return;
            else Thread.SpinWait(64);
        }
    }
}
