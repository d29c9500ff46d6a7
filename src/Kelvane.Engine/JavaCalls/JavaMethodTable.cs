namespace Kelvane.Engine.JavaCalls;

/// <summary>A Java object made of handlers by method name, for stand-ins and tests.</summary>
public sealed class JavaMethodTable(string className) : IJavaObject
{
    private readonly Dictionary<string, Func<object?[], object?>> _methods = new(StringComparer.Ordinal);

    public string ClassName { get; } = className;

    /// <summary>Answers <paramref name="method"/> with the handler's result.</summary>
    public JavaMethodTable On(string method, Func<object?[], object?> handler)
    {
        lock (_methods) _methods[method] = handler;
        return this;
    }

    /// <summary>Answers <paramref name="method"/> as a void method.</summary>
    public JavaMethodTable OnVoid(string method, Action<object?[]> handler) => On(method, args =>
    {
        handler(args);
        return null;
    });

    public bool TryInvoke(string method, object?[] args, out object? result)
    {
        Func<object?[], object?>? handler;
        lock (_methods) _methods.TryGetValue(method, out handler);
        result = handler?.Invoke(args);
        return handler is not null;
    }
}
