namespace Kelvane.Engine.Logging;

/// <summary>One line of the engine log. Exception entries carry a stack trace, one frame per line.</summary>
public readonly record struct LogEntry(LogType Type, string Text, string StackTrace);
