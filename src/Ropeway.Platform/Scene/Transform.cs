/*
 * Keeps a tree of parent and child links in which each node stores local position, rotation and
 * scale, and works out world values only when they are read. Changing a local value or the parent
 * marks the node and its descendants dirty; the next world read goes through Refresh, which brings
 * the ancestors up to date first and then caches the result. World setters convert their value
 * into the parent's space and store it as a local one. Nodes without a parent take their sibling
 * order from the scene's root list instead of a child list.
 */
using System.Numerics;

namespace Ropeway.Platform.Scene;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are
/// derived on demand and cached until the transform or one of its ancestors moves.
/// </summary>
public sealed class Transform
{
    /// <summary>
    /// List order is sibling order, which the sibling index methods read and change.
    /// </summary>
    readonly List<Transform> _children = [];
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    // Invariant: a dirty transform has only dirty descendants, so marking can stop early.
    bool _dirty = true;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null)
                t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalizing keeps rounding errors from building up when rotations are multiplied
            // again and again.
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Euler angles in degrees, z applied first, then x, then y; read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerAngles.FromQuaternion(_localRotation);
        set => LocalRotation = EulerAngles.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }
        // The world point is stored as a local one, so the object follows its parent afterwards.
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        // Solves parent * local = world for local; the LocalRotation setter then normalizes it and
        // marks the subtree.
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAnglesWorld
    {
        get => EulerAngles.FromQuaternion(Rotation);
        set => Rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>World scale as the product of local scales; exact unless a rotated parent is scaled unevenly.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var scale = _localScale;
            for (var p = Parent; p != null; p = p.Parent)
                scale *= p._localScale;
            return scale;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // A zero scale has no inverse; such an object collapses every point onto its origin.
        if (!Matrix4x4.Invert(LocalToWorld, out var inverse))
            return Vector3.Zero;
        return Vector3.Transform(world, inverse);
    }

    /// <summary>
    /// Applies rotation only, so position and scale leave a direction's length and heading alone.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 Right => TransformDirection(Vector3.UnitX);

    public Vector3 Up => TransformDirection(Vector3.UnitY);

    public int GetSiblingIndex()
    {
        if (Parent != null)
            return Parent._children.IndexOf(this);
        return SceneObject.Scene.RootIndexOf(SceneObject);
    }

    public void SetSiblingIndex(int index)
    {
        var list = Parent?._children;
        if (list == null)
        {
            SceneObject.Scene.MoveRoot(SceneObject, index);
            return;
        }

        // Removal comes first, so the index counts the remaining siblings: moving A to 2 in [A, B,
        // C] leaves [B, C], then gives [B, C, A]. The clamp turns int.MaxValue into an append.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as its own child; SetParent relies on
        // that to refuse parenting an object to itself.
        for (var t = this; t != null; t = t.Parent)
        {
            if (t == other)
                return true;
        }

        return false;
    }

    /// <summary>Moves this transform under <paramref name="parent"/> (null: to the scene root).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
            return;
        if (parent != null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant '{parent.SceneObject.Name}'.");
        if (parent != null && parent.SceneObject.Scene != SceneObject.Scene)
            throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under '{parent.SceneObject.Name}' of another scene.");

        // World values and the active state must be read before relinking, since they all depend
        // on the old ancestors.
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;

        if (Parent != null)
            Parent._children.Remove(this);
        else
            SceneObject.Scene.RemoveRoot(SceneObject);

        Parent = parent;
        if (parent != null)
            parent._children.Add(this);
        else
            SceneObject.Scene.AddRoot(SceneObject);

        if (worldPositionStays)
        {
            // Local values are rebuilt against the new parent so the object stays put; without
            // worldPositionStays the old local values simply apply there. The fields are set
            // directly because the single MarkDirty below covers them all.
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
            _localRotation = parent == null ? worldRotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
            _localPosition = parent == null ? worldPosition : parent.InverseTransformPoint(worldPosition);
        }

        MarkDirty();
        SceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>
    /// A world scale of 6 under a parent scale of 2 gives 3; under a parent scale of 0 no quotient
    /// exists, so 6 is kept.
    /// </summary>
    static float SafeDivide(float a, float b) => b == 0f ? a : a / b;

    internal void DetachFromParentForDestroy()
    {
        if (Parent != null)
            Parent._children.Remove(this);
        Parent = null;
    }

    void MarkDirty()
    {
        // Descendants of a dirty node are already dirty, so the walk can end here and repeated
        // setters stay cheap.
        if (_dirty)
            return;
        _dirty = true;
        foreach (var child in _children)
            child.MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty)
            return;
        // Vectors are rows here, so the leftmost matrix applies first: scale, then rotate, then
        // move. Another order would scale or turn the offset too.
        var local = Matrix4x4.CreateScale(_localScale)
            * Matrix4x4.CreateFromQuaternion(_localRotation)
            * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes it first, so a clean node never sits under a
            // dirty one. A local x of 1 under an unrotated parent at x 10 with scale 2 lands at
            // 12.
            _localToWorld = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }

        _dirty = false;
    }
}
