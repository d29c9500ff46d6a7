namespace Kelvane.Engine.Logging;

/// <summary>Writes entries to standard error, with the level as a short prefix for warnings and errors.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var text = LogLineFormat.Format(entry);
        Console.Error.WriteLine(text);
    }
}
