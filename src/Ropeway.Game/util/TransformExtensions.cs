using System.Numerics;
using Ropeway.Platform.Pool;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Tweens;

namespace Ropeway.Game.Util;

/// <summary>Which rotation a helper reads or writes: the world one, or the one relative to the parent.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}

/// <summary>
/// Single-axis reads and writes of a transform. A position without qualifier is the world
/// position; a scale is always the local scale.
/// </summary>
public static class TransformExtensions
{
    // The same noise margin the engine uses when it snaps angles near 0 and 360.
    const float HalfTurnNoise = 5e-4f;

    public static Vector3 GetPosition(this Transform tf) => tf.Position;

    public static float GetPositionX(this Transform tf) => tf.Position.X;

    public static float GetPositionY(this Transform tf) => tf.Position.Y;

    public static void SetPosition(this Transform tf, float x, float y, float z) => tf.Position = new Vector3(x, y, z);

    /// <summary>Moves in the plane, keeping the world z (the drawing depth).</summary>
    public static void SetPosition(this Transform obj, float x, float y) => obj.Position = new Vector3(x, y, obj.Position.Z);

    public static void SetPosition(this Transform tf, Vector3 pos) => tf.Position = pos;

    /// <summary>Moves in the plane, keeping the world z (the drawing depth).</summary>
    public static void SetPosition2D(this Transform obj, Vector2 position) =>
        obj.Position = new Vector3(position.X, position.Y, obj.Position.Z);

    public static void SetPositionX(this Transform tf, float x)
    {
        var p = tf.Position;
        tf.Position = new Vector3(x, p.Y, p.Z);
    }

    public static void SetPositionY(this Transform tf, float y)
    {
        var p = tf.Position;
        tf.Position = new Vector3(p.X, y, p.Z);
    }

    public static Vector3 GetLocalPos(this Transform tf) => tf.LocalPosition;

    public static float GetLocalPosX(this Transform tf) => tf.LocalPosition.X;

    public static float GetLocalPosY(this Transform tf) => tf.LocalPosition.Y;

    public static void SetLocalPos(this Transform tf, Vector3 pos) => tf.LocalPosition = pos;

