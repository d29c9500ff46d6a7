using Kelvane.Engine.Logging;
using Kelvane.Engine.Timing;

namespace Kelvane.Engine.Tests.Assets;

/// <summary>An engine on the test clock for the calling thread, recording every log entry.</summary>
internal sealed class LoggedEngine : IDisposable
{
    public LoggedEngine()
    {
        Engine = new GameEngine(new ManualClock());
        Engine.Log.MessageReceived += Entries.Add;
    }

    public GameEngine Engine { get; }

    public List<LogEntry> Entries { get; } = [];

    public IEnumerable<string> Errors => Entries.Where(e => e.Type == LogType.Error).Select(e => e.Text);

    /// <summary>Runs the work the main-thread inbox holds, as the start of the next frame does.</summary>
    public void DrainInbox() => Engine.Inbox.Drain(ex => throw ex);

    public void Dispose() => Engine.Dispose();
}
