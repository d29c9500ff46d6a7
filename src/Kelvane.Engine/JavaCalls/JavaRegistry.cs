namespace Kelvane.Engine.JavaCalls;

/// <summary>
/// The Java classes one engine can reach, registered by their Java names: static fields (the singletons' static
/// "instance" among them), static methods, constructors and the current activity. "java.util.HashMap" is always
/// there. Registration and calls may come from any thread.
/// </summary>
public sealed class JavaRegistry
{
    private readonly Dictionary<string, JavaClassEntry> _classes = new(StringComparer.Ordinal);
    private IJavaObject? _activity;

    public JavaRegistry() => RegisterConstructor(JavaHashMap.JavaName, static _ => new JavaHashMap());

    /// <summary>The registry of the engine on the calling thread.</summary>
    public static JavaRegistry Current => Of(GameEngine.Current);

    public static JavaRegistry Of(GameEngine engine) => engine.Services.Get(static _ => new JavaRegistry());

    /// <summary>The object that stands for the app's current activity ("quitGame", "setCanShowAd").</summary>
    public IJavaObject? Activity
    {
        get => Volatile.Read(ref _activity);
        set => Volatile.Write(ref _activity, value);
    }

    /// <summary>Registers <paramref name="instance"/> as the static field "instance" of its class.</summary>
    public void RegisterSingleton(IJavaObject instance) =>
        RegisterStaticField(instance.ClassName, "instance", instance);

    /// <summary>
    /// Sets a static field; an <see cref="IJavaObject"/> value is read as a <see cref="JavaObject"/>.
    /// </summary>
    public void RegisterStaticField(string className, string field, object? value)
    {
        lock (_classes) Entry(className).Fields[field] = value;
    }

    /// <summary>Answers the class's static method calls with <paramref name="statics"/>.</summary>
    public void RegisterStatics(string className, IJavaObject statics)
    {
        lock (_classes) Entry(className).Statics = statics;
    }

    /// <summary>Lets scripts create objects of the class with <c>new JavaObject(className, args)</c>.</summary>
    public void RegisterConstructor(string className, Func<object?[], IJavaObject> create)
    {
        lock (_classes) Entry(className).Constructor = create;
    }

    public bool Unregister(string className)
    {
        lock (_classes) return _classes.Remove(className);
    }

    public bool IsKnown(string className)
    {
        lock (_classes) return _classes.ContainsKey(className);
    }

    internal object? GetStaticField(string className, string field)
    {
        lock (_classes)
        {
            var entry = Find(className);
            if (entry.Fields.TryGetValue(field, out var value)) return value;
        }
        throw new JavaCallException($"Java class \"{className}\" has no static field \"{field}\".");
    }

    internal IJavaObject Statics(string className)
    {
        lock (_classes)
            return Find(className).Statics ?? new JavaMethodTable(className);
    }

    internal IJavaObject Construct(string className, object?[] args)
    {
        Func<object?[], IJavaObject>? create;
        lock (_classes) create = Find(className).Constructor;
        if (create is null) throw new JavaCallException($"Java class \"{className}\" can't be created here.");
        return create(args);
    }

    /// <summary>Throws for a class nobody registered.</summary>
    internal void EnsureKnown(string className)
    {
        lock (_classes) Find(className);
    }

    private JavaClassEntry Find(string className) =>
        _classes.TryGetValue(className, out var entry)
            ? entry
            : throw new JavaCallException($"Java class \"{className}\" is not available.");

    private JavaClassEntry Entry(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        if (!_classes.TryGetValue(className, out var entry)) _classes[className] = entry = new JavaClassEntry();
        return entry;
    }

    private sealed class JavaClassEntry
    {
        public Dictionary<string, object?> Fields { get; } = new(StringComparer.Ordinal);

        public IJavaObject? Statics { get; set; }

        public Func<object?[], IJavaObject>? Constructor { get; set; }
    }
}