    public static void SetLocalPosY(this Transform tf, float y)
    {
        var p = tf.LocalPosition;
        tf.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    public static void SetLocalPosZ(this Transform tf, float z)
    {
        var p = tf.LocalPosition;
        tf.LocalPosition = new Vector3(p.X, p.Y, z);
    }

    public static Vector3 GetScale(this Transform tf) => tf.LocalScale;

    public static float GetScaleX(this Transform tf) => tf.LocalScale.X;

    public static float GetScaleY(this Transform tf) => tf.LocalScale.Y;

    public static void SetScale(this Transform tf, float scale) => tf.LocalScale = new Vector3(scale, scale, scale);

    public static void SetScale(this Transform tf, Vector3 scale) => tf.LocalScale = scale;

    /// <summary>A flat scale: z becomes 1 whatever it was.</summary>
    public static void SetScale(this Transform tf, float x, float y) => tf.LocalScale = new Vector3(x, y, 1f);

    public static void SetScale(this Transform tf, float x, float y, float z) => tf.LocalScale = new Vector3(x, y, z);

    /// <summary>Mirrors the chosen axes: the current sign is negated, so the same call twice restores the scale.</summary>
    public static void SetScale(this Transform obj, bool flipX, bool flipY)
    {
        var s = obj.LocalScale;
        obj.LocalScale = new Vector3(flipX ? -s.X : s.X, flipY ? -s.Y : s.Y, s.Z);
    }

    public static void SetScaleX(this Transform tf, float x)
    {
        var s = tf.LocalScale;
        tf.LocalScale = new Vector3(x, s.Y, s.Z);
    }

    public static void SetScaleY(this Transform tf, float y)
    {
        var s = tf.LocalScale;
        tf.LocalScale = new Vector3(s.X, y, s.Z);
    }

    /// <summary>Euler angles of the world rotation, each in [0, 360).</summary>
    public static Vector3 GetRotation(this Transform tf) => tf.EulerAnglesWorld;

    public static void SetRotation(this Transform tf, Vector3 rot, Space space = Space.World) =>
        Write(tf, EulerAngles.ToQuaternion(rot), space);

    /// <summary>The turn in the plane, in [-180, 180).</summary>
    public static float GetRotation2D(this Transform tf, Space space = Space.World)
    {
        float z = space switch
        {
            Space.World => tf.EulerAnglesWorld.Z,
            Space.Self => tf.LocalEulerAngles.Z,
            _ => throw UnknownSpace(space),
        };
        // A half turn reads back a hair either side of 180 depending on how it was written; it is -180 either way.
        if (MathF.Abs(z - 180f) < HalfTurnNoise)
            return -180f;
        return z >= 180f ? z - 360f : z;
    }

    /// <summary>Turns in the plane only: any x and y rotation is cleared.</summary>
    public static void SetRotation2D(this Transform tf, float rot, Space space = Space.World) =>
        Write(tf, EulerAngles.ToQuaternion(new Vector3(0f, 0f, rot)), space);

    /// <summary>A new list of the direct children, in child order.</summary>
    public static List<Transform> GetChilds(this Transform transform)
    {
        var children = new List<Transform>(transform.ChildCount);
        for (int i = 0; i < transform.ChildCount; i++)
            children.Add(transform.GetChild(i));
        return children;
    }

    /// <summary>
    /// Empties the transform of its children, last child first: copies made by the pool go back
    /// to it, anything else is destroyed. Returns the same transform.
    /// </summary>
    /// <remarks>There is no level editor that would want the children destroyed on the spot, so this always recycles.</remarks>
    public static Transform ClearChild(this Transform transform) => transform.RecycleChild();

    /// <summary>Hands every child to the object pool, last child first (each one leaves the list as it goes).</summary>
    public static Transform RecycleChild(this Transform transform)
    {
        var pool = ObjectPool.For(transform.SceneObject.Scene);
        for (int i = transform.ChildCount - 1; i >= 0; i--)
            pool.Recycle(transform.GetChild(i).SceneObject);
        return transform;
    }

    /// <summary>A hop along an arc to <paramref name="targetPosition"/>: even in x, up to a peak and down in y.</summary>
    public static void JumpTo(this Transform tf, Vector2 targetPosition, float time)
    {
        var tweens = tf.SceneObject.Scene.Engine.Tweens;
        var p = tf.Position;
        float d = Vector2.Distance(new Vector2(p.X, p.Y), targetPosition);
        float peak = MathF.Max(p.Y, targetPosition.Y) + 0.5f * d;

        tweens.MoveX(tf, targetPosition.X, time).SetEase(Ease.Linear);
        tweens.MoveY(tf, peak, 0.5f * time).SetEase(Ease.OutQuad)
            .OnComplete(() => tweens.MoveY(tf, targetPosition.Y, 0.5f * time).SetEase(Ease.InQuad));
    }

    /// <summary>
    /// Shows the object at <paramref name="from"/>, moves it to <paramref name="to1"/>, waits in real
    /// time, moves it on to <paramref name="to2"/> and hides it. Every point is placed at z = 0.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A time is negative or not a number; nothing has moved.</exception>
    public static void DoMove(this Transform tf, Vector2 from, Vector2 to1, float timeMove1, float timeDelay, Vector2 to2, float timeMove2)
    {
        // Checked here, not where each step starts: a later step refusing its time would fail
        // inside the previous step's completion and leave the object stuck half way.
        EnsureDuration(timeMove1, nameof(timeMove1));
        EnsureDuration(timeDelay, nameof(timeDelay));
        EnsureDuration(timeMove2, nameof(timeMove2));
        var tweens = tf.SceneObject.Scene.Engine.Tweens;
        tf.Position = new Vector3(from, 0f);
        tf.SceneObject.SetActive(true);
        tweens.Move(tf, new Vector3(to1, 0f), timeMove1).OnComplete(() =>
            tweens.DelayedCall(timeDelay, () =>
                tweens.Move(tf, new Vector3(to2, 0f), timeMove2).OnComplete(() => tf.SceneObject.SetActive(false)),
                realTime: true));
    }

    static void EnsureDuration(float seconds, string name)
    {
        if (!(seconds >= 0f) || float.IsPositiveInfinity(seconds))
            throw new ArgumentOutOfRangeException(name, seconds, "A time must be a finite number of seconds, 0 or more.");
    }

    static void Write(Transform tf, Quaternion rotation, Space space)
    {
        switch (space)
        {
            case Space.World:
                tf.Rotation = rotation;
                break;
            case Space.Self:
                tf.LocalRotation = rotation;
                break;
            default:
                throw UnknownSpace(space);
        }
    }

    static ArgumentOutOfRangeException UnknownSpace(Space space) =>
        new(nameof(space), space, "Space must be World (0) or Self (1).");
}
