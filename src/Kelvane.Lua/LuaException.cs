namespace Kelvane.Lua;

/// <summary>
/// A Lua error that reached the host. <see cref="Exception.Message"/> holds the error text followed by the Lua
/// traceback so that one log line shows the file, the line and the calling frames.
/// </summary>
public sealed class LuaException : Exception
{
    public LuaException(string error, string? traceback = null, Exception? hostException = null)
        : base(traceback is null ? error : error + "\n" + traceback, hostException)
    {
        Error = error;
        LuaTraceback = traceback;
    }

    /// <summary>The error text alone, e.g. "Game/Main.lua:3: boom".</summary>
    public string Error { get; }

    /// <summary>"stack traceback:" and its frames, when the error came from running code.</summary>
    public string? LuaTraceback { get; }
}
