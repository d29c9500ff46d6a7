using Kelvane.Engine.Logging;

namespace Kelvane.LevelBot.Play;

/// <summary>Keeps the first exception a game's engine logged (with the top of its stack), and nothing else.</summary>
internal sealed class FaultSink : ILogSink
{
    public string? FirstException { get; private set; }

    public string? FirstError { get; private set; }

    public void Write(in LogEntry entry)
    {
        if (entry.Type == LogType.Exception && FirstException is null)
        {
            var top = entry.StackTrace.Split('\n', 2)[0].Trim();
            FirstException = top.Length == 0 ? entry.Text : entry.Text + " at " + top;
        }
        else if (entry.Type == LogType.Error && FirstError is null)
        {
            FirstError = entry.Text;
        }
    }
}
