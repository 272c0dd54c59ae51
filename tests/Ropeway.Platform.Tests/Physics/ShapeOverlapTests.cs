/*
 * Checks whether two colliders touch, over a table of shape pairs placed just within and just out
 * of reach of each other. A Pose builds the object, with its parents if it has some, and a
 * ShapeRecipe then adds and sizes the collider on it. Both are immutable descriptions, so static
 * recipes can be reused by many rows without sharing a collider. Two tests run the same table with
 * the creation order and the argument order swapped, because the answer must not depend on which
 * collider came first.
 */
using System.Numerics;
using Ropeway.Platform.Physics;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.Tests.Physics;

/// <summary>Where a test collider stands: its own pose and optionally a parent's.</summary>
public sealed record Pose(float X, float Y, float Degrees = 0f, float ScaleX = 1f, float ScaleY = 1f, Pose? Parent = null)
{
    public SceneObject Build(Platform.Scene.Scene scene, string name)
    {
        var obj = scene.CreateObject(name);
        // The parent chain is built first, by recursion, and the child is attached without keeping
        // its world position. The values set below are therefore local: X 1 under a parent scaled
        // by 2 ends up at world x 2.
        if (Parent != null)
            obj.Transform.SetParent(Parent.Build(scene, name + "-parent").Transform, worldPositionStays: false);
        obj.Transform.LocalPosition = new Vector3(X, Y, 0f);
        obj.Transform.LocalEulerAngles = new Vector3(0f, 0f, Degrees);
        obj.Transform.LocalScale = new Vector3(ScaleX, ScaleY, 1f);
        return obj;
    }
}

/// <summary>A collider to put on a test object, described so that a table row reads as geometry.</summary>
public abstract record ShapeRecipe
{
    /// <summary>
    /// Measured in the object's own space, so it turns and scales with the object and its parents.
    /// Being init-only, it is varied by a with expression, which leaves the shared recipe as it
    /// was.
    /// </summary>
    public Vector2 Offset { get; init; }

    public abstract Collider2D AddTo(SceneObject obj);

    /// <summary>
    /// Subclasses call this last and return its result, so a new recipe that skips it would
    /// silently ignore Offset.
    /// </summary>
    protected T WithOffset<T>(T collider) where T : Collider2D
    {
        collider.offset = Offset;
        return collider;
    }
}

public sealed record CircleRecipe(float Radius) : ShapeRecipe
{
    public override Collider2D AddTo(SceneObject obj)
    {
        var c = obj.AddComponent<CircleCollider2D>();
        c.radius = Radius;
        return WithOffset(c);
    }
}

public sealed record BoxRecipe(float Width, float Height) : ShapeRecipe
{
    public override Collider2D AddTo(SceneObject obj)
    {
        var c = obj.AddComponent<BoxCollider2D>();
        c.size = new Vector2(Width, Height);
        return WithOffset(c);
    }
}

public sealed record CapsuleRecipe(float Width, float Height, CapsuleDirection2D Direction) : ShapeRecipe
{
    public override Collider2D AddTo(SceneObject obj)
    {
        var c = obj.AddComponent<CapsuleCollider2D>();
        c.size = new Vector2(Width, Height);
        c.direction = Direction;
        return WithOffset(c);
    }
}

/// <summary>
/// Coordinates are x, y pairs in outline order, either way round. An odd value at the end is
/// dropped by the integer division. As a record holding an array, two recipes with the same numbers
/// are not equal unless they share that array.
/// </summary>
public sealed record PolygonRecipe(params float[] Coordinates) : ShapeRecipe
{
    public override Collider2D AddTo(SceneObject obj)
    {
        var c = obj.AddComponent<PolygonCollider2D>();
        // The array is assigned first and then filled through the collider, so c.points must hand
        // back the stored array and not a copy.
        c.points = new Vector2[Coordinates.Length / 2];
        for (int i = 0; i < c.points.Length; i++)
            c.points[i] = new Vector2(Coordinates[2 * i], Coordinates[2 * i + 1]);
        return WithOffset(c);
    }

    /// <summary>
    /// The generated text would show only the array's type name, which would make table rows hard
    /// to tell apart in test output.
    /// </summary>
    public override string ToString() => $"Polygon({string.Join(", ", Coordinates)})";
}

