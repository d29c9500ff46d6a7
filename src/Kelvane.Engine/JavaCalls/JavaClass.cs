namespace Kelvane.Engine.JavaCalls;

/// <summary>
/// A Java class by name, resolved in the current engine's <see cref="JavaRegistry"/> (where the phone SDK
/// stand-in registers its classes): static fields such as the singletons' "instance", and static methods.
/// An unknown class throws <see cref="JavaCallException"/> here, at creation.
/// </summary>
public sealed class JavaClass
{
    private readonly JavaRegistry _registry;

    public JavaClass(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        _registry = JavaRegistry.Current;
        _registry.EnsureKnown(className);
        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>The app's current activity object; throws when none is registered.</summary>
    public static JavaObject CurrentActivity =>
        JavaRegistry.Current.Activity is { } activity
            ? new JavaObject(activity)
            : throw new JavaCallException("No current activity is available.");

    /// <summary>Reads a static field: <c>GetStatic&lt;JavaObject&gt;("instance")</c>.</summary>
    public T GetStatic<T>(string field) =>
        JavaCall.Convert<T>(_registry.GetStaticField(ClassName, field), ClassName, field);

    public void CallStatic(string method, params object?[] args) =>
        JavaCall.Invoke(_registry.Statics(ClassName), method, args);

    public T CallStatic<T>(string method, params object?[] args) =>
        JavaCall.Convert<T>(JavaCall.Invoke(_registry.Statics(ClassName), method, args), ClassName, method);
}
