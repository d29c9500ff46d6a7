namespace Kelvane.Engine.Logging;

/// <summary>Receives every log entry. Sinks are called under the log's lock, from whichever thread logged.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
