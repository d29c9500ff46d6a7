/*
 * Checks how component types are looked up by full name, short name and registered extra name, and
 * how unknown names, taken names and unfit types are turned down. xUnit builds a new instance of
 * the class for each test, so each one runs with a TestEngine of its own that Dispose ends. The
 * static ComponentTypes calls name no engine, while the last test uses ComponentTypeRegistry.For
 * to address the registrations of one given engine.
 */
using Kelvane.Engine.Logging;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scenes;
using Kelvane.TestSupport;

namespace Kelvane.Engine.Tests.Scenes;

public sealed class ComponentTypesTests : IDisposable
{
    private readonly TestEngine _test = new();

    /// <summary>
    /// Clashes on purpose with Other.Twin; this full name lacks the "+Other" step, so it is the
    /// shorter of the two and wins "Twin".
    /// </summary>
    private sealed class Twin : Behaviour;

    private sealed class Other
    {
        public sealed class Twin : Behaviour;
    }

    public void Dispose() => _test.Dispose();

    [Fact]
    public void Types_are_found_by_full_name_by_short_name_and_by_an_extra_name()
    {
        ComponentTypes.RegisterAssembly(typeof(ComponentTypesTests).Assembly);
        ComponentTypes.Register<FieldKinds>("Kinds");

        Assert.Equal(typeof(Transform), ComponentTypes.Find("Transform"));
        Assert.Equal(typeof(FieldKinds), ComponentTypes.Find("FieldKinds"));
        Assert.Equal(typeof(FieldKinds), ComponentTypes.Find("Kinds"));
        Assert.False(ComponentTypes.TryFind("NoSuchComponent", out _, out var error));
        Assert.Equal("unknown component type \"NoSuchComponent\"", error);
        // "Kinds" already stands for FieldKinds, so another type can't take it over.
        Assert.Throws<ArgumentException>(() => ComponentTypes.Register<LifeJournal>("Kinds"));
        Assert.Throws<ArgumentException>(() => ComponentTypes.Register(typeof(string)));
    }

    [Fact]
    public void Of_two_types_with_one_short_name_the_shorter_path_keeps_it_and_full_names_always_work()
    {
        ComponentTypes.RegisterAssembly(typeof(ComponentTypesTests).Assembly);

        Assert.Equal(typeof(Twin), ComponentTypes.Find("Twin"));
        Assert.Equal(typeof(Twin), ComponentTypes.Find(typeof(Twin).FullName!));
        Assert.Equal(typeof(Other.Twin), ComponentTypes.Find(typeof(Other.Twin).FullName!));
        // The clash over "Twin" must not be logged as an error.
        Assert.Empty(_test.Logs.Texts(LogType.Error));
    }

    [Fact]
    public void Each_engine_has_its_own_registrations()
    {
        using var other = new TestEngine();
        ComponentTypeRegistry.For(_test.Engine).Register(typeof(FieldKinds), "OnlyHere");

        Assert.Equal(typeof(FieldKinds), ComponentTypeRegistry.For(_test.Engine).Find("OnlyHere"));
        Assert.Null(ComponentTypeRegistry.For(other.Engine).Find("OnlyHere"));
        Assert.Equal(typeof(Transform), ComponentTypeRegistry.For(other.Engine).Find("Transform"));
    }
}
