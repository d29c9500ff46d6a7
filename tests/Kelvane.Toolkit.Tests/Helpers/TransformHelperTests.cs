/*
 * Checks that the TransformExtension setters change a single component and leave the others alone.
 * The position and scale setters are called by name through reflection from one table, and the
 * RectTransform setters are called directly.
 */
using System.Numerics;
using Kelvane.Engine.Objects;
using Kelvane.Engine.UI;
using Kelvane.TestSupport;
using Kelvane.Toolkit.Helpers;

namespace Kelvane.Toolkit.Tests.Helpers;

public sealed class TransformHelperTests : IDisposable
{
    private readonly TestEngine _test = new();

    public void Dispose() => _test.Dispose();

    public static TheoryData<string, Vector3> Setters => new()
    {
        { "SetPosX", new(9, 2, 3) }, { "SetPosY", new(1, 9, 3) }, { "SetPosZ", new(1, 2, 9) },
        { "SetLocalPosX", new(9, 2, 3) }, { "SetLocalPosY", new(1, 9, 3) }, { "SetLocalPosZ", new(1, 2, 9) },
        { "SetLocalScaleX", new(9, 2, 3) }, { "SetLocalScaleY", new(1, 9, 3) }, { "SetLocalScaleZ", new(1, 2, 9) },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void Each_setter_replaces_one_component(string setter, Vector3 expected)
    {
        // The parent's offset separates world from local: world x 1 is local x -9, so a world
        // setter that wrote 9 to the local x would give 19.
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var t = new SceneObject("t").Transform;
        t.SetParent(parent, false);
        t.LocalPosition = t.LocalScale = new Vector3(1, 2, 3);
        // The prefix does not match the SetLocalPos names, so those are read back from the local
        // position.
        var world = setter.StartsWith("SetPos", StringComparison.Ordinal);
        if (world) t.Position = new Vector3(1, 2, 3);
        // Extension methods are static, hence the null target and the transform as first argument.
        typeof(TransformExtension).GetMethod(setter)!.Invoke(null, [t, 9f]);

        var actual = world ? t.Position : setter.Contains("Scale", StringComparison.Ordinal) ? t.LocalScale : t.LocalPosition;
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Ui_setters_change_the_anchored_position_and_size_delta()
    {
        var rect = (RectTransform)SceneObject.CreateWith<RectTransform>("r").Transform;
        rect.AnchoredPosition = new Vector2(1, 2);
        rect.SizeDelta = new Vector2(3, 4);
        rect.SetAnchoredPosX(7);
        rect.SetAnchoredPosY(8);
        rect.SetWidth(30);
        rect.SetHeight(40);

        Assert.Equal((new Vector2(7, 8), new Vector2(30, 40)), (rect.AnchoredPosition, rect.SizeDelta));
    }
}
