/*
 * Collects log entries in a list guarded by a lock on itself. Searches run on the copy that
 * Entries returns, so they hold no lock while matching.
 */
using Kelvane.Engine.Logging;

namespace Kelvane.TestSupport;

/// <summary>Keeps every log entry so tests can look for the system's fixed texts.</summary>
public sealed class RecordingLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries) return _entries.ToArray();
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    /// <summary>
    /// The copy is taken at the call, so later writes or Clear don't change the sequence.
    /// </summary>
    public IEnumerable<string> Texts(LogType type) => Entries.Where(e => e.Type == type).Select(e => e.Text);

    public bool Contains(string text) => Entries.Any(e => e.Text.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }
}
