using System.Collections.Concurrent;
using Kelvane.Engine;
using Kelvane.Engine.JavaCalls;

namespace Kelvane;

/// <summary>
/// One phone SDK service: its Java singleton (the class's static "instance", looked up on first use and cached for
/// the life of the engine) and calls on it by method name with boxed arguments. Off the phone platforms nothing is called and
/// every call returns the caller's default. A call that fails is logged as a warning and returns the default, so no
/// SDK failure reaches the caller.
/// </summary>
public sealed class NativeService(string javaClassName)
{
    public string JavaClassName { get; } = javaClassName;

    /// <summary>True where the SDK exists: the phone platforms.</summary>
    public static bool OnPhone => GameEngine.CurrentOrNull?.Platform.IsPhone ?? false;

    public void Call(string method, params object?[] args)
    {
        if (!OnPhone) return;
        try
        {
            Instance().Call(method, args);
        }
        catch (Exception ex)
        {
            Warn(method, ex);
        }
    }

    public T Get<T>(string method, T fallback, params object?[] args)
    {
        if (!OnPhone) return fallback;
        try
        {
            return Instance().Call<T>(method, args) ?? fallback;
        }
        catch (Exception ex)
        {
            Warn(method, ex);
            return fallback;
        }
    }

    /// <summary>A new "java.util.HashMap" filled by "put", one entry per pair.</summary>
    public static JavaObject ToJavaMap(IEnumerable<KeyValuePair<string, string>> pairs)
    {
        var map = new JavaObject("java.util.HashMap");
        foreach (var (key, value) in pairs) map.Call("put", key, value);
        return map;
    }

    private JavaObject Instance() =>
        GameEngine.Current.Services.Get(static _ => new JavaSingletons()).ByClass.GetOrAdd(JavaClassName, static name => new JavaClass(name).GetStatic<JavaObject>("instance")
                ?? throw new InvalidOperationException($"{name} has no instance"));

    private void Warn(string method, Exception ex) =>
        GameEngine.CurrentOrNull?.Log.Warning($"NativeSdk>> {JavaClassName}.{method} failed: {ex.Message}");

    /// <summary>The Java singletons one engine looked up, by class name.</summary>
    private sealed class JavaSingletons
    {
        public ConcurrentDictionary<string, JavaObject> ByClass { get; } = new(StringComparer.Ordinal);
    }
}
