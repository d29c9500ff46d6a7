namespace Kelvane.Engine.JavaCalls;

/// <summary>
/// A Java call that could not be made or that failed: unknown class, field or method, bad argument or result.
/// </summary>
public sealed class JavaCallException : Exception
{
    public JavaCallException(string message) : base(message)
    {
    }

    public JavaCallException(string message, Exception inner) : base(message, inner)
    {
    }
}
