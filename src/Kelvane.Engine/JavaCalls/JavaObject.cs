namespace Kelvane.Engine.JavaCalls;

/// <summary>
/// A Java object reached by method name. Arguments are boxed int, long, float, bool, string, byte[] or other Java
/// objects; results are read as void, bool, int, long, float, string or a Java object. Every failure (unknown
/// class or method, a wrong argument or result type, an error inside the call) throws
/// <see cref="JavaCallException"/>.
/// </summary>
public sealed class JavaObject
{
    /// <summary>
    /// Creates an object of a registered class ("java.util.HashMap" always works) on the current engine.
    /// </summary>
    public JavaObject(string className, params object?[] args)
    {
        JavaCall.CheckArguments(className, "<init>", args);
        Implementation = JavaRegistry.Current.Construct(className, args);
    }

    internal JavaObject(IJavaObject implementation) => Implementation = implementation;

    public string ClassName => Implementation.ClassName;

    /// <summary>What answers the calls; a provider given this object as an argument reads its state here.</summary>
    public IJavaObject Implementation { get; }

    public void Call(string method, params object?[] args) => JavaCall.Invoke(Implementation, method, args);

    public T Call<T>(string method, params object?[] args) =>
        JavaCall.Convert<T>(JavaCall.Invoke(Implementation, method, args), ClassName, method);
}
