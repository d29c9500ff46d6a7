namespace Kelvane.Engine.Logging;

/// <summary>
/// The engine log: info, warning, error and exception entries, written to every sink and announced through
/// <see cref="MessageReceived"/> (text, stack trace, type). Safe to call from any thread.
/// </summary>
public sealed class EngineLog
{
    private readonly object _gate = new();
    private readonly List<ILogSink> _sinks = [];
    private readonly HashSet<string> _warnedOnce = new(StringComparer.Ordinal);

    /// <summary>Raised for every entry, on the thread that logged it, after the sinks wrote it.</summary>
    public event Action<LogEntry>? MessageReceived;

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks.Remove(sink);
    }

    public void Info(string text) => Write(new LogEntry(LogType.Info, text, ""));

    public void Warning(string text) => Write(new LogEntry(LogType.Warning, text, ""));

    /// <summary>A warning written the first time this log sees <paramref name="text"/>, and never again.</summary>
    public void WarningOnce(string text)
    {
        lock (_warnedOnce)
            if (!_warnedOnce.Add(text)) return;
        Warning(text);
    }

    public void Error(string text) => Write(new LogEntry(LogType.Error, text, ""));

    /// <summary>Logs an exception entry: "Type: message" with the stack trace in the engine's frame form.</summary>
    public void Exception(Exception exception) =>
        Write(new LogEntry(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}",
            StackTraceFormatter.Format(exception)));

    public void Write(in LogEntry entry)
    {
        Action<LogEntry>? listeners;
        lock (_gate)
        {
            foreach (var sink in _sinks) sink.Write(entry);
            listeners = MessageReceived;
        }
        listeners?.Invoke(entry);
    }
}
