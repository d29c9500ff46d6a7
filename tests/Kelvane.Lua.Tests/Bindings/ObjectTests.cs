/*
 * Follows host objects through Lua: construction, members, nested types, structs, identity and
 * release. The theory runs scripts that create their own objects, while the facts check reference
 * identity in C# and the count of live objects held for userdata.
 */
namespace Kelvane.Lua.Tests.Bindings;

public class ObjectTests
{
    /// <summary>
    /// In the first row Value goes from 5 to 6 through Inc and then to 16. Self returns the very
    /// same userdata, as rawequal shows, while a newly built ResManager compares unequal. For the
    /// vector (1, 2, 3), Dot with itself is 1 + 4 + 9 = 14.
    /// </summary>
    public static TheoryData<string, object?[]> Cases => new()
    {
        { "local r = ResManager(5) r:Inc() r.Value = r.Value + 10 r.Counter = 2 return r.Value, r.Name, r.Counter", [16L, "res", 2L] },
        { "return ResManager.New(3).Value, ResManager().Value", [3L, 0L] },
        { "local r = ResManager() return r:Self() == r, rawequal(r:Self(), r), r == ResManager()", [true, true, false] },
        { "local p = ResManager.AssetPath('ui', 'main') return p.Full, ResManager.AssetPath.Parse('a/b').File, ResManager.State.Loading", ["ui/main", "b", 1L] },
        { "local t = Texture('t', 64) return t.Name, t.Kind, t.Width, tostring(t)", ["t", "texture", 64L, "Asset(t)"] },
        { "local s = Square() s.Label = 'sq' return s.Label, s.Sides, s:Twice(3)", ["sq", 4L, 6L] },
        { "local p = Point(1, 2) p:Move(3) p.Y = 7 return p.X, p.Y, tostring(p)", [4L, 7L, "(4, 7)"] },
        { "local v = Vector3(1, 2, 3) local w = v + Vector3(1, 1, 1) return w.X, w.Z, (v * 2).Z, Vector3.Dot(v, v), v == Vector3(1, 2, 3)", [2.0, 4.0, 6.0, 14.0, true] },
        { "return tostring(Util), tostring(ResManager.AssetPath)", ["class Kelvane.Lua.Tests.Bindings.Samples.Util", "class Kelvane.Lua.Tests.Bindings.Samples.ResManager.AssetPath"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void InstancesConstructorsNestedTypesAndStructs(string code, object?[] expected)
    {
        using var lua = LuaTestState.Create();
        Assert.Equal(expected, lua.Run(code));
    }

    [Fact]
    public void ObjectsReturnToCSharpAsThemselves()
    {
        using var lua = LuaTestState.Create();
        var r = new ResManager(7);
        lua["shared"] = r;
        Assert.Same(r, lua.Run("return shared:Self()")[0]);
        Assert.Equal(7, r.Value);
        Assert.NotNull(lua.FindBoundType("Kelvane.Lua.Tests.Bindings.Samples.ResManager.AssetPath"));
    }

    [Fact]
    public void UserdataReleasedByHandNamesNothing()
    {
        using var lua = LuaTestState.Create();
        // Another ResManager is created after the release, so a stale r that resolved to it would
        // let Inc succeed and fail this check.
        Assert.Contains("bad self to 'ResManager.Inc' (ResManager expected, got userdata",
            lua.Fail("local r = ResManager() debug.getmetatable(r).__gc(r) local other = ResManager(9) return r:Inc()"));
        Assert.Equal(["host object (released)"], lua.Run("local r = ResManager() debug.getmetatable(r).__gc(r) return tostring(r)"));
    }

    [Fact]
    public void CollectedUserdataReleasesItsHandle()
    {
        using var lua = LuaTestState.Create();
        // The comparison is against a starting count, so objects the new state already holds do
        // not matter.
        int before = lua.LiveObjectCount;
        // Each pass drops its object, leaving 1000 unreachable userdata for the collections below.
        lua.Run("for i = 1, 1000 do local r = ResManager(i) r:Inc() end");
        lua.Collect();
        lua.Collect();
        Assert.Equal(before, lua.LiveObjectCount);
    }
}
