using System.Globalization;
using System.Text;

namespace Kelvane.TestSupport.Http;

/// <summary>
/// The script of one address for <see cref="ScriptedWebTransport"/>: events in order, each due at a time after
/// the request started on the engine clock (<see cref="After"/> moves that time on). A script that never ends
/// leaves the request waiting, until its time-out runs out on the engine clock.
/// </summary>
public sealed class ScriptedAnswer
{
    private readonly List<ScriptedStep> _steps = [];
    private long _atTicks;

    internal IReadOnlyList<ScriptedStep> Steps => _steps;

    /// <summary>Later events are due <paramref name="seconds"/> after the earlier ones.</summary>
    public ScriptedAnswer After(double seconds)
    {
        _atTicks += TimeSpan.FromSeconds(seconds).Ticks;
        return this;
    }

    /// <summary>The status line and headers; a "Content-Length" header is also the announced length.</summary>
    public ScriptedAnswer Head(int statusCode, params (string Name, string Value)[] headers) =>
        Add(new ScriptedStep(_atTicks, ScriptedStepKind.Head, statusCode,
            headers.Select(h => new KeyValuePair<string, string>(h.Name, h.Value)).ToArray()));

    public ScriptedAnswer Body(byte[] bytes) => Add(new ScriptedStep(_atTicks, ScriptedStepKind.Body, Body: bytes));

    public ScriptedAnswer Body(string text) => Body(Encoding.UTF8.GetBytes(text));

    public ScriptedAnswer End() => Add(new ScriptedStep(_atTicks, ScriptedStepKind.End));

    /// <summary>The transfer breaks with <paramref name="error"/>.</summary>
    public ScriptedAnswer Fail(string error) => Add(new ScriptedStep(_atTicks, ScriptedStepKind.Fail, Error: error));

    /// <summary>A whole answer at once: head with the true length, body, end.</summary>
    public ScriptedAnswer Respond(int statusCode, byte[] body) =>
        Head(statusCode, ("Content-Length", body.Length.ToString(CultureInfo.InvariantCulture))).Body(body).End();

    public ScriptedAnswer Respond(int statusCode, string text) => Respond(statusCode, Encoding.UTF8.GetBytes(text));

    private ScriptedAnswer Add(ScriptedStep step)
    {
        _steps.Add(step);
        return this;
    }
}
