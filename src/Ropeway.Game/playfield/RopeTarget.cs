using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Util;
using Ropeway.Platform.Physics;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Playfield;

/// <summary>
/// The free end of the rope: dragged by the finger, kept on screen, pushed out of walls, and
/// snapped onto the landing point, which makes the rope ready.
/// </summary>
public sealed class RopeTarget : Component
{
    const float AvoidStep = 0.1f;

    /// <summary>True when the target lands on the landing point, false when it leaves it.</summary>
    public static event Action<bool>? onReady;

    public bool isActive;

    public float radius;

    public Vector3 lastPointDrag;

    public float heightLimit;

    public float widthLimit;

    public float distanceAvoid;

    // Lives from press to press, like the query's own scratch space.
    readonly Collider2D?[] results = new Collider2D?[3];

    protected override void Awake()
    {
        InputController.doMouseDown += DoMouseDown;
        InputController.doMouseDrag += DoMouseDrag;
        InputController.doMouseUp += DoMouseUp;
    }

    protected override void Start()
    {
        radius = GetComponent<CircleCollider2D>()?.radius ?? 0f;
        heightLimit = ScreenUtils.GetHeight() * 0.5f - radius;
        widthLimit = ScreenUtils.GetWidth() * 0.5f - radius;
    }

    protected override void OnDestroy()
    {
        InputController.doMouseDown -= DoMouseDown;
        InputController.doMouseDrag -= DoMouseDrag;
        InputController.doMouseUp -= DoMouseUp;
    }

    void DoMouseDown(Vector3 pointStart)
    {
        if (!SceneObject.ActiveInHierarchy || GameManager.instance?.IsTransfering() == true)
            return;
        // Only what this press finds counts: a leftover entry from an earlier press must not grab the target.
        Array.Clear(results);
        int found = Engine.Physics.OverlapPoint(new Vector2(pointStart.X, pointStart.Y), results);
        if (found > 0 && PressTest(results))
        {
            isActive = true;
            lastPointDrag = pointStart;
            GameEvents.For(Engine).RaiseRopeGrabbed(Transform.Position);
        }
    }

    bool PressTest(Collider2D?[] colliders)
    {
        foreach (var c in colliders)
        {
            if (c != null && c.SceneObject == SceneObject)
                return true;
        }

        return false;
    }

    void DoMouseDrag(Vector3 pointStart, Vector3 pointDrag)
    {
        if (!isActive)
            return;
        var delta = pointDrag - lastPointDrag;
        lastPointDrag = pointDrag;
        Transform.Position += delta;
        FixPositionRopeTargetInScreen();
    }

    void DoMouseUp(Vector3 pointEnd)
    {
        if (isActive)
            GameEvents.For(Engine).RaiseRopeReleased(Transform.Position);
        isActive = false;
    }

    void FixPositionRopeTargetInScreen()
    {
        var p = Transform.Position;
        if (p.Y > heightLimit)
            Transform.SetPositionY(heightLimit);
        if (p.Y < -heightLimit)
            Transform.SetPositionY(-heightLimit);
        if (p.X > widthLimit)
            Transform.SetPositionX(widthLimit);
        if (p.X < -widthLimit)
            Transform.SetPositionX(-widthLimit);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(Flow.Tag.PointEnd))
        {
            var o = other.Transform.Position;
            Transform.SetPosition2D(new Vector2(o.X, o.Y));
            isActive = false;
            GameEvents.For(Engine).RaiseRopeSnapped(Transform.Position);
            onReady?.Invoke(true);
        }
        else if (other.CompareTag(Flow.Tag.Wall))
        {
            AvoidCollider(other);
        }
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (other.CompareTag(Flow.Tag.Wall))
            AvoidCollider(other);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        distanceAvoid = 0f;
        if (other.SceneObject.CompareTag(Flow.Tag.PointEnd))
            onReady?.Invoke(false);
    }

    void AvoidCollider(Collider2D other)
    {
        distanceAvoid += AvoidStep;
        var m = (Transform.Position + lastPointDrag) * 0.5f;
        var c = other.ClosestPoint(new Vector2(m.X, m.Y));
        var o3 = other.Transform.Position;
        var o = new Vector2(o3.X, o3.Y);
        float d = Vector2.Distance(o, c);
        // The finger pulled to the wall's very origin: no ray to push along, so stay put.
        if (d <= 0f)
            return;
        var u = (c - o) / d;
        Transform.SetPosition2D(o + u * (d + radius + distanceAvoid));
    }
}
