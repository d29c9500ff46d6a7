using System.Reflection;
using Kelvane.Engine;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scenes;
using Kelvane.Lua;

namespace Kelvane.App;

/// <summary>
/// Every assembly whose types scenes and scripts reach, in the order they register: the host first, then the
/// toolkit and the game. Each gives its component types and its generated Lua bindings.
/// </summary>
internal static class AppAssemblies
{
    // A class rather than a tuple: queries over a table of reference types run on code the ahead-of-time image
    // shares, where each one over a tuple table was compiled at start.
    private static readonly HostAssembly[] s_all =
    [
        new(typeof(LuaManager).Assembly, Kelvane.Host.LuaBindings.Create, Kelvane.Host.LuaBindings.ApiReference),
        new(typeof(Kelvane.Toolkit.Pointer.InputUtil).Assembly, Kelvane.Toolkit.LuaBindings.Create, Kelvane.Toolkit.LuaBindings.ApiReference),
        new(typeof(HoneyDrops.Scripts.Core.LevelManager).Assembly, Kelvane.Match3.LuaBindings.Create, Kelvane.Match3.LuaBindings.ApiReference),
    ];

    /// <summary>The Lua API reference of everything scripts reach (docs/lua-api.md).</summary>
    public static string LuaApiReferenceText() => LuaApiReference.Compose([.. s_all.Select(static a => a.ApiReference)]);

    /// <summary>
    /// Reads the component types of the engine and of every assembly on worker threads while the program starts,
    /// so that <see cref="Register"/> finds them read.
    /// </summary>
    public static void ScanComponentTypesInBackground() =>
        ComponentTypeRegistry.ScanInBackground([typeof(Component).Assembly, .. s_all.Select(static a => a.Components)]);

    /// <summary>
    /// Registers every assembly's component types with the engine and hands its Lua manager their bindings; the
    /// first Lua state is made and bound on a worker from now on, while the launch runs up to the Lua start.
    /// </summary>
    public static void Register(GameEngine engine)
    {
        var components = ComponentTypeRegistry.For(engine);
        foreach (var assembly in s_all) components.RegisterAssembly(assembly.Components);
        LuaManager.UseBindings(engine, [.. s_all.Select(static a => a.LuaBindings)]);
        LuaManager.PrepareFirstState(engine);
    }

    private sealed record HostAssembly(Assembly Components, Func<LuaTypeBinding[]> LuaBindings, string ApiReference);
}
