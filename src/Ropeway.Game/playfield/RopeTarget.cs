using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Util;
using Ropeway.Platform.Physics;
using Ropeway.Platform.Scene;
using EngineCamera = Ropeway.Platform.Camera.Camera;

namespace Ropeway.Game.Playfield;

/// <summary>
/// The free end of the rope: dragged by the finger, kept on screen, pushed out of walls, and
/// snapped onto the landing point, which makes the rope ready.
/// </summary>
/// <remarks>
/// While dragged, the target is put at the finger plus the offset it had from the finger at the
/// press, then kept on screen and out of walls from there, every frame afresh: a wall brushed
/// on the way leaves no trace, and once the finger is clear of it the end is under the finger
/// again. The screen limits are those of the camera as it is now, taken again whenever the
/// camera is framed anew (a window resized on the desktop).
/// </remarks>
public sealed class RopeTarget : Component
{
    const float AvoidStep = 0.1f;

    // Kept between the end and a wall it was pushed out of, so the push leaves no contact behind.
    const float WallSkin = 0.01f;

    // Pushing out of one rock can push into the next one beside it; a few rounds settle it.
    const int WallRounds = 4;

    /// <summary>True when the target lands on the landing point, false when it leaves it.</summary>
    [field: ThreadStatic]
    public static event Action<bool>? onReady;

    public bool isActive;

    public float radius;

    public Vector3 lastPointDrag;

    public float heightLimit;

    public float widthLimit;

    public float distanceAvoid;

    /// <summary>The target's place less the finger's, taken at the press and kept for the whole drag.</summary>
    public Vector3 offsetDrag;

    /// <summary>The centre of the box the limits describe: the camera's position when they were taken.</summary>
    public Vector2 limitCentre;

    // Lives from press to press, like the query's own scratch space.
    readonly Collider2D?[] results = new Collider2D?[3];

    readonly Collider2D?[] _walls = new Collider2D?[8];

    // The camera the limits were taken from, as it stood then.
    float _limitSize = float.NaN;
    float _limitAspect;
    Vector3 _limitCamera;

    protected override void Awake()
    {
        InputController.doMouseDown += DoMouseDown;
        InputController.doMouseDrag += DoMouseDrag;
        InputController.doMouseUp += DoMouseUp;
    }

    protected override void Start()
    {
        radius = GetComponent<CircleCollider2D>()?.radius ?? 0f;
        FollowCamera();
    }

    protected override void Update() => FollowCamera();

    /// <summary>Takes the limits again when the camera has been framed anew since they were taken.</summary>
    void FollowCamera()
    {
        var camera = EngineCamera.MainOf(Engine);
        if (camera == null)
            return;
        var at = camera.Transform.Position;
        if (camera.orthographicSize == _limitSize && camera.Aspect == _limitAspect && at == _limitCamera)
            return;
        // The first limits may come before the level has framed the camera: they move nothing.
        bool reframed = !float.IsNaN(_limitSize);
        _limitSize = camera.orthographicSize;
        _limitAspect = camera.Aspect;
        _limitCamera = at;
        heightLimit = ScreenUtils.GetHeight(camera) * 0.5f - radius;
        widthLimit = ScreenUtils.GetWidth(camera) * 0.5f - radius;
        limitCentre = new Vector2(at.X, at.Y);
        // A resting end the new frame leaves outside comes back into view.
        if (!reframed)
            return;
        var p = Transform.Position;
        var kept = Clamp(new Vector2(p.X, p.Y));
        if (kept.X != p.X || kept.Y != p.Y)
            Transform.SetPosition2D(kept);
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
            var p = Transform.Position;
            offsetDrag = new Vector3(p.X - pointStart.X, p.Y - pointStart.Y, 0f);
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
        FollowCamera();
        lastPointDrag = pointDrag;
        // From the finger every time, never from where the last frame left the end.
        var p = Clamp(new Vector2(pointDrag.X + offsetDrag.X, pointDrag.Y + offsetDrag.Y));
        for (int round = 0; round < WallRounds; round++)
        {
            var before = p;
            p = Clamp(OutOfWalls(p));
            if (p == before)
                break;
        }

        Transform.SetPosition2D(OutOfWalls(p));
    }

    void DoMouseUp(Vector3 pointEnd)
    {
        if (isActive)
            GameEvents.For(Engine).RaiseRopeReleased(Transform.Position);
        isActive = false;
    }

    /// <summary>Keeps a point inside the limits, a box around the camera.</summary>
    Vector2 Clamp(Vector2 p)
    {
        // A screen narrower than the end itself pins it to the middle.
        float w = MathF.Max(widthLimit, 0f), h = MathF.Max(heightLimit, 0f);
        return new Vector2(
            Math.Clamp(p.X, limitCentre.X - w, limitCentre.X + w),
            Math.Clamp(p.Y, limitCentre.Y - h, limitCentre.Y + h));
    }

    Vector2 OutOfWalls(Vector2 p)
    {
        Array.Clear(_walls);
        int found = Engine.Physics.OverlapCircle(p, radius, _walls);
        for (int i = 0; i < found && i < _walls.Length; i++)
        {
            var wall = _walls[i];
            if (wall != null && wall.SceneObject != SceneObject && wall.CompareTag(Flow.Tag.Wall))
                p = wall.PushOut(p, radius + WallSkin);
        }

        return p;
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
        else if (other.CompareTag(Flow.Tag.Wall) && !isActive)
        {
            AvoidCollider(other);
        }
    }

    // While dragged the end is kept out of walls by the drag itself; a push here would fight it.
    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (other.CompareTag(Flow.Tag.Wall) && !isActive)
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
