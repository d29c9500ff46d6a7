/*
 * Checks the static Physics2D queries (point, circle, box, ray and line) against colliders placed
 * directly in the scene. Most tests run no frames at all, so a query must see the current
 * transforms and settings by itself. Collider creates an object with one collider at a position,
 * and Names turns results into strings, so that assertions cover both which colliders are found
 * and their order.
 */
using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Physics2D;
using Kelvane.TestSupport;

namespace Kelvane.Engine.Tests.Physics2D;

using Physics2D = Kelvane.Engine.Physics2D.Physics2D;

public class PhysicsQueryTests : IDisposable
{
    private readonly TestEngine _test = new();

    public void Dispose() => _test.Dispose();

    private static T Collider<T>(string name, Vector3 position, int layer = 0) where T : Collider2D, new()
    {
        // The layer is set before the collider is added, and the position before the first query.
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        return o.AddComponent<T>();
    }

    private static string[] Names(IEnumerable<Collider2D> found) => found.Select(c => c.Name).ToArray();

    [Fact]
    public void Overlaps_find_enabled_colliders_of_active_objects_on_the_mask_within_the_depth_range()
    {
        LayerMask.Define(8, "Item");
        LayerMask.Define(9, "Block");
        Collider<BoxCollider2D>("item", Vector3.Zero, 8);
        Collider<CircleCollider2D>("block", new Vector3(0.3f, 0, 0), 9);
        Collider<BoxCollider2D>("far", new Vector3(0, 0, 500), 8);
        Collider<BoxCollider2D>("disabled", Vector3.Zero, 8).Enabled = false;
        Collider<BoxCollider2D>("inactive", Vector3.Zero, 8).SceneObject.SetActive(false);

        // "far" lies at z = 500, outside -100 to 100. "block" also covers the origin but is on the
        // other layer, while the disabled collider and the inactive object drop out despite
        // matching the mask.
        Assert.Equal(["item"], Names(Physics2D.OverlapPointAll(Vector2.Zero, LayerMask.GetMask("Item"), -100, 100)));
        Assert.Equal(["item", "far"], Names(Physics2D.OverlapPointAll(Vector2.Zero, LayerMask.GetMask("Item"))));
        // The query circle reaches left to x = 0.75. That touches the block around x = 0.3 but not
        // the unit box of "item", which ends at 0.5.
        Assert.Equal(["block"], Names(Physics2D.OverlapCircleAll(new Vector2(1.2f, 0), 0.45f, Physics2D.AllLayers)));
        Assert.Empty(Physics2D.OverlapBoxAll(new Vector2(2, 2), new Vector2(0.5f, 0.5f), 0, Physics2D.AllLayers));
    }

    [Fact]
    public void A_turned_query_box_reaches_what_the_unturned_one_misses()
    {
        Collider<BoxCollider2D>("corner", new Vector3(0.9f, 0.9f, 0)).Size = new Vector2(0.2f, 0.2f);

        // Upright, the thin box covers x from -0.05 to 0.05, and the target starts at 0.8. Turned
        // by -45 degrees, its upper end swings from (0,1.2) to about (0.85,0.85), inside the
        // target's 0.8 to 1.0 square. A turn of +45 would swing it to the other side.
        Assert.Null(Physics2D.OverlapBox(Vector2.Zero, new Vector2(0.1f, 2.4f), 0, Physics2D.AllLayers));
        Assert.NotNull(Physics2D.OverlapBox(Vector2.Zero, new Vector2(0.1f, 2.4f), -45, Physics2D.AllLayers));
    }

    [Fact]
    public void Ties_at_one_point_come_topmost_first_sorting_layer_then_order_then_lower_z_then_newer()
    {
        Collider<BoxCollider2D>("old", Vector3.Zero);
        Collider<BoxCollider2D>("new", Vector3.Zero);
        Collider<BoxCollider2D>("near", new Vector3(0, 0, -1));
        // Both z = 3 objects lie behind the rest, so only their renderer settings can bring them
        // to the front. "item layer" keeps the default order and still beats order 5, which shows
        // that the layer is compared first.
        var ordered = Collider<BoxCollider2D>("order 5", new Vector3(0, 0, 3));
        ordered.SceneObject.AddComponent<SpriteRenderer>().SortingOrder = 5;
        var layered = Collider<BoxCollider2D>("item layer", new Vector3(0, 0, 3));
        layered.SceneObject.AddComponent<SpriteRenderer>().SortingLayerName = "Item";

        Assert.Equal(["item layer", "order 5", "near", "new", "old"],
            Names(Physics2D.OverlapPointAll(Vector2.Zero, Physics2D.AllLayers)));
        Assert.Equal("item layer", Physics2D.OverlapPoint(Vector2.Zero, Physics2D.AllLayers)!.Name);
        // A ray without direction or length works as a point query and keeps the same order among
        // hits that all have distance zero.
        Assert.Equal(["item layer", "order 5", "near", "new", "old"],
            Physics2D.RaycastAll(Vector2.Zero, Vector2.Zero, 0, Physics2D.AllLayers).Select(h => h.Collider!.Name).ToArray());
    }

