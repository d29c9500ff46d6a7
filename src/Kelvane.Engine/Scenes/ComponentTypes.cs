using System.Reflection;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Scenes;

/// <summary>
/// Component types by the names content gives them in "type". Each type is known by its full name
/// ("Kelvane.Engine.Objects.Transform") and by its short name ("Transform") while no other registered type has that
/// short name; extra names can be added. The engine's own types are registered from the start; other assemblies
/// register theirs once at start-up with <see cref="RegisterAssembly"/>. Safe to use from any thread.
/// </summary>
/// <remarks>Transform types are registered too: they answer ":Transform" in references and the "rect" key.</remarks>
public static class ComponentTypes
{
    /// <summary>The registered name of the transform type "rect" creates.</summary>
    public const string RectTransformName = "RectTransform";

    private static readonly Lock s_lock = new();
    private static readonly Dictionary<string, Type> s_byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> s_byShortName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> s_assemblies = [];

    static ComponentTypes()
    {
        RegisterAssembly(typeof(Component).Assembly);
    }

    /// <summary>Registers <typeparamref name="T"/> by its full and short names, and <paramref name="name"/> when given.</summary>
    public static void Register<T>(string? name = null) where T : Component, new() => Register(typeof(T), name);

    /// <exception cref="ArgumentException">The type is not a component with a public parameterless constructor, or the
    /// extra name is taken by another type.</exception>
    public static void Register(Type type, string? name = null)
    {
        if (!CanRegister(type))
            throw new ArgumentException($"'{type.Name}' is not a component type with a public parameterless constructor.", nameof(type));
        lock (s_lock)
        {
            if (name is not null)
            {
                if (s_byName.TryGetValue(name, out var taken) && taken != type)
                    throw new ArgumentException($"The component type name '{name}' is already {taken.FullName}.", nameof(name));
                s_byName[name] = type;
            }
            s_byName[type.FullName!] = type;
            if (!s_byShortName.TryGetValue(type.Name, out var sameName)) s_byShortName[type.Name] = sameName = [];
            if (!sameName.Contains(type)) sameName.Add(type);
        }
    }

    /// <summary>Registers every component type of <paramref name="assembly"/> that can be created; again is a no-op.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        lock (s_lock)
        {
            if (!s_assemblies.Add(assembly)) return;
        }
        foreach (var type in assembly.GetTypes())
            if (CanRegister(type)) Register(type);
    }

    /// <summary>The type registered under <paramref name="name"/>; false with the reason when none or several.</summary>
    public static bool TryFind(string name, out Type type, out string error)
    {
        lock (s_lock)
        {
            error = "";
            if (s_byName.TryGetValue(name, out type!)) return true;
            if (s_byShortName.TryGetValue(name, out var candidates))
            {
                if (candidates.Count == 1)
                {
                    type = candidates[0];
                    return true;
                }
                error = $"the component type name \"{name}\" is ambiguous: use one of " +
                        string.Join(", ", candidates.Select(c => $"\"{c.FullName}\""));
                return false;
            }
            error = $"unknown component type \"{name}\"";
            return false;
        }
    }

    public static Type? Find(string name) => TryFind(name, out var type, out _) ? type : null;

    private static bool CanRegister(Type type) =>
        type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters && typeof(Component).IsAssignableFrom(type)
        && type.GetConstructor(Type.EmptyTypes) is not null;
}
