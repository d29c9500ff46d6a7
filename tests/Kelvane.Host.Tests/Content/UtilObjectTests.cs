/*
 * Tests the Util helpers for scene objects: finding children and siblings by path, replacing
 * components, clearing children and switching a behaviour on or off. Each test builds a small tree
 * in its own engine, with Marker as a component that has no behaviour of its own. Tests that
 * destroy something run one frame before checking, so they do not depend on removal being
 * immediate.
 */
using Kelvane.Engine.Objects;
using Kelvane.TestSupport;

namespace Kelvane.Host.Tests.Content;

public sealed class UtilObjectTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private sealed class Marker : Behaviour;

    private static SceneObject Under(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    [Fact]
    public void Child_peer_and_get_follow_paths()
    {
        var root = new SceneObject("root");
        var panel = Under(root, "Panel");
        var text = Under(panel, "Text");
        var marker = text.AddComponent<Marker>();
        var side = Under(root, "Side");

        Assert.Same(text, Util.Child(root, "Panel/Text"));
        // Peer looks the name up under the object's parent, which is why the same call on root,
        // having no parent, gives null below.
        Assert.Same(side, Util.Peer(panel, "Side"));
        Assert.Same(marker, Util.Get<Marker>(root, "Panel/Text"));
        Assert.Null(Util.Child(root, "Missing"));
        Assert.Null(Util.Peer(root, "Side"));
        Assert.Null(Util.Get<Marker>(null, "Panel/Text"));
        // Side exists but has no Marker, so a found object without the component also gives null.
        Assert.Null(Util.Get<Marker>(root, "Side"));
    }

    [Fact]
    public void Add_replaces_the_components_of_its_type()
    {
        var obj = new SceneObject("obj");
        var first = obj.AddComponent<Marker>();
        var second = obj.AddComponent<Marker>();

        // Both existing markers have to go, not just the first one found, and the returned
        // component must be the single one left.
        var added = Util.Add<Marker>(obj);
        _engine.RunFrame();

        Assert.False(EngineObject.IsAlive(first));
        Assert.False(EngineObject.IsAlive(second));
        Assert.Same(added, Assert.Single(obj.GetComponents<Marker>()));
        Assert.Null(Util.Add<Marker>(null));
    }

    [Fact]
    public void Clear_child_destroys_every_child_and_enable_sets_the_flag()
    {
        var root = new SceneObject("root");
        var children = Enumerable.Range(0, 3).Select(i => Under(root, "c" + i)).ToList();
        var marker = root.AddComponent<Marker>();

        Util.ClearChild(root.Transform);
        // Null is accepted and does nothing.
        Util.ClearChild(null);
        Util.Enable(marker, false);
        _engine.RunFrame();

        Assert.Equal(0, root.Transform.ChildCount);
        // A child count of 0 could also come from detaching, so the children themselves are
        // checked for being destroyed.
        Assert.All(children, c => Assert.True(c.IsGone));
        Assert.False(marker.Enabled);
    }
}
