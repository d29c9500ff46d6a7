namespace Kelvane.Engine.Logging;

/// <summary>The text form of a log entry shared by the console and file sinks.</summary>
public static class LogLineFormat
{
    public static string Format(in LogEntry entry)
    {
        var prefix = entry.Type switch
        {
            LogType.Warning => "[warning] ",
            LogType.Error => "[error] ",
            LogType.Exception => "[exception] ",
            _ => "",
        };
        return entry.StackTrace.Length == 0
            ? prefix + entry.Text
            : prefix + entry.Text + Environment.NewLine + entry.StackTrace.TrimEnd();
    }
}
