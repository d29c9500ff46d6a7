using System.Reflection;

namespace Kelvane.Engine.Scenes;

/// <summary>
/// The component types content names in "type", for the calling thread's current engine: a facade over
/// <see cref="ComponentTypeRegistry"/>, which holds the naming rules.
/// </summary>
/// <remarks>Transform types are registered too: they answer ":Transform" in references and the "rect" key.</remarks>
public static class ComponentTypes
{
    /// <summary>The registered name of the transform type "rect" creates.</summary>
    public const string RectTransformName = "RectTransform";

    private static ComponentTypeRegistry Registry => ComponentTypeRegistry.For(GameEngine.Current);

    /// <summary>Registers <typeparamref name="T"/> by its full and short names, and <paramref name="name"/> when given.</summary>
    public static void Register<T>(string? name = null) where T : Objects.Component, new() => Registry.Register(typeof(T), name);

    /// <inheritdoc cref="ComponentTypeRegistry.Register"/>
    public static void Register(Type type, string? name = null) => Registry.Register(type, name);

    /// <inheritdoc cref="ComponentTypeRegistry.RegisterAssembly"/>
    public static void RegisterAssembly(Assembly assembly) => Registry.RegisterAssembly(assembly);

    /// <inheritdoc cref="ComponentTypeRegistry.TryFind"/>
    public static bool TryFind(string name, out Type type, out string error) => Registry.TryFind(name, out type, out error);

    public static Type? Find(string name) => Registry.Find(name);
}
