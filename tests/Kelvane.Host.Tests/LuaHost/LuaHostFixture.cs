using Kelvane.Engine.Objects;
using Kelvane.Engine.Timing;
using Kelvane.TestSupport;
using Kelvane.TestSupport.Content;

namespace Kelvane.Host.Tests.LuaHost;

/// <summary>
/// An engine whose data directory holds real Lua archives made by the test packer. The entry script defines
/// <c>note(text)</c>, which appends to the global list <c>trace</c>, and a <c>Main</c> that notes "Main". One
/// frame is one fixed step, so contacts are reported once per frame.
/// </summary>
internal sealed class LuaHostFixture : IDisposable
{
    public const string TraceHelpers = """
        trace = trace or {}
        function note(...)
          local parts = {}
          for i = 1, select('#', ...) do parts[i] = tostring((select(i, ...))) end
          trace[#trace + 1] = table.concat(parts, ' ')
        end
        """;

    public const string StandardMain = TraceHelpers + "\nfunction Main() note('Main') end\n";

    public LuaHostFixture(string? main = StandardMain)
    {
        Test.Engine.Platform.PersistentDataPath = Data.Path;
        if (main is not null) Pack("lua/lua_comm.abpack", ("Main", main));
    }

    public TestEngine Test { get; } = new(EngineTime.FixedDeltaTicks);

    public TempDirectory Data { get; } = new();

    /// <summary>Writes a Lua archive: each script becomes the text asset "<File>.lua.bytes".</summary>
    public string Pack(string archive, params (string File, string Source)[] scripts)
    {
        var packer = new TestContentPacker();
        foreach (var (file, source) in scripts) packer.Text(file + ".lua.bytes", source);
        return packer.Save(Data.Path, archive);
    }

    /// <summary>The notes made so far, joined by ",".</summary>
    public string Trace() => (string)LuaManager.Instance.DoLuaString("return table.concat(trace or {}, ',')")[0]!;

    public void ClearTrace() => LuaManager.Instance.DoLuaString("trace = {}");

    /// <summary>
    /// A component added to an inactive object, given its script (and an asset list holding <paramref name="values"/>
    /// when given), then activated: Awake runs then.
    /// </summary>
    public T Attach<T>(string luaPath, bool useRequireLua = true, SceneObject? obj = null, string[]? values = null)
        where T : Behaviour, new()
    {
        obj ??= new SceneObject("host");
        var wasActive = obj.ActiveSelf;
        obj.SetActive(false);
        AssetsRef? assets = null;
        if (values is not null)
        {
            assets = obj.AddComponent<AssetsRef>();
            assets.values = [.. values];
        }
        var component = obj.AddComponent<T>();
        switch (component)
        {
            case LuaComponent c:
                c.luaPath = luaPath;
                c.useRequireLua = useRequireLua;
                c.assetsRef = assets;
                break;
            case LuaBehaviour b:
                b.luaPath = luaPath;
                b.useRequireLua = useRequireLua;
                b.assetsRef = assets;
                break;
        }
        obj.SetActive(wasActive);
        return component;
    }

    public int LogCount(string text) => Test.Logs.Entries.Count(e => e.Text.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        Test.Dispose();
        Data.Dispose();
    }
}
