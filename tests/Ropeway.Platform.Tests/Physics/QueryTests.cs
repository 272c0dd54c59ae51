/*
 * Checks the questions that can be asked of colliders outside a step: which shapes lie under a
 * point or circle, the nearest point on a shape, the push that frees a circle, and the bounds.
 * Table rows pair a ShapeRecipe with a Pose, and each test builds them in a fresh PhysicsScene. No
 * test here steps the engine, so the answers must come from the transforms and switches as they
 * stand at the call. The remaining tests fix the order of results, the filling of lists and
 * buffers, and which colliders are left out.
 */
using System.Numerics;
using Ropeway.Platform.Physics;

namespace Ropeway.Platform.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The notch is the square from (1, 1) to (2, 2), which is inside the bounds but not the shape.
    /// </summary>
    static readonly PolygonRecipe Ell = new(0, 0, 2, 0, 2, 1, 1, 1, 1, 2, 0, 2);

    /// <summary>
    /// Near misses are chosen inside the bounds, so a bounds test alone would fail. (1.36, 1.36) is
    /// 0.36 * 1.414 = 0.509 from the circle's centre, just over 0.5. The diamond reaches 0.707
    /// along the axes, so 0.69 is in, while (0.45, 0.45) is out because 0.45 + 0.45 exceeds 0.707.
    /// The capsule's cap has radius 0.25 around (0, 0.75), and (0.2, 0.95) is 0.283 away. The
    /// parent scale doubles offset and size alike, so that box spans x 1 to 3.
    /// </summary>
    public static TheoryData<string, ShapeRecipe, Pose, Vector2, bool> Points => new()
    {
        { "circle centre", new CircleRecipe(0.5f), new(1, 1), new(1, 1), true },
        { "circle edge", new CircleRecipe(0.5f), new(1, 1), new(1.5f, 1), true },
        { "outside a circle", new CircleRecipe(0.5f), new(1, 1), new(1.36f, 1.36f), false },
        { "inside a diamond", new BoxRecipe(1, 1), new(0, 0, 45), new(0.69f, 0), true },
        { "corner of the box a diamond was", new BoxRecipe(1, 1), new(0, 0, 45), new(0.45f, 0.45f), false },
        { "capsule end", new CapsuleRecipe(0.5f, 2, CapsuleDirection2D.Vertical), new(0, 0), new(0, 0.99f), true },
        { "beside a capsule end", new CapsuleRecipe(0.5f, 2, CapsuleDirection2D.Vertical), new(0, 0), new(0.2f, 0.95f), false },
        { "arm of an L", Ell, new(0, 0), new(1.5f, 0.5f), true },
        { "notch of an L", Ell, new(0, 0), new(1.5f, 1.5f), false },
        { "offset box under a scaled parent", new BoxRecipe(1, 1) { Offset = new(1, 0) }, new(0, 0, Parent: new(0, 0, ScaleX: 2, ScaleY: 2)), new(2.9f, 0), true },
        { "where that box would be unscaled", new BoxRecipe(1, 1) { Offset = new(1, 0) }, new(0, 0, Parent: new(0, 0, ScaleX: 2, ScaleY: 2)), new(0.6f, 0), false },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Point_query_finds_the_shapes_under_the_point(string what, ShapeRecipe shape, Pose pose, Vector2 point, bool inside)
    {
        using var physics = new PhysicsScene();
        var collider = shape.AddTo(pose.Build(physics.Scene, what));
        var results = new List<Collider2D>();

        // No step has run: queries see the transforms as they are now.
        int count = physics.World.OverlapPoint(point, results);

        // The list query, the collider's own test and the single-result query must agree on the
        // same point.
        Assert.Equal(inside ? 1 : 0, count);
        Assert.Equal(inside, collider.OverlapPoint(point));
        Assert.Equal(inside ? collider : null, physics.World.OverlapPoint(point));
    }

    /// <summary>
    /// A point inside the shape comes back unchanged. Outside the unit circle, (3, 4) has length 5
    /// and is scaled down to (0.6, 0.8). In the notch the lower arm is 0.2 away and the upright arm
    /// 0.5, so the answer drops to y 1. Under the scaled parent the circle has centre (2, 0) and
    /// radius 1, giving (2, 1).
    /// </summary>
    public static TheoryData<string, ShapeRecipe, Pose, Vector2, Vector2> Closest => new()
    {
        { "inside a box: the point itself", new BoxRecipe(2, 2), new(0, 0), new(0.5f, 0.5f), new(0.5f, 0.5f) },
        { "beside a box", new BoxRecipe(2, 2), new(0, 0), new(3, 0.25f), new(1, 0.25f) },
        { "off a box corner", new BoxRecipe(2, 2), new(0, 0), new(3, 3), new(1, 1) },
        { "off a moved box", new BoxRecipe(2, 2), new(10, 5), new(10, 0), new(10, 4) },
        { "off a circle", new CircleRecipe(1), new(0, 0), new(3, 4), new(0.6f, 0.8f) },
        { "inside a circle", new CircleRecipe(1), new(0, 0), new(0.3f, -0.2f), new(0.3f, -0.2f) },
        { "off a diamond's tip", new BoxRecipe(1, 1), new(0, 0, 45), new(3, 0), new(MathF.Sqrt(0.5f), 0) },
        { "above a capsule", new CapsuleRecipe(0.5f, 2, CapsuleDirection2D.Vertical), new(0, 0), new(0, 5), new(0, 1) },
        { "beside a capsule", new CapsuleRecipe(0.5f, 2, CapsuleDirection2D.Vertical), new(0, 0), new(-3, 0.5f), new(-0.25f, 0.5f) },
        { "in the notch of an L", Ell, new(0, 0), new(1.5f, 1.2f), new(1.5f, 1) },
        { "under a scaled parent", new CircleRecipe(0.5f), new(1, 0, Parent: new(0, 0, ScaleX: 2, ScaleY: 2)), new(2, 5), new(2, 1) },
    };

    [Theory]
    [MemberData(nameof(Closest))]
    public void Closest_point_lies_on_the_shape_nearest_to_the_point(string what, ShapeRecipe shape, Pose pose, Vector2 point, Vector2 expected)
    {
        using var physics = new PhysicsScene();
        var collider = shape.AddTo(pose.Build(physics.Scene, what));

        var closest = physics.World.ClosestPoint(collider, point);

        Assert.True(Vector2.Distance(expected, closest) < 1e-4f, $"{what}: expected {expected}, got {closest}");
    }

    /// <summary>
    /// The slopes run from the base corners at y -0.5 up to the tip at (0, 0.5).
    /// </summary>
    static readonly PolygonRecipe Peak = new(-0.5f, -0.5f, 0.5f, -0.5f, 0, 0.5f);

    public static TheoryData<string, ShapeRecipe, Pose, Vector2, float, Vector2> PushOuts => new()
    {
        { "clear of a box: stays", new BoxRecipe(2, 2), new(0, 0), new(3, 0), 0.5f, new(3, 0) },
        { "brushing a box's side: out to the radius", new BoxRecipe(2, 2), new(0, 0), new(1.2f, 0.3f), 0.5f, new(1.5f, 0.3f) },
        { "inside a box near its top: out through the top", new BoxRecipe(4, 2), new(0, 0), new(0.2f, 0.8f), 0.5f, new(0.2f, 1.5f) },
        { "just off the middle of a box: the nearest side wins", new BoxRecipe(4, 2), new(0, 0), new(0, 0.1f), 0.5f, new(0, 1.5f) },
        { "near a box's corner: out along the diagonal", new BoxRecipe(2, 2), new(0, 0), new(1.2f, 1.2f), 0.5f, new(1.35355f, 1.35355f) },
        { "inside a peak: out through its nearer slope", Peak, new(0, 0), new(0.1f, 0.2f), 0.1f, new(0.22944f, 0.26472f) },
        { "a point, not a circle", new BoxRecipe(2, 2), new(0, 0), new(0.2f, 0.9f), 0f, new(0.2f, 1f) },
        { "far from the origin", new BoxRecipe(2, 2), new(1000, -1000), new(1000.2f, -999.2f), 0.5f, new(1000.2f, -998.5f) },
        { "a scaled rock", new BoxRecipe(1, 1), new(0, 0, ScaleX: 2, ScaleY: 6), new(0.9f, 2.9f), 0.2f, new(0.9f, 3.2f) },
    };

    [Theory]
    [MemberData(nameof(PushOuts))]
    public void Push_out_moves_a_circle_the_shortest_way_off_the_shape(string what, ShapeRecipe shape, Pose pose, Vector2 centre, float radius, Vector2 expected)
    {
        using var physics = new PhysicsScene();
        var collider = shape.AddTo(pose.Build(physics.Scene, what));

        var moved = collider.PushOut(centre, radius);

        // The tolerance is wider than for closest points; near 1000 neighbouring floats are
        // already about 0.00006 apart.
        Assert.True(Vector2.Distance(expected, moved) < 2e-3f, $"{what}: expected {expected}, got {moved}");
        // A point pushed out ends on the edge, which counts as touching; a circle's centre ends clear.
        if (radius > 0f)
            Assert.False(collider.OverlapPoint(moved), $"{what}: the centre is still inside");
    }

    [Fact]
    public void Query_answers_oldest_first_and_a_buffer_takes_only_what_fits()
    {
        using var physics = new PhysicsScene();
        var first = physics.Circle("first", 0, 0);
        var second = physics.Box("second", 0.2f, 0);
        var third = physics.Circle("third", -0.2f, 0);
        physics.Circle("far", 5, 5);
        // Registered again later, the first keeps its place by creation.
        first.SceneObject.SetActive(false);
        first.SceneObject.SetActive(true);

        // The list starts with an unrelated collider to show that the query clears it rather than
        // adding to it.
        var list = new List<Collider2D> { physics.Box("stale", 50, 50) };
        Assert.Equal(3, physics.World.OverlapPoint(Vector2.Zero, list));
        Assert.Equal([first, second, third], list);

        // The marker lies far from the queried point, so finding it in a slot afterwards means the
        // query did not write there.
        var marker = physics.Circle("marker", 100, 100);
        var buffer = new Collider2D?[] { marker, marker };
        // Three colliders match, but the count returned is what was written, not what was found,
        // and the oldest ones win the two places.
        Assert.Equal(2, physics.World.OverlapPoint(Vector2.Zero, buffer));
        Assert.Equal([first, second], buffer);

        var roomy = new Collider2D?[] { marker, marker, marker, marker };
        Assert.Equal(3, physics.World.OverlapPoint(Vector2.Zero, roomy));
        // Slots past the returned count keep their old contents, so a caller must read only as
        // many entries as the count says.
        Assert.Equal([first, second, third, marker], roomy);
    }

    [Fact]
    public void Query_skips_switched_off_and_destroyed_colliders()
    {
        using var physics = new PhysicsScene();
        var inactive = physics.Circle("inactive", 0, 0);
        var disabled = physics.Circle("disabled", 0, 0);
        var destroyed = physics.Circle("destroyed", 0, 0);
        var live = physics.Circle("live", 0, 0);
        // No frame runs between these changes and the query, so each one has to take effect at
        // once, destruction included.
        inactive.SceneObject.SetActive(false);
        disabled.Enabled = false;
        destroyed.SceneObject.Destroy();

        var results = new List<Collider2D>();
        physics.World.OverlapPoint(Vector2.Zero, results);

        Assert.Equal([live], results);
    }

    [Fact]
    public void Circle_query_finds_shapes_within_its_reach()
    {
        using var physics = new PhysicsScene();
        // The reach is measured to the shape's surface, not its centre. The near box starts at x
        // 0.9, within 0.95, and the far one at 1.1. The corner circle's centre is 1.202 away, less
        // than 0.95 + 0.3.
        var near = physics.Box("near", 1.4f, 0);
        physics.Box("far", 1.6f, 0);
        var corner = physics.Circle("corner", 0.85f, 0.85f, 0.3f);
        var results = new List<Collider2D>();

        physics.World.OverlapCircle(Vector2.Zero, 0.95f, results);

        Assert.Equal([near, corner], results);
        // A negative radius is refused with an exception instead of giving an empty result.
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.World.OverlapCircle(Vector2.Zero, -1f, results));
    }

    [Fact]
    public void Bounds_follow_the_transform()
    {
        using var physics = new PhysicsScene();
        // Turned by 90 degrees, the 2 by 1 box is 1 wide and 2 tall, so around (2, 3) it spans x
        // 1.5 to 2.5 and y 2 to 4.
        var box = physics.Box("box", 2, 3, width: 2, height: 1, degrees: 90);

        var bounds = box.Bounds;

        Assert.Equal(1.5f, bounds.Min.X, 4);
        Assert.Equal(2f, bounds.Min.Y, 4);
        Assert.Equal(2.5f, bounds.Max.X, 4);
        Assert.Equal(4f, bounds.Max.Y, 4);
    }
}
