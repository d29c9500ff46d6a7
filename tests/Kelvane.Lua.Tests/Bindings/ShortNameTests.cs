/*
 * Binds types under chosen full names and checks who gets the short global and which clashes Bind
 * returns. The test framework creates a new instance for each test, so each has its own LuaState,
 * released by Dispose.
 */
namespace Kelvane.Lua.Tests.Bindings;

/// <summary>Which bound type owns a short global name when several want it.</summary>
public sealed class ShortNameTests : IDisposable
{
    private readonly LuaState _lua = new();

    /// <summary>
    /// These empty classes serve only as distinct types; the names Lua sees come from the string
    /// given to Bound.
    /// </summary>
    private sealed class First;

    private sealed class Second;

    private sealed class Third;

    public void Dispose() => _lua.Dispose();

    private static LuaTypeBinding Bound<T>(string fullName) => new(typeof(T), fullName);

    [Fact]
    public void The_shorter_namespace_path_keeps_the_short_name_whatever_the_order_and_each_clash_is_returned()
    {
        // Host.Item has one segment before the short name and the others have two, so it wins
        // although it is bound second.
        var clashes = _lua.Bind(Bound<First>("Game.Items.Item"), Bound<Second>("Host.Item"), Bound<Third>("Kit.Ui.Item"));

        Assert.Equal([true, true, true, true], _lua.DoString(
            "return Item == Host.Item, Item ~= Game.Items.Item, Game.Items.Item ~= nil, Kit.Ui.Item ~= nil"));
        Assert.Equal([("Item", "Host.Item", "Game.Items.Item"), ("Item", "Host.Item", "Kit.Ui.Item")],
            clashes.Select(c => (c.ShortName, c.Kept.FullName, c.FullNameOnly.FullName)));
    }

    [Fact]
    public void On_equal_paths_the_type_bound_first_keeps_it_and_a_later_batch_takes_it_only_with_a_shorter_path()
    {
        _lua.Bind(Bound<First>("Zeta.Item"), Bound<Second>("Alpha.Item"));
        Assert.Equal([true], _lua.DoString("return Item == Zeta.Item"));

        // A name with no namespace is the shortest path, so the new type takes Item from
        // Zeta.Item, which stays reachable by its full name.
        var later = Assert.Single(_lua.Bind(Bound<Third>("Item")));

        Assert.Equal(("Item", "Zeta.Item"), (later.Kept.FullName, later.FullNameOnly.FullName));
        Assert.Equal([true], _lua.DoString("return rawequal(Item, _G.Item) and Item ~= Zeta.Item and Item ~= Alpha.Item"));
    }

    [Fact]
    public void A_short_name_never_replaces_a_global_that_is_not_a_bound_type()
    {
        var clashes = _lua.Bind(Bound<First>("Kit.print"));

        // The global print is a Lua function, so it is kept and no clash between bound types is
        // recorded.
        Assert.Empty(clashes);
        Assert.Equal(["function"], _lua.DoString("return type(print)"));
    }
}
