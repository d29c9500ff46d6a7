using System.Collections.Concurrent;
using System.Reflection;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Serialization;

namespace Kelvane.Engine.Scenes;

/// <summary>
/// The component types one engine's content can name in "type". Each type is known by its full name
/// ("Kelvane.Engine.Objects.Transform"), always, and by its short name ("Transform"); extra names can be added. The
/// engine's own types are registered from the start; the program registers every other assembly once at start-up
/// with <see cref="RegisterAssembly"/>.
/// </summary>
/// <remarks>
/// Of two types with one short name, the one with the shorter namespace path (namespace and outer types, counted
/// in parts) keeps the short name and the other is named by its full name. On equal paths the short name is
/// ambiguous: that is logged as an error when the second type is registered, naming both, and the one registered
/// first keeps it. Safe to use from any thread.
/// </remarks>
public sealed class ComponentTypeRegistry
{
    // Read once per process; a scan under way on a worker is waited for rather than run twice.
    private static readonly ConcurrentDictionary<Assembly, Lazy<Type[]>> s_componentTypesOf = new();

    private readonly GameEngine _engine;
    private readonly Lock _lock = new();
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byShortName = new(StringComparer.Ordinal);
    private readonly HashSet<Type> _registered = [];
    private readonly HashSet<Assembly> _assemblies = [];

    private ComponentTypeRegistry(GameEngine engine)
    {
        _engine = engine;
        RegisterAssembly(typeof(Component).Assembly);
    }

    /// <summary>The registry of <paramref name="engine"/>, with the engine's own types in it.</summary>
    public static ComponentTypeRegistry For(GameEngine engine) => engine.Services.Get(static e => new ComponentTypeRegistry(e));

    /// <summary>Registers <paramref name="type"/> by its full and short names, and <paramref name="name"/> when given.</summary>
    /// <exception cref="ArgumentException">The type is not a component with a public parameterless constructor, or the
    /// extra name is taken by another type.</exception>
    public void Register(Type type, string? name = null)
    {
        if (!CanRegister(type))
            throw new ArgumentException($"'{type.Name}' is not a component type with a public parameterless constructor.", nameof(type));
        lock (_lock)
        {
            if (name is not null)
            {
                if (_byName.TryGetValue(name, out var taken) && taken != type)
                    throw new ArgumentException($"The component type name '{name}' is already {taken.FullName}.", nameof(name));
                _byName[name] = type;
            }
            if (!_registered.Add(type)) return;
            _byName[type.FullName!] = type;
            ClaimShortName(type);
        }
    }

    /// <summary>Registers every component type of <paramref name="assembly"/> that can be created, in full-name order; again is a no-op.</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        lock (_lock)
        {
            if (!_assemblies.Add(assembly)) return;
            foreach (var type in ComponentTypesOf(assembly)) Register(type);
        }
    }

    /// <summary>
    /// Finds the component types of <paramref name="assemblies"/> on worker threads, so that registering them later
    /// does not wait for the scan (reading the metadata of every type); then, with registration free to go on, reads
    /// the members content sets on each type and the per-frame calls of each behaviour, so that the first scene and
    /// template do not read them. The program
    /// calls it as it starts.
    /// </summary>
    public static void ScanInBackground(params Assembly[] assemblies)
    {
        foreach (var assembly in assemblies)
            ThreadPool.QueueUserWorkItem(static a =>
            {
                foreach (var type in ComponentTypesOf(a)) ReadMembersAhead(type);
            }, assembly, preferLocal: false);
    }

    /// <summary>
    /// The members content sets and, for a behaviour, the per-frame calls it makes. A type whose members content
    /// cannot set is reported where content first uses it, not here.
    /// </summary>
    private static void ReadMembersAhead(Type type)
    {
        if (type.IsSubclassOf(typeof(Behaviour))) BehaviourCallbacks.Of(type);
        try
        {
            ContentMemberMap.For(type);
        }
        catch (InvalidOperationException)
        {
        }
    }

    /// <summary>The type registered under <paramref name="name"/>; false with the reason when none.</summary>
    public bool TryFind(string name, out Type type, out string error)
    {
        lock (_lock)
        {
            error = "";
            if (_byName.TryGetValue(name, out type!) || _byShortName.TryGetValue(name, out type!)) return true;
            error = $"unknown component type \"{name}\"";
            return false;
        }
    }

    public Type? Find(string name) => TryFind(name, out var type, out _) ? type : null;

    /// <summary>The number of parts of the path a type's short name sits under: namespace parts and outer types.</summary>
    internal static int PathLength(Type type)
    {
        var length = string.IsNullOrEmpty(type.Namespace) ? 0 : type.Namespace.Count(c => c == '.') + 1;
        for (var outer = type.DeclaringType; outer is not null; outer = outer.DeclaringType) length++;
        return length;
    }

    private void ClaimShortName(Type type)
    {
        if (!_byShortName.TryGetValue(type.Name, out var holder))
        {
            _byShortName[type.Name] = type;
            return;
        }
        int path = PathLength(type), holderPath = PathLength(holder);
        if (path < holderPath) _byShortName[type.Name] = type;
        if (path != holderPath) return;
        _engine.Log.Error($"Component types: the short name \"{type.Name}\" is ambiguous between {holder.FullName} and " +
                          $"{type.FullName}; it names {holder.FullName}, content names the other by its full name.");
    }

    private static Type[] ComponentTypesOf(Assembly assembly) =>
        s_componentTypesOf.GetOrAdd(assembly, static a => new Lazy<Type[]>(() => Scan(a))).Value;

    private static Type[] Scan(Assembly assembly) =>
        [.. assembly.GetTypes().Where(CanRegister).OrderBy(t => t.FullName, StringComparer.Ordinal)];

    private static bool CanRegister(Type type) =>
        type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters && typeof(Component).IsAssignableFrom(type)
        && type.GetConstructor(Type.EmptyTypes) is not null;
}
