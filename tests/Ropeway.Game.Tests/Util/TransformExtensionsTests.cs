/*
 * Checks the transform helpers for position, scale, rotation and children. Many tests work on a
 * child whose parent is turned or scaled, so that world and local values differ and a helper using
 * the wrong space fails. Tables of writes pair the name of a call with the vector it must leave,
 * and a switch runs the named call. The last test measures that helpers meant for every frame
 * allocate no memory.
 */
using System.Numerics;
using Ropeway.Game.Util;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Tests.Util;

public sealed class TransformExtensionsTests : IDisposable
{
    /// <summary>
    /// The largest distance allowed between two vectors, as turning through angles leaves small
    /// rounding errors.
    /// </summary>
    const float Tolerance = 1e-4f;

    readonly TestScene _scene = new();

    public void Dispose() => _scene.Dispose();

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) <= Tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Without a parent, local and world values are the same.
    /// </summary>
    Transform Root(Vector3 localPosition)
    {
        var tf = _scene.Create("tf").Transform;
        tf.LocalPosition = localPosition;
        return tf;
    }

    /// <summary>A child at world (1, 4, 1) under a parent at (1, 2, 3), turned 90 degrees and scaled by 2: local (1, 0, -1).</summary>
    Transform ChildOfTurnedScaledParent()
    {
        var parent = _scene.Create("parent");
        parent.Transform.LocalPosition = V(1, 2, 3);
        parent.Transform.LocalEulerAngles = V(0, 0, 90);
        parent.Transform.LocalScale = V(2, 2, 2);
        var child = parent.CreateChild("child").Transform;
        // The parent's scale makes this (2, 0, -2), its quarter turn (0, 2, -2), and its position
        // then puts the child at (1, 4, 1).
        child.LocalPosition = V(1, 0, -1);
        return child;
    }

    public static TheoryData<string, Vector3> WorldPositionWrites => new()
    {
        // The child stands at world (1, 4, 1); each write is checked against the world position it leaves.
        { "SetPosition(x, y, z)", V(5, 6, 7) },
        { "SetPosition(x, y)", V(5, 6, 1) },
        { "SetPosition(pos)", V(5, 6, 7) },
        { "SetPosition2D", V(5, 6, 1) },
        { "SetPositionX", V(5, 4, 1) },
        { "SetPositionY", V(1, 6, 1) },
    };

    [Theory]
    [MemberData(nameof(WorldPositionWrites))]
    public void Position_writes_are_in_world_space_and_the_planar_ones_keep_world_z(string write, Vector3 expectedWorld)
    {
        var tf = ChildOfTurnedScaledParent();

        // A name without a case would leave the child at (1, 4, 1), which no row expects.
        switch (write)
        {
            case "SetPosition(x, y, z)": tf.SetPosition(5, 6, 7); break;
            case "SetPosition(x, y)": tf.SetPosition(5, 6); break;
            case "SetPosition(pos)": tf.SetPosition(V(5, 6, 7)); break;
            case "SetPosition2D": tf.SetPosition2D(new Vector2(5, 6)); break;
            case "SetPositionX": tf.SetPositionX(5); break;
            case "SetPositionY": tf.SetPositionY(6); break;
        }

        AssertClose(expectedWorld, tf.GetPosition());
        Assert.Equal(expectedWorld.X, tf.GetPositionX(), 4);
        Assert.Equal(expectedWorld.Y, tf.GetPositionY(), 4);
    }

    [Fact]
    public void Local_position_reads_and_writes_are_relative_to_the_parent()
    {
        var tf = ChildOfTurnedScaledParent();

        AssertClose(V(1, 0, -1), tf.GetLocalPos());
        Assert.Equal(1f, tf.GetLocalPosX(), 4);
        Assert.Equal(0f, tf.GetLocalPosY(), 4);

        // Each write builds on the one before, so the axes it doesn't name must keep what they
        // had.
        tf.SetLocalPosY(2);
        AssertClose(V(1, 2, -1), tf.GetLocalPos());
        tf.SetLocalPosZ(3);
        AssertClose(V(1, 2, 3), tf.GetLocalPos());
        // The parent doubles this to (0, 0, 2), the turn about z leaves it alone, and adding (1,
        // 2, 3) gives world (1, 2, 5).
        tf.SetLocalPos(V(0, 0, 1));
        AssertClose(V(1, 2, 5), tf.GetPosition());
    }

    /// <summary>
    /// With two flags, SetScale negates the present scale and doesn't set a fixed sign, so it acts
    /// as a toggle: a second call with the same flags undoes the first.
    /// </summary>
    [Theory]
    [InlineData(true, false, -2, 3)]
    [InlineData(false, true, 2, -3)]
    [InlineData(true, true, -2, -3)]
    [InlineData(false, false, 2, 3)]
    public void Flipping_negates_the_chosen_axes_and_flipping_again_restores_the_scale(bool flipX, bool flipY, float x, float y)
    {
        var tf = Root(Vector3.Zero);
        tf.LocalScale = V(2, 3, 1);

        tf.SetScale(flipX, flipY);
        AssertClose(V(x, y, 1), tf.GetScale());

        tf.SetScale(flipX, flipY);
        AssertClose(V(2, 3, 1), tf.GetScale());
    }

    public static TheoryData<string, Vector3> ScaleWrites => new()
    {
        // Every write starts from a local scale of (1, 1, 7).
        { "SetScale(4, 5)", V(4, 5, 1) },
        { "SetScale(4, 5, 6)", V(4, 5, 6) },
        { "SetScale(3)", V(3, 3, 3) },
        { "SetScale(vector)", V(-1, 2, 3) },
        { "SetScaleX", V(4, 1, 7) },
        { "SetScaleY", V(1, 5, 7) },
    };

    [Theory]
    [MemberData(nameof(ScaleWrites))]
    public void Scale_writes_set_the_local_scale_even_under_a_scaled_parent(string write, Vector3 expectedLocal)
    {
        var tf = ChildOfTurnedScaledParent();
        // The 7 shows what happens to z: the call with two numbers resets it to 1, while those for
        // a single axis keep it.
        tf.LocalScale = V(1, 1, 7);

        switch (write)
        {
            case "SetScale(4, 5)": tf.SetScale(4, 5); break;
            case "SetScale(4, 5, 6)": tf.SetScale(4, 5, 6); break;
            case "SetScale(3)": tf.SetScale(3); break;
            case "SetScale(vector)": tf.SetScale(V(-1, 2, 3)); break;
            case "SetScaleX": tf.SetScaleX(4); break;
            case "SetScaleY": tf.SetScaleY(5); break;
        }

        AssertClose(expectedLocal, tf.GetScale());
        Assert.Equal(expectedLocal.X, tf.GetScaleX());
        Assert.Equal(expectedLocal.Y, tf.GetScaleY());
        // The parent's scale of 2 is uniform, so its turn mixes nothing and the world scale is
        // just twice the local one.
        AssertClose(expectedLocal * 2, tf.LossyScale);
    }

    /// <summary>
    /// The range includes -180 but not 180: 180 and 540 both give -180, while 179.99 stays as it
    /// is. 405 loses one full turn and gives 45.
    /// </summary>
    [Theory]
    [InlineData(270, -90)]
    [InlineData(180, -180)]
    [InlineData(179.5f, 179.5f)]
    [InlineData(0, 0)]
    [InlineData(-30, -30)]
    [InlineData(405, 45)]
    [InlineData(-180, -180)]
    [InlineData(540, -180)]
    [InlineData(179.99f, 179.99f)]
    public void GetRotation2D_brings_the_turn_into_minus_180_to_180(float written, float expected)
    {
        var tf = Root(Vector3.Zero);
        tf.LocalEulerAngles = V(0, 0, written);

        Assert.Equal(expected, tf.GetRotation2D(), 3);
        Assert.Equal(expected, tf.GetRotation2D(Space.Self), 3);
    }

    [Fact]
    public void GetRotation2D_reads_the_world_or_the_local_turn()
    {
        // Two turns of 100 add up to 200 in the world, which is brought to -160, while the local
        // turn stays 100. Without an argument the world is read.
        var parent = _scene.Create("parent");
        parent.Transform.LocalEulerAngles = V(0, 0, 100);
        var tf = parent.CreateChild("child").Transform;
        tf.LocalEulerAngles = V(0, 0, 100);

        Assert.Equal(-160f, tf.GetRotation2D(), 3);
        Assert.Equal(-160f, tf.GetRotation2D(Space.World), 3);
        Assert.Equal(100f, tf.GetRotation2D(Space.Self), 3);
    }

    /// <summary>
    /// The parent is turned by 50. A world turn of 30 needs a local one of -20, read as 340, and a
    /// local turn of 30 gives 80 in the world.
    /// </summary>
    [Theory]
    [InlineData(Space.World, 30, 340)]
    [InlineData(Space.Self, 80, 30)]
    public void SetRotation2D_clears_x_and_y_and_writes_the_chosen_space(Space space, float worldZ, float localZ)
    {
        var parent = _scene.Create("parent");
        parent.Transform.LocalEulerAngles = V(0, 0, 50);
        var tf = parent.CreateChild("child").Transform;
        // This tilt about x and y must be gone afterwards.
        tf.LocalEulerAngles = V(10, 20, 0);

        tf.SetRotation2D(30, space);

        AssertClose(V(0, 0, worldZ), tf.GetRotation());
        AssertClose(V(0, 0, localZ), tf.LocalEulerAngles);
    }

    [Fact]
    public void SetRotation2D_on_a_tilted_root_leaves_only_the_turn()
    {
        var tf = Root(Vector3.Zero);
        tf.LocalEulerAngles = V(10, 20, 0);

        tf.SetRotation2D(30);

        AssertClose(V(0, 0, 30), tf.GetRotation());
    }

    [Theory]
    [InlineData(Space.World)]
    [InlineData(Space.Self)]
    public void SetRotation_writes_Euler_angles_to_the_chosen_space(Space space)
    {
        // The turned parent makes the two spaces differ, so angles written to the wrong one would
        // not read back as rot.
        var parent = _scene.Create("parent");
        parent.Transform.LocalEulerAngles = V(0, 0, 90);
        var tf = parent.CreateChild("child").Transform;
        var rot = V(10, 20, 30);

        tf.SetRotation(rot, space);

        AssertClose(rot, space == Space.World ? tf.GetRotation() : tf.LocalEulerAngles);
    }

    [Fact]
    public void GetRotation_reads_each_world_angle_in_0_to_360()
    {
        var tf = Root(Vector3.Zero);
        // Negative angles come back with a full turn added, -10 as 350, unlike the signed result
        // of GetRotation2D.
        tf.LocalEulerAngles = V(-10, -20, -30);

        AssertClose(V(350, 340, 330), tf.GetRotation());
    }

    [Fact]
    public void An_undefined_space_is_refused()
    {
        var tf = Root(Vector3.Zero);

        // C# lets any integer be cast to an enum, so the helpers have to reject values outside it
        // themselves.
        Assert.Throws<ArgumentOutOfRangeException>(() => tf.SetRotation2D(30, (Space)2));
        Assert.Throws<ArgumentOutOfRangeException>(() => tf.GetRotation2D((Space)(-1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => tf.SetRotation(Vector3.Zero, (Space)7));
    }

    [Fact]
    public void GetChilds_lists_the_direct_children_in_order_in_a_new_list()
    {
        var parent = _scene.Create("parent");
        var c0 = parent.CreateChild("c0").Transform;
        var c1 = parent.CreateChild("c1").Transform;
        var c2 = parent.CreateChild("c2").Transform;
        // Must not be listed, as it is not a direct child.
        c1.SceneObject.CreateChild("grandchild");
        // Makes the sibling order c2, c0, c1, which differs from the order of creation.
        c2.SetAsFirstSibling();

        var children = parent.Transform.GetChilds();
        // Empties only the returned list; the calls below must still find all three children.
        children.Clear();

        Assert.Equal([c2, c0, c1], parent.Transform.GetChilds());
        Assert.NotSame(parent.Transform.GetChilds(), parent.Transform.GetChilds());
        Assert.Empty(c0.GetChilds());
    }

    [Fact]
    public void Per_frame_moves_and_turns_allocate_nothing()
    {
        var tf = ChildOfTurnedScaledParent();
        void Frame(int i)
        {
            tf.SetPosition2D(new Vector2(i, -i));
            tf.SetPositionX(i * 0.5f);
            tf.SetPositionY(i * 0.25f);
            tf.SetPosition(i, i);
            tf.SetLocalPos(V(i, 0, 0));
            tf.SetRotation2D(i);
            tf.SetScale(true, false);
            // Adds the getters up into a discard so that their reads are measured too.
            _ = tf.GetRotation2D() + tf.GetPositionX() + tf.GetLocalPosY();
        }

        // A first call outside the measurement takes any one-time costs, so that only repeated
        // ones are counted.
        Frame(0);
        // Counts this thread's allocations alone, so tests running beside this one don't disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
            Frame(i);

        // Expects exactly zero over 1000 frames; even one small object per frame would add up to
        // thousands of bytes.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
