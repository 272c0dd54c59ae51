/*
 * Checks how scene transforms combine local poses into world poses, how Euler angles convert to
 * and from quaternions, and how siblings are ordered. The tests build small hierarchies through
 * Create, set local or world values, then read back the other side and compare within a tolerance,
 * because the values pass through float rotations. The expected numbers are worked out by hand,
 * not taken from the code under test. Angles are in degrees, and many cases use quarter turns so
 * the results stay easy to follow.
 */
using System.Numerics;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.Tests.Scene;

public sealed class TransformTests
{
    const float Tolerance = 1e-4f;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no test sees another's
    /// objects. The root order test depends on this: it expects its three objects to have indexes
    /// 0, 1 and 2.
    /// </summary>
    readonly Engine _engine = new(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "ropeway-transform-tests") });

    Transform Create(string name) => _engine.Scene.CreateObject(name).Transform;

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// The tolerance is an absolute distance between the two points, not a limit per component.
    /// </summary>
    static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = Tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>Compares where the two rotations send the axes: 1e-3 is about 0.06 degrees.</summary>
    static void AssertSameRotation(Quaternion expected, Quaternion actual)
    {
        // Axes are compared because a quaternion and its negation have different components but
        // turn everything the same way.
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            AssertClose(Vector3.Transform(axis, expected), Vector3.Transform(axis, actual), 1e-3f);
    }

    /// <summary>
    /// In the last row the local (1, 0, -1) doubles to (2, 0, -2), half a turn about Z makes it
    /// (-2, 0, -2), and adding the parent's (5, 0, 0) gives (3, 0, -2). No scale here is zero,
    /// since the theory also runs each row backwards and a zero scale has no inverse.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3> ChildWorldPositions => new()
    {
        // parent position, parent Euler angles, parent scale, child local position, child world position
        { V(1, 2, 3), V(0, 0, 0), V(1, 1, 1), V(1, 1, 1), V(2, 3, 4) },
        { V(0, 0, 0), V(0, 0, 0), V(2, 3, 4), V(1, 1, 1), V(2, 3, 4) },
        { V(1, 2, 3), V(0, 0, 90), V(1, 1, 1), V(1, 0, 0), V(1, 3, 3) },
        // scale before rotation: the local (1, 1) stretches to (2, 3), then turns to (-3, 2).
        { V(1, 2, 3), V(0, 0, 90), V(2, 3, 1), V(1, 1, 0), V(-2, 4, 3) },
        { V(0, 0, 0), V(90, 0, 0), V(1, 1, 1), V(0, 1, 0), V(0, 0, 1) },
        { V(0, 0, 0), V(0, 90, 0), V(1, 1, 1), V(1, 0, 0), V(0, 0, -1) },
        { V(5, 0, 0), V(0, 0, 180), V(2, 2, 2), V(1, 0, -1), V(3, 0, -2) },
    };

    [Theory]
    [MemberData(nameof(ChildWorldPositions))]
    public void Parent_scale_rotation_and_position_carry_a_child_into_the_world(
        Vector3 parentPosition, Vector3 parentEuler, Vector3 parentScale, Vector3 childLocal, Vector3 childWorld)
    {
        var parent = Create("parent");
        parent.LocalPosition = parentPosition;
        parent.LocalEulerAngles = parentEuler;
        parent.LocalScale = parentScale;
        var child = Create("child");
        // Passing false leaves the child's local values alone, so the parent's pose does not leak
        // into them before the local position is set.
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = childLocal;

        AssertClose(childWorld, child.Position);
        // The same mapping is asked of the parent directly. Its inverse has to take off position,
        // then rotation, then scale, the reverse of the order in which they were applied.
        AssertClose(childWorld, parent.TransformPoint(childLocal));
        AssertClose(childLocal, parent.InverseTransformPoint(childWorld));
    }

    /// <summary>
    /// The reads between the writes are part of the test. Any world value kept from an earlier read
    /// must be dropped when an ancestor changes, even when, as for the leaf, that ancestor is two
    /// levels up.
    /// </summary>
    [Fact]
    public void Moving_an_ancestor_after_a_read_moves_every_descendant()
    {
        var root = Create("root");
        var middle = Create("middle");
        var leaf = Create("leaf");
        middle.SetParent(root, worldPositionStays: false);
        leaf.SetParent(middle, worldPositionStays: false);
        leaf.LocalPosition = V(1, 0, 0);
        AssertClose(V(1, 0, 0), leaf.Position);
        AssertClose(V(0, 0, 0), middle.Position);

        root.LocalPosition = V(0, 5, 0);
        AssertClose(V(1, 5, 0), leaf.Position);

        // The root now turns the leaf's offset (1, 0, 0) to (0, 1, 0) and adds its own (0, 5, 0),
        // which gives (0, 6, 0).
        root.LocalEulerAngles = V(0, 0, 90);
        AssertClose(V(0, 6, 0), leaf.Position);
        Assert.Equal(90f, leaf.EulerAnglesWorld.Z, 3);

        // Scaling the middle object stretches the leaf's offset to 3 before the root turns it, so
        // Y becomes 5 + 3 = 8.
        middle.LocalScale = V(3, 3, 3);
        AssertClose(V(0, 8, 0), leaf.Position);
        AssertClose(V(3, 3, 3), leaf.LossyScale);
    }

    [Fact]
    public void World_position_and_rotation_setters_under_a_turned_scaled_parent_read_back_what_was_written()
    {
        var parent = Create("parent");
        parent.LocalPosition = V(1, 2, 3);
        parent.LocalEulerAngles = V(0, 0, 90);
        parent.LocalScale = V(2, 2, 2);
        var child = Create("child");
        child.SetParent(parent, worldPositionStays: false);

        child.Position = V(1, 4, 1);
        // The rotation is written after the position, so the position check below also shows that
        // turning the child does not move it.
        child.EulerAnglesWorld = V(0, 0, 30);

        AssertClose(V(1, 4, 1), child.Position);
        // The offset from the parent is (0, 2, -2). Turned back by 90 degrees it is (2, 0, -2),
        // and halved by the scale it is (1, 0, -1).
        AssertClose(V(1, 0, -1), child.LocalPosition);
        Assert.Equal(30f, child.EulerAnglesWorld.Z, 3);
        // The local angle is 30 - 90 = -60, which reads back as 300.
        Assert.Equal(300f, child.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void SetParent_keeping_the_world_pose_recomputes_the_local_one()
    {
        var parent = Create("parent");
        parent.LocalPosition = V(1, 2, 3);
        parent.LocalEulerAngles = V(0, 0, 90);
        parent.LocalScale = V(2, 2, 2);
        var child = Create("child");
        child.LocalPosition = V(1, 4, 1);
        child.LocalEulerAngles = V(0, 0, 120);
        child.LocalScale = V(4, 6, 2);

        // The local values are recomputed against the parent: the angle becomes 120 - 90 = 30 and
        // the scale (4, 6, 2) / 2 = (2, 3, 1). The parent scales evenly on all axes, so the world
        // scale can be kept exactly even though the child is turned.
        child.SetParent(parent, worldPositionStays: true);

        AssertClose(V(1, 4, 1), child.Position);
        Assert.Equal(120f, child.EulerAnglesWorld.Z, 3);
        AssertClose(V(4, 6, 2), child.LossyScale);
        AssertClose(V(1, 0, -1), child.LocalPosition);
        Assert.Equal(30f, child.LocalEulerAngles.Z, 3);
        AssertClose(V(2, 3, 1), child.LocalScale);

        // Without a parent, local and world are the same space, so the local values must return to
        // the ones first written, and the object must be listed among the roots again.
        child.SetParent(null, worldPositionStays: true);

        AssertClose(V(1, 4, 1), child.LocalPosition);
        Assert.Equal(120f, child.LocalEulerAngles.Z, 3);
        AssertClose(V(4, 6, 2), child.LocalScale);
        Assert.Contains(child.SceneObject, _engine.Scene.Roots);
    }

    [Fact]
    public void SetParent_keeping_the_local_pose_moves_the_child_with_its_new_parent()
    {
        var parent = Create("parent");
        parent.LocalPosition = V(1, 2, 3);
        parent.LocalEulerAngles = V(0, 0, 90);
        parent.LocalScale = V(2, 2, 2);
        var child = Create("child");
        child.LocalPosition = V(1, 0, -1);
        child.LocalEulerAngles = V(0, 0, 30);

        // The local pose is kept and the world pose follows from it: (1, 0, -1) doubles to (2, 0,
        // -2), turns to (0, 2, -2) and moves to (1, 4, 1), while the angles add up to 90 + 30 =
        // 120.
        child.SetParent(parent, worldPositionStays: false);

        AssertClose(V(1, 0, -1), child.LocalPosition);
        AssertClose(V(1, 4, 1), child.Position);
        Assert.Equal(120f, child.EulerAnglesWorld.Z, 3);
        AssertClose(V(2, 2, 2), child.LossyScale);
    }

    [Fact]
    public void SetParent_refuses_a_loop()
    {
        var parent = Create("parent");
        var child = Create("child");
        child.SetParent(parent);

        var error = Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        Assert.Contains("'parent'", error.Message);
        // The refusal must leave both links as they were, so the loop has to be detected before
        // anything is changed.
        Assert.Same(parent, child.Parent);
        Assert.Null(parent.Parent);
    }

    /// <summary>
    /// X stays within 90 degrees of level in these rows, because beyond that another triple names
    /// the same rotation: (100, 0, 0) equals (80, 180, 180), so the written one could not be
    /// expected back.
    /// </summary>
    public static TheoryData<Vector3, Vector3> EulerRoundTrips => new()
    {
        // written, read back
        { V(0, 0, 0), V(0, 0, 0) },
        { V(0, 0, 90), V(0, 0, 90) },
        { V(0, 0, 179.5f), V(0, 0, 179.5f) },
        { V(0, 0, 270), V(0, 0, 270) },
        { V(0, 0, -90), V(0, 0, 270) },
        { V(0, 0, 360), V(0, 0, 0) },
        { V(0, 0, 450), V(0, 0, 90) },
        { V(30, 0, 0), V(30, 0, 0) },
        { V(-30, 0, 0), V(330, 0, 0) },
        { V(0, 45, 0), V(0, 45, 0) },
        { V(0, 200, 0), V(0, 200, 0) },
        { V(10, 20, 30), V(10, 20, 30) },
        { V(-10, -20, -30), V(350, 340, 330) },
        { V(45, 135, 300), V(45, 135, 300) },
        { V(80, 10, 20), V(80, 10, 20) },
        { V(89.9f, 10, 20), V(89.9f, 10, 20) },
        { V(-89.9f, 10, 20), V(270.1f, 10, 20) },
    };

    [Theory]
    [MemberData(nameof(EulerRoundTrips))]
    public void Euler_angles_read_back_as_written_each_in_0_to_360(Vector3 written, Vector3 readBack)
    {
        var tf = Create("tf");
        tf.LocalEulerAngles = written;

        var angles = tf.LocalEulerAngles;

        // The comparison does not wrap around, so reading 359.99 where 0 is expected fails even
        // though the two angles nearly coincide.
        AssertClose(readBack, angles, 2e-3f);
        Assert.All([angles.X, angles.Y, angles.Z], a => Assert.InRange(a, 0f, 359.9999f));
    }

    /// <summary>
    /// At X = 90 or -90 the Y and Z turns share one axis, so only their combination survives: (90,
    /// 30, 40) is the same rotation as (90, -10, 0). The test therefore compares rotations, not
    /// angles. The rows just short of 90 are hard in float, where the sine of 89.98 degrees is only
    /// about one step below 1.
    /// </summary>
    [Theory]
    [InlineData(90, 30, 40)]
    [InlineData(90, 0, 0)]
    [InlineData(-90, 30, 40)]
    [InlineData(-90, 200, 10)]
    [InlineData(90, -45, 170)]
    [InlineData(89.8f, 10, 20)]
    [InlineData(-89.8f, 10, 20)]
    [InlineData(89.98f, 10, 20)]
    [InlineData(89.99f, 10, 20)]
    [InlineData(-89.995f, 200, 10)]
    [InlineData(89.999f, 10, 20)]
    public void Looking_straight_up_or_down_reads_back_angles_of_the_same_rotation(float x, float y, float z)
    {
        var written = EulerAngles.ToQuaternion(V(x, y, z));

        var readBack = EulerAngles.FromQuaternion(written);

        AssertSameRotation(written, EulerAngles.ToQuaternion(readBack));
    }

    [Theory]
    // z turns X onto Y, then x turns Y onto Z.
    [InlineData(90, 0, 90, 0, 0, 1)]
    // z turns X onto Y, which y leaves alone.
    [InlineData(0, 90, 90, 0, 1, 0)]
    // x leaves X alone, then y turns it onto -Z.
    [InlineData(90, 90, 0, 0, 0, -1)]
    public void Euler_angles_apply_z_first_then_x_then_y(float x, float y, float z, float ex, float ey, float ez)
    {
        var tf = Create("tf");
        tf.LocalEulerAngles = V(x, y, z);

        // Each row pins the order of one pair of axes. With the two turns swapped, the results
        // would be (0, 1, 0), (0, 0, -1) and (0, 1, 0).
        AssertClose(V(ex, ey, ez), tf.TransformDirection(Vector3.UnitX));
    }

    [Fact]
    public void Children_keep_their_order_and_move_by_sibling_index()
    {
        var parent = Create("parent");
        var a = Create("a");
        var b = Create("b");
        var c = Create("c");
        foreach (var child in new[] { a, b, c })
            child.SetParent(parent);

        Assert.Equal(["a", "b", "c"], ChildNames(parent));

        c.SetAsFirstSibling();
        Assert.Equal(["c", "a", "b"], ChildNames(parent));

        // An index past the end is clamped to the last place.
        c.SetSiblingIndex(99);
        Assert.Equal(["a", "b", "c"], ChildNames(parent));

        // The index is the child's final place, counted with the child itself taken out of the
        // list first.
        a.SetSiblingIndex(1);
        Assert.Equal(["b", "a", "c"], ChildNames(parent));
        Assert.Equal(1, a.GetSiblingIndex());

        // A negative index is clamped to 0, where b already stands, so the order does not change.
        b.SetSiblingIndex(-5);
        a.SetParent(null);
        Assert.Equal(["b", "c"], ChildNames(parent));
        Assert.Null(a.Parent);

        // A returning child joins at the end and does not get its old place back.
        a.SetParent(parent);
        Assert.Equal(["b", "c", "a"], ChildNames(parent));
    }

    [Fact]
    public void Root_objects_keep_their_order_and_move_by_sibling_index()
    {
        var a = Create("a");
        var b = Create("b");
        var c = Create("c");

        Assert.Equal([0, 1, 2], new[] { a.GetSiblingIndex(), b.GetSiblingIndex(), c.GetSiblingIndex() });

        // The order goes from a, b, c to c, a, b, and then to c, b, a.
        c.SetAsFirstSibling();
        a.SetAsLastSibling();

        Assert.Equal(["c", "b", "a"], _engine.Scene.Roots.Select(r => r.Name));
    }

    static string[] ChildNames(Transform parent)
    {
        var names = new string[parent.ChildCount];
        for (int i = 0; i < names.Length; i++)
            names[i] = parent.GetChild(i).SceneObject.Name;
        return names;
    }
}
