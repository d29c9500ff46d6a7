namespace Kelvane.Engine.Logging;

/// <summary>The levels of the engine log.</summary>
public enum LogType
{
    Info,
    Warning,
    Error,
    Exception,
}