public class ShapeOverlapTests
{
    /// <summary>
    /// Two of these touch up to a centre distance of 1, the exact edge included. Under uneven scale
    /// a circle stays a circle and takes the larger factor: ScaleX 3 gives radius 1.5, so contact
    /// along y lasts until 1.5 + 0.5 = 2.
    /// </summary>
    static readonly CircleRecipe Unit = new(0.5f);
    /// <summary>
    /// Turned by 45 degrees, it reaches 0.707 along the axes. It meets an upright square up to
    /// 0.707 + 0.5 = 1.207 and another diamond up to 1.414, which is why the rows use 1.2 against
    /// 1.25 and 1.4 against 1.45.
    /// </summary>
    static readonly BoxRecipe Square = new(1f, 1f);
    /// <summary>
    /// The caps have radius 0.25 and centres at y 0.75 and -0.75. Stretching y by 2 makes the tip
    /// reach 2 while the half width stays 0.25.
    /// </summary>
    static readonly CapsuleRecipe Tall = new(0.5f, 2f, CapsuleDirection2D.Vertical);
    /// <summary>
    /// The right cap is centred on (0.75, 0). The box at (1.45, 0.7) has its nearest corner at
    /// (0.95, 0.2), which is 0.283 from there and so clear of the 0.25 radius.
    /// </summary>
    static readonly CapsuleRecipe Wide = new(2f, 0.5f, CapsuleDirection2D.Horizontal);
    /// <summary>
    /// The slope is the line x + y = 1. A circle at (0.55, 0.55) is 0.071 from it and touches with
    /// radius 0.1, while (0.6, 0.6) is 0.141 away.
    /// </summary>
    static readonly PolygonRecipe Triangle = new(0, 0, 1, 0, 0, 1);
    // An L: the square (1..2, 1..2) is cut out of the 2x2 square.
    static readonly PolygonRecipe Ell = new(0, 0, 2, 0, 2, 1, 1, 1, 1, 2, 0, 2);

