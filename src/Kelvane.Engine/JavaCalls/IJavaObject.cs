namespace Kelvane.Engine.JavaCalls;

/// <summary>
/// The implementation behind a Java object: the phone SDK stand-in implements its Java classes with it and
/// registers them in the <see cref="JavaRegistry"/>.
/// </summary>
public interface IJavaObject
{
    /// <summary>The Java class this object stands for, e.g. "com.example.ads.AdsManager".</summary>
    string ClassName { get; }

    /// <summary>
    /// Runs <paramref name="method"/> with <paramref name="args"/> (each null, int, long, float, bool, string,
    /// byte[] or <see cref="JavaObject"/>). Returns false when the object has no such method; the result is null
    /// for void methods, else a bool, int, long, float, string or <see cref="IJavaObject"/>.
    /// </summary>
    bool TryInvoke(string method, object?[] args, out object? result);
}