    [Fact]
    public void Casts_report_hits_by_distance_up_to_the_array_length_and_a_start_inside_at_distance_zero()
    {
        var self = Collider<CircleCollider2D>("self", Vector3.Zero);
        // "second" is created before "first" although it is farther away, so creation order can't
        // pass for distance order.
        Collider<BoxCollider2D>("second", new Vector3(3, 0, 0));
        Collider<CircleCollider2D>("first", new Vector3(1.5f, 0, 0)).Radius = 0.25f;
        var poly = Collider<PolygonCollider2D>("triangle", new Vector3(6, 0, 0));
        poly.Points = [new(-0.5f, -1), new(0.5f, 0), new(-0.5f, 1)];

        // Four colliders lie on the ray, but there is room for three: the nearest are kept and the
        // triangle is dropped.
        var hits = new RaycastHit2D[3];
        var count = Physics2D.RaycastNonAlloc(Vector2.Zero, Vector2.UnitX, hits, 10, Physics2D.AllLayers);

        Assert.Equal(3, count);
        Assert.Equal(["self", "first", "second"], hits.Select(h => h.Collider!.Name).ToArray());
        Assert.Equal(0f, hits[0].Distance);
        // The circle's near edge is at 1.5 - 0.25 = 1.25, and the unit box's at 3 - 0.5 = 2.5.
        Assert.Equal(1.25f, hits[1].Distance, 4);
        Assert.Equal(new Vector2(-1, 0), hits[1].Normal);
        Assert.Equal(2.5f, hits[2].Distance, 4);

        var line = Physics2D.LinecastAll(new Vector2(4, 0), new Vector2(7, 0), Physics2D.AllLayers);
        Assert.Equal("triangle", Assert.Single(line).Collider!.Name);
        // The triangle's left edge is at 6 - 0.5 = 5.5, which is 1.5 from the line's start at x =
        // 4.
        Assert.Equal(1.5f, line[0].Distance, 4);
        Assert.False(Physics2D.Raycast(new Vector2(0, 5), Vector2.UnitX, 10, Physics2D.AllLayers));
        // The fourfold scale widens the circle enough to cover x = 1.9, which it doesn't reach
        // unscaled.
        self.SceneObject.Transform.LocalScale = new Vector3(4, 4, 1);
        Assert.Same(self, Physics2D.OverlapPoint(new Vector2(1.9f, 0), LayerMask.GetMask("Default")));
    }

    [Fact]
    public void Turned_and_scaled_boxes_follow_their_transform()
    {
        var box = Collider<BoxCollider2D>("box", new Vector3(10, 0, 0));
        box.Size = new Vector2(2, 0.2f);
        // The turn makes the wide box a tall one covering x 9.9 to 10.1 and y -1 to 1. The first
        // point is inside only when turned, the second only when not.
        box.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(10, 0.9f), Physics2D.AllLayers));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(10.9f, 0), Physics2D.AllLayers));
        Assert.Equal(new Vector3(10, 0, 0), box.Bounds.Center, new Vector3Comparer());
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Equality with a tolerance can't be matched by a hash of the coordinates, so a constant
        /// keeps the rule that equal values have equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void A_kept_shape_follows_moves_of_the_object_and_its_parent_and_changes_of_its_settings()
    {
        var box = Collider<BoxCollider2D>("box", Vector3.Zero);
        var circle = Collider<CircleCollider2D>("circle", new Vector3(5, 0, 0));
        var parent = new SceneObject("parent").Transform;
        box.Transform.SetParent(parent, false);
        // This query comes before the changes so that a shape has already been built; the later
        // ones then fail if an outdated shape is reused.
        Assert.NotNull(Physics2D.OverlapPoint(Vector2.Zero, Physics2D.AllLayers));

        // Only the parent moves, yet the child's box must now cover x 1.5 to 2.5.
        parent.Position = new Vector3(2, 0, 0);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero, Physics2D.AllLayers));
        Assert.Equal("box", Physics2D.OverlapPoint(new Vector2(2, 0), Physics2D.AllLayers)!.Name);

        // Width 6 around x = 2 covers -1 to 5, so -0.5 is inside. The offset then lifts the box to
        // y 2.5 to 3.5, away from the point.
        box.Size = new Vector2(6, 1);
        Assert.Equal("box", Physics2D.OverlapPoint(new Vector2(-0.5f, 0), Physics2D.AllLayers)!.Name);
        box.Offset = new Vector2(0, 3);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(-0.5f, 0), Physics2D.AllLayers));

        Assert.Null(Physics2D.OverlapPoint(new Vector2(5, 1.5f), Physics2D.AllLayers));
        circle.Radius = 2;
        Assert.Equal("circle", Physics2D.OverlapPoint(new Vector2(5, 1.5f), Physics2D.AllLayers)!.Name);
        // Half scale shrinks the radius from 2 to 1, so a point 1.5 above the centre is outside
        // again.
        circle.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5, 1.5f), Physics2D.AllLayers));
    }
}
