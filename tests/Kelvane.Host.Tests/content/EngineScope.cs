using Kelvane.Engine;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Timing;

namespace Kelvane.Host.Tests.Content;

/// <summary>An engine on a manual clock for the calling thread, with its log entries collected.</summary>
public sealed class EngineScope : IDisposable
{
    public EngineScope()
    {
        Engine = new GameEngine(Clock);
        Engine.Log.MessageReceived += entry => { lock (Entries) Entries.Add(entry); };
    }

    public ManualClock Clock { get; } = new();

    public GameEngine Engine { get; }

    public List<LogEntry> Entries { get; } = [];

    public IEnumerable<string> Texts(LogType type)
    {
        lock (Entries) return Entries.Where(e => e.Type == type).Select(e => e.Text).ToList();
    }

    public void Dispose() => Engine.Dispose();
}
