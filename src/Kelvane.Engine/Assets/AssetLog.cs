using Kelvane.Engine.Logging;

namespace Kelvane.Engine.Assets;

/// <summary>Where asset loaders report failures: the calling thread's engine log, or standard error without one.</summary>
internal static class AssetLog
{
    public static void Error(string text)
    {
        if (GameEngine.CurrentOrNull?.Log is { } log) log.Error(text);
        else Console.Error.WriteLine(LogLineFormat.Format(new LogEntry(LogType.Error, text, "")));
    }

    public static void Warning(string text)
    {
        if (GameEngine.CurrentOrNull?.Log is { } log) log.Warning(text);
        else Console.Error.WriteLine(LogLineFormat.Format(new LogEntry(LogType.Warning, text, "")));
    }
}
