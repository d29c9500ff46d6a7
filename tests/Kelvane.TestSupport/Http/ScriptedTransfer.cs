/*
 * Plays a list of scripted steps into a response sink, as one request's transfer. Begin posts Tick
 * to the engine inbox, and Tick posts itself again until a final step, a time-out or an abort ends
 * it. Deliver turns each step into a sink call and keeps the task of the last body, which gates
 * the steps after it.
 */
using Kelvane.Engine;
using Kelvane.Engine.Web;

namespace Kelvane.TestSupport.Http;

/// <summary>One running scripted transfer: delivers due steps once per frame, holding back while the request has
/// no room for more body. Its total and idle time-outs run out on the engine clock.</summary>
internal sealed class ScriptedTransfer(
    GameEngine engine,
    WebTransferRequest request,
    IWebResponseSink sink,
    IReadOnlyList<ScriptedStep> steps,
    CancellationToken abort)
{
    private readonly long _startTicks = engine.Clock.ElapsedTicks;
    private Task _room = Task.CompletedTask;
    private long _lastEventTicks;
    private int _next;

    public void Begin() => engine.Inbox.Post(Tick);

    private void Tick()
    {
        // An abort stops the ticking without a report to the sink.
        if (abort.IsCancellationRequested) return;
        var elapsed = engine.Clock.ElapsedTicks - _startTicks;
        // Steps due by now go out in one tick, in list order, until a body's task is still
        // pending; that holds back even End.
        while (_next < steps.Count && steps[_next].AtTicks <= elapsed && _room.IsCompleted)
        {
            // Idle time counts from actual delivery, not from AtTicks: with a 5 s limit, a step
            // delivered at 3 s allows silence until 8 s.
            _lastEventTicks = elapsed;
            if (Deliver(steps[_next++])) return;
        }
        var idle = request.Limits.IdleTimeoutSeconds;
        if (idle > 0 && elapsed - _lastEventTicks >= TimeSpan.FromSeconds(idle).Ticks)
        {
            sink.Fail(WebErrors.IdleTimeout(idle, request.Limits.IdleBytes));
            return;
        }
        // Checked after the due steps, so an End due at the very moment of the time-out still
        // completes. Zero or less means no limit.
        if (request.TimeoutSeconds > 0 && elapsed >= TimeSpan.FromSeconds(request.TimeoutSeconds).Ticks)
        {
            sink.Fail(WebErrors.Timeout);
            return;
        }
        engine.Inbox.Post(Tick);
    }

    /// <summary>Reports one step; true when it ended the transfer.</summary>
    private bool Deliver(ScriptedStep step)
    {
        switch (step.Kind)
        {
            case ScriptedStepKind.Head:
                var headers = step.Headers ?? [];
                var reason = new HttpResponseMessage((System.Net.HttpStatusCode)step.StatusCode).ReasonPhrase;
                sink.ReceiveHead(step.StatusCode, reason, headers, ContentLengthOf(headers));
                return false;
            case ScriptedStepKind.Body:
                _room = sink.ReceiveBodyAsync(step.Body, abort).AsTask();
                return false;
            case ScriptedStepKind.End:
                sink.Complete();
                return true;
            default:
                sink.Fail(step.Error!);
                return true;
        }
    }

    private static long? ContentLengthOf(IReadOnlyList<KeyValuePair<string, string>> headers)
    {
        foreach (var (name, value) in headers)
        {
            var isLength = string.Equals(name, "Content-Length", StringComparison.OrdinalIgnoreCase);
            if (isLength && long.TryParse(value, out var length)) return length;
        }
        return null;
    }
}
