using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Platform.Input;
using Ropeway.Platform.Physics;
using Ropeway.Platform.Scene;
using Ropeway.Platform.UI;
using EngineCamera = Ropeway.Platform.Camera.Camera;

namespace Ropeway.Game.Playfield;

/// <summary>
/// The only reader of the touch screen: turns the first finger into world-space press, drag and
/// release events for the play field, skipping presses that land on the user interface.
/// </summary>
public sealed class InputController : Singleton<InputController>
{
    const float AboutEqualSquared = 1e-10f;

    /// <summary>Scene data; without one the main camera converts screen points.</summary>
    public EngineCamera? _camera;

    /// <summary>(0, 0, 0) while no press is in progress.</summary>
    public Vector3 pointStart;

    public Vector3 pointDrag;

    public Vector3 pointEnd;

    // The press events, like the rest of the class-level state, belong to this thread's game.
    [field: ThreadStatic]
    public static event Action<Vector3>? doMouseDown;

    /// <summary>Press point and current point.</summary>
    [field: ThreadStatic]
    public static event Action<Vector3, Vector3>? doMouseDrag;

    [field: ThreadStatic]
    public static event Action<Vector3>? doMouseUp;

    readonly Collider2D?[] results = new Collider2D?[1];

    protected override void Update() => ProcessForMobile();

    public void ProcessForMobile()
    {
        var pointer = Engine.Pointer;
        if (pointer.touchCount == 0)
            return;
        var touch = pointer.GetTouch(0);
        switch (touch.phase)
        {
            case TouchPhase.Began:
                if (!EventSystem.IsPointerOverGameObject(touch.fingerId))
                    MouseDown(touch.position);
                break;
            case TouchPhase.Moved:
                if (pointStart != Vector3.Zero)
                    MouseDrag(touch.position);
                break;
            case TouchPhase.Ended:
                if (pointStart != Vector3.Zero)
                    MouseUp(touch.position);
                break;
        }
    }

    /// <summary>The mouse path; the frame runs the touch path, which the mouse drives as finger 0.</summary>
    public void ProcessForEditor()
    {
        var pointer = Engine.Pointer;
        var screen = pointer.ScreenPosition;
        if (pointer.GetMouseButtonDown(0) && !EventSystem.IsPointerOverGameObject())
            MouseDown(screen);
        if (pointer.GetMouseButton(0) && pointStart != Vector3.Zero)
            MouseDrag(screen);
        if (pointer.GetMouseButtonUp(0) && pointStart != Vector3.Zero)
            MouseUp(screen);
    }

    /// <summary>Whether any 2D collider, trigger or not, lies under the world point.</summary>
    public bool OverCollider(Vector3 position)
    {
        results[0] = null;
        return Engine.Physics.OverlapPoint(new Vector2(position.X, position.Y), results) > 0;
    }

    void MouseDown(Vector2 screen)
    {
        pointStart = ToWorld(screen);
        doMouseDown?.Invoke(pointStart);
    }

    void MouseDrag(Vector2 screen)
    {
        var p = ToWorld(screen);
        if (AboutEqual(p, pointDrag))
            return;
        pointDrag = p;
        if (!AboutEqual(pointDrag, pointStart))
            doMouseDrag?.Invoke(pointStart, pointDrag);
    }

    void MouseUp(Vector2 screen)
    {
        pointStart = Vector3.Zero;
        if (doMouseUp == null)
            return;
        pointEnd = ToWorld(screen);
        doMouseUp(pointEnd);
    }

    Vector3 ToWorld(Vector2 screen)
    {
        var camera = _camera ?? EngineCamera.MainOf(Engine);
        if (camera == null)
            return Vector3.Zero;
        var w = camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector3(w.X, w.Y, 0f);
    }

    static bool AboutEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < AboutEqualSquared;
}
