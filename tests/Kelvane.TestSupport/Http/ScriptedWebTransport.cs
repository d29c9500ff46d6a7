using Kelvane.Engine;
using Kelvane.Engine.Web;

namespace Kelvane.TestSupport.Http;

/// <summary>
/// A transport that answers from scripts on the engine's clock, for deterministic tests. Each running transfer
/// looks at the clock once per frame (it re-posts itself to the engine's inbox) and reports the events that are
/// due, so a report due in frame N reaches the request in frame N+1. Time-outs run out on the engine clock too.
/// An address without a script fails at once with <see cref="WebErrors.CannotConnect"/>. Main thread only.
/// </summary>
public sealed class ScriptedWebTransport : IWebTransport
{
    private static readonly ScriptedStep[] Unreachable = [new(0, ScriptedStepKind.Fail, Error: WebErrors.CannotConnect)];

    private readonly Dictionary<string, ScriptedAnswer> _answers = new(StringComparer.Ordinal);
    private readonly List<WebTransferRequest> _requests = [];

    /// <summary>Every request started, in order.</summary>
    public IReadOnlyList<WebTransferRequest> Requests => _requests;

    /// <summary>Creates (or replaces) the script of an address, matched exactly as written.</summary>
    public ScriptedAnswer Answer(string url)
    {
        var answer = new ScriptedAnswer();
        _answers[url] = answer;
        return answer;
    }

    /// <summary>Installs this transport for <paramref name="engine"/>'s requests.</summary>
    public ScriptedWebTransport InstallOn(GameEngine engine)
    {
        WebTransports.Use(engine, this);
        return this;
    }

    public void Start(WebTransferRequest request, IWebResponseSink sink, CancellationToken abort)
    {
        _requests.Add(request);
        var steps = _answers.TryGetValue(request.Url, out var answer) ? answer.Steps : Unreachable;
        new ScriptedTransfer(GameEngine.Current, request, sink, steps, abort).Begin();
    }
}
