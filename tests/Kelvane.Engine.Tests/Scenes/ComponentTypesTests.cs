using Kelvane.Engine.Objects;
using Kelvane.Engine.Scenes;

namespace Kelvane.Engine.Tests.Scenes;

public class ComponentTypesTests
{
    private sealed class Twin : Behaviour;

    private sealed class Other
    {
        public sealed class Twin : Behaviour;
    }

    [Fact]
    public void Types_are_found_by_full_name_by_short_name_when_unique_and_by_an_extra_name()
    {
        ComponentTypes.RegisterAssembly(typeof(ComponentTypesTests).Assembly);
        ComponentTypes.Register<FieldKinds>("Kinds");

        Assert.Equal(typeof(Transform), ComponentTypes.Find("Transform"));
        Assert.Equal(typeof(FieldKinds), ComponentTypes.Find("FieldKinds"));
        Assert.Equal(typeof(FieldKinds), ComponentTypes.Find("Kinds"));
        Assert.Equal(typeof(Twin), ComponentTypes.Find(typeof(Twin).FullName!));
        Assert.False(ComponentTypes.TryFind("Twin", out _, out var error));
        Assert.StartsWith("the component type name \"Twin\" is ambiguous: use one of ", error);
        Assert.Throws<ArgumentException>(() => ComponentTypes.Register<LifeJournal>("Kinds"));
        Assert.Throws<ArgumentException>(() => ComponentTypes.Register(typeof(string)));
    }
}
