/*
 * Checks the transform hierarchy through small trees of scene objects: world and local poses,
 * reparenting, sibling order, path lookup and inherited activity, plus the Euler and rounding
 * helpers in Rotations. Node builds the trees, and Near compares vectors with a tolerance because
 * rotated values are not exact in floating point. The TestEngine field is created before a test
 * body makes its first object and is disposed after it.
 */
using System.Numerics;
using Kelvane.Engine.Objects;
using Kelvane.TestSupport;

namespace Kelvane.Engine.Tests.Objects;

public class TransformTests : IDisposable
{
    private readonly TestEngine _test = new();

    public void Dispose() => _test.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static Transform Node(string name, Transform? parent = null)
    {
        var t = new SceneObject(name).Transform;
        // Without keeping the world pose, the child's local values stay as they are and are read
        // relative to the parent from then on.
        if (parent is not null) t.SetParent(parent, worldPositionStays: false);
        return t;
    }

    [Fact]
    public void World_pose_composes_scale_rotation_and_translation_up_the_chain()
    {
        var root = Node("root");
        root.Position = new Vector3(10, 0, 0);
        root.LocalScale = new Vector3(2, 2, 1);
        root.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = Node("child", root);
        child.LocalPosition = new Vector3(1, 0, 0);

        // Scale comes first, then rotation, then translation: (1,0,0) doubles to (2,0,0), turns 90
        // degrees to (0,2,0) and moves to (10,2,0).
        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(0, 0, 90), child.EulerAngles);
        // A direction takes the rotation only, so its length stays 1 although the root's scale is
        // 2.
        Near(new Vector3(0, 1, 0), child.TransformDirection(Vector3.UnitX));
        Near(new Vector3(1, 0, 0), child.InverseTransformPoint(child.TransformPoint(new Vector3(1, 0, 0))) );
        Near(new Vector3(0.5f, 0, 0), root.InverseTransformPoint(new Vector3(10, 1, 0)));

        // Setting the world position runs the chain backwards: (10,4,0) less (10,0,0) is (0,4,0),
        // turned back (4,0,0), halved (2,0,0).
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(2, 0, 0), child.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        var a = Node("a");
        a.Position = new Vector3(5, 5, 0);
        var b = Node("b");
        b.Position = new Vector3(1, 2, 3);
        b.SetParent(a);
        Near(new Vector3(1, 2, 3), b.Position);
        // The local position absorbs the difference: (1,2,3) - (5,5,0) = (-4,-3,3). Detaching
        // below keeps these local numbers, which then are the world position.
        Near(new Vector3(-4, -3, 3), b.LocalPosition);
        b.SetParent(null, worldPositionStays: false);
        Near(new Vector3(-4, -3, 3), b.Position);
        Assert.Contains(b.SceneObject, b.SceneObject.Scene.RootObjects);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Fact]
    public void Children_keep_sibling_order_and_paths_find_them()
    {
        var root = Node("root");
        var first = Node("a", root);
        var second = Node("b", root);
        var deep = Node("c", second);
        deep.SceneObject.SetActive(false);

        // The path finds "c" even though it is inactive.
        Assert.Same(deep, root.Find("b/c"));
        Assert.Null(root.Find("a/c"));
        Assert.Equal(1, second.GetSiblingIndex());
        second.SetAsFirstSibling();
        Assert.Equal([second, first], root.Children);
        Assert.False(deep.SceneObject.ActiveInHierarchy);
        root.SceneObject.SetActive(false);
        // Switching an object on under an inactive root only sets its own flag; it becomes active
        // in the hierarchy once the root is on again.
        deep.SceneObject.SetActive(true);
        Assert.False(deep.SceneObject.ActiveInHierarchy);
        root.SceneObject.SetActive(true);
        Assert.True(deep.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 0f, 45f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 180f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var back = Rotations.ToEuler(Rotations.Euler(x, y, z));
        var again = Rotations.Euler(back);
        var original = Rotations.Euler(x, y, z);
        // Rotations are compared, not angles, since different Euler triples can describe one
        // rotation. The absolute value is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(original, again)) > 0.9999f, $"{x},{y},{z} -> {back}");
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(2.6f, 3)]
    public void Rounding_to_nearest_breaks_ties_to_even(float value, int expected) =>
        Assert.Equal(expected, Rotations.RoundToInt(value));
}