    /// <summary>
    /// Most shapes come in close pairs of rows, one touching and one not, so a small error in size,
    /// turn or scale flips a result. Some misses have overlapping bounds: at (0.9, 0.9) the circle
    /// is 0.566 from the box corner, over its radius 0.5, while at (0.85, 0.85) it is 0.495. The
    /// square turned into the notch pushes its left tip to x 0.893, inside the upright arm. A
    /// parent turned by 90 degrees carries the offset (2, 0) to (5, 2) and stands the stretched box
    /// up to y 2. Scaled flat in y only, a box still blocks as a line.
    /// </summary>
    public static TheoryData<string, ShapeRecipe, Pose, ShapeRecipe, Pose, bool> Pairs => new()
    {
        { "circles just overlapping", Unit, new(0, 0), Unit, new(0.99f, 0), true },
        { "circles edge to edge", Unit, new(0, 0), Unit, new(1f, 0), true },
        { "circles just apart", Unit, new(0, 0), Unit, new(1.01f, 0), false },
        { "offset brings a circle in reach", Unit with { Offset = new(0.5f, 0) }, new(0, 0), Unit, new(1.45f, 0), true },
        { "offset takes a circle out of reach", Unit with { Offset = new(-0.5f, 0) }, new(0, 0), Unit, new(0.6f, 0), false },

        { "circle at a box side", Square, new(0, 0), Unit, new(0.99f, 0), true },
        { "circle clear of a box side", Square, new(0, 0), Unit, new(1.01f, 0), false },
        { "circle near a box corner", Square, new(0, 0), Unit, new(0.85f, 0.85f), true },
        { "circle in the box's bounds but clear of its corner", Square, new(0, 0), Unit, new(0.9f, 0.9f), false },

        { "diamond tip reaches a box", Square, new(0, 0, 45), Square, new(1.2f, 0), true },
        { "diamond tip short of a box", Square, new(0, 0, 45), Square, new(1.25f, 0), false },
        { "box corner inside a diamond's edge", Square, new(0, 0, 45), Square, new(0.8f, 0.8f), true },
        { "box corner clear of a diamond's edge, bounds overlapping", Square, new(0, 0, 45), Square, new(0.9f, 0.9f), false },
        { "two diamonds side by side", Square, new(0, 0, 45), Square, new(1.4f, 0, 45), true },
        { "two diamonds just apart", Square, new(0, 0, 45), Square, new(1.45f, 0, 45), false },

        { "circle above a capsule's round end", Tall, new(0, 0), new CircleRecipe(0.25f), new(0, 1.2f), true },
        { "circle clear of a capsule's round end", Tall, new(0, 0), new CircleRecipe(0.25f), new(0, 1.3f), false },
        { "circle beside a capsule", Tall, new(0, 0), new CircleRecipe(0.25f), new(0.49f, 0), true },
        { "circle clear of a capsule's side", Tall, new(0, 0), new CircleRecipe(0.25f), new(0.51f, 0), false },
        { "capsule turned 90 degrees lies flat", Tall, new(0, 0, 90), new CircleRecipe(0.25f), new(1.2f, 0), true },
        { "box on a flat capsule", Wide, new(0, 0), Square, new(0, 0.74f), true },
        { "box above a flat capsule", Wide, new(0, 0), Square, new(0, 0.76f), false },
        { "box past a flat capsule's round end", Wide, new(0, 0), Square, new(1.45f, 0.7f), false },
        { "capsules crossing", Tall, new(0, 0), Wide, new(0, 0.9f), true },
        { "capsule short and wide is a circle", new CapsuleRecipe(1f, 0.2f, CapsuleDirection2D.Vertical), new(0, 0), new CircleRecipe(0.1f), new(0, 0.59f), true },

        { "circle at a triangle's slope", Triangle, new(0, 0), new CircleRecipe(0.1f), new(0.55f, 0.55f), true },
        { "circle clear of a triangle's slope", Triangle, new(0, 0), new CircleRecipe(0.1f), new(0.6f, 0.6f), false },
        { "clockwise triangle", new PolygonRecipe(0, 0, 0, 1, 1, 0), new(0, 0), new CircleRecipe(0.1f), new(0.55f, 0.55f), true },
        { "circle in the notch of an L", Ell, new(0, 0), new CircleRecipe(0.2f), new(1.5f, 1.5f), false },
        { "circle at the inner side of an L", Ell, new(0, 0), new CircleRecipe(0.2f), new(1.15f, 1.5f), true },
        { "box in the notch of an L", Ell, new(0, 0), new BoxRecipe(0.8f, 0.8f), new(1.5f, 1.5f), false },
        { "turned box poking into the notch of an L", Ell, new(0, 0), Square, new(1.6f, 1.6f, 45), true },
        { "L turned 180 degrees", Ell, new(2, 2, 180), new CircleRecipe(0.2f), new(0.5f, 0.5f), false },
        { "polygon with offset", Triangle with { Offset = new(2, 0) }, new(0, 0), new CircleRecipe(0.1f), new(2.05f, 0.05f), true },

        { "parent scale grows a circle", Unit, new(1, 0, Parent: new(0, 0, ScaleX: 2, ScaleY: 2)), Unit, new(3.4f, 0), true },
        { "parent scale grows a circle, just apart", Unit, new(1, 0, Parent: new(0, 0, ScaleX: 2, ScaleY: 2)), Unit, new(3.6f, 0), false },
        { "uneven scale gives a circle its larger axis", Unit, new(0, 0, ScaleX: 3), Unit, new(0, 1.9f), true },
        { "uneven scale gives a circle its larger axis, just apart", Unit, new(0, 0, ScaleX: 3), Unit, new(0, 2.1f), false },
        { "stretched box under a turned parent stands upright", Square, new(0, 0, ScaleX: 4, Parent: new(0, 0, 90)), new CircleRecipe(0.1f), new(0, 1.9f), true },
        { "stretched box under a turned parent is narrow", Square, new(0, 0, ScaleX: 4, Parent: new(0, 0, 90)), new CircleRecipe(0.1f), new(0.7f, 0), false },
        { "offset turns with the parent", Square with { Offset = new(2, 0) }, new(0, 0, Parent: new(5, 0, 90)), new CircleRecipe(0.2f), new(5, 2.6f), true },
        { "offset turns with the parent, old place empty", Square with { Offset = new(2, 0) }, new(0, 0, Parent: new(5, 0, 90)), new CircleRecipe(0.2f), new(7, 0), false },
        { "stretched capsule is longer, not fatter", Tall, new(0, 0, ScaleY: 2), new CircleRecipe(0.1f), new(0, 2.05f), true },
        { "stretched capsule keeps its width", Tall, new(0, 0, ScaleY: 2), new CircleRecipe(0.1f), new(0.4f, 0), false },
        { "mirrored polygon", Triangle, new(0, 0, ScaleX: -1), new CircleRecipe(0.1f), new(-0.55f, 0.55f), true },
        { "collapsed to nothing by a zero scale", Square, new(0, 0, ScaleX: 0, ScaleY: 0), new CircleRecipe(0.1f), new(0.5f, 0), false },
        { "flattened box still blocks across", Square, new(0, 0, ScaleY: 0), new CircleRecipe(0.1f), new(0, 0.05f), true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Pair_touches_only_where_the_shapes_meet(string what, ShapeRecipe first, Pose firstPose, ShapeRecipe second, Pose secondPose, bool touching)
    {
        using var physics = new PhysicsScene();
        var a = first.AddTo(firstPose.Build(physics.Scene, "a"));
        var b = second.AddTo(secondPose.Build(physics.Scene, "b"));

        // One step runs before the question, so the answer covers the shapes and poses set just
        // above.
        physics.Step();

        Assert.True(touching == physics.World.IsTouching(a, b), $"{what}: expected touching = {touching}");
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Pair_gives_the_same_answer_whichever_collider_is_older(string what, ShapeRecipe first, Pose firstPose, ShapeRecipe second, Pose secondPose, bool touching)
    {
        using var physics = new PhysicsScene();
        // Here b is created first and also passed first to IsTouching. Each shape pairing is thus
        // checked from both sides, which catches a mistake that shows in only one order.
        var b = second.AddTo(secondPose.Build(physics.Scene, "b"));
        var a = first.AddTo(firstPose.Build(physics.Scene, "a"));

        physics.Step();

        Assert.True(touching == physics.World.IsTouching(b, a), $"{what}: expected touching = {touching}");
    }
}
