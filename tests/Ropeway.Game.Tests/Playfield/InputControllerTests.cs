/*
 * Drives an InputController in a bare scene with a faked pointer and checks which press, drag and
 * release events come out. The constructor subscribes handlers that write the events as short
 * strings into one list, in order of arrival. Mouse plays one frame at a world position, and the
 * tests compare the whole list, so an extra event fails them as surely as a missing one.
 */
using System.Numerics;
using Ropeway.Game.Playfield;
using Ropeway.Platform.UI;
using EngineCamera = Ropeway.Platform.Camera.Camera;

namespace Ropeway.Game.Tests.Playfield;

public sealed class InputControllerTests : IDisposable
{
    readonly TestScene _scene = new();
    readonly EngineCamera _camera;
    readonly List<string> _events = [];

    public InputControllerTests()
    {
        var cameraObject = _scene.Create("Main Camera");
        cameraObject.Tag = EngineCamera.MainCameraTag;
        _camera = cameraObject.AddComponent<EngineCamera>();
        // The fixed surface decides how world points map to pixels; the button test gives the UI
        // the same 1280 by 720.
        _camera.SetSurface(1280, 720);
        _scene.Create("Input").AddComponent<InputController>();
        InputController.doMouseDown += OnDown;
        InputController.doMouseDrag += OnDrag;
        InputController.doMouseUp += OnUp;
    }

    public void Dispose()
    {
        // The events are static and outlive the test, so handlers left on would keep this instance
        // reachable and go on being called during later tests.
        InputController.doMouseDown -= OnDown;
        InputController.doMouseDrag -= OnDrag;
        InputController.doMouseUp -= OnUp;
        _scene.Dispose();
    }

    void OnDown(Vector3 p) => _events.Add($"down {p.X:0.###},{p.Y:0.###}");

    void OnDrag(Vector3 start, Vector3 p) => _events.Add($"drag {start.X:0.###},{start.Y:0.###} {p.X:0.###},{p.Y:0.###}");

    void OnUp(Vector3 p) => _events.Add($"up {p.X:0.###},{p.Y:0.###}");

    /// <summary>
    /// Goes from world to screen because the pointer reports pixels, then ticks once so the
    /// controller sees the new state. The events come back in world units, and rounding to three
    /// decimals hides the small error of the round trip.
    /// </summary>
    void Mouse(float worldX, float worldY, bool down)
    {
        var s = _camera.WorldToScreenPoint(new Vector3(worldX, worldY, 0f));
        _scene.Engine.Pointer.Report(new Vector2(s.X, s.Y), down);
        _scene.Tick();
    }

    [Fact]
    public void Press_hold_still_and_release_reports_a_press_and_a_release_only()
    {
        Mouse(1f, 2f, true);
        Mouse(1f, 2f, true);
        Mouse(1f, 2f, false);
        Assert.Equal(["down 1,2", "up 1,2"], _events);
    }

    /// <summary>
    /// The first point in a drag stays the press point, not the previous position. The third frame
    /// returns to 1,2 and adds nothing, so only two drags are listed.
    /// </summary>
    [Fact]
    public void A_drag_carries_the_press_point_and_skips_moves_back_onto_it()
    {
        Mouse(1f, 2f, true);
        Mouse(2f, 2f, true);
        Mouse(1f, 2f, true);
        Mouse(3f, 1f, true);
        Mouse(3f, 1f, false);
        Assert.Equal(["down 1,2", "drag 1,2 2,2", "drag 1,2 3,1", "up 3,1"], _events);
    }

    /// <summary>
    /// The press at 0,0 is still reported, but the move to 2,2 and the release after it are not. A
    /// press point of zero therefore can't start a drag.
    /// </summary>
    [Fact]
    public void A_press_exactly_at_the_origin_reads_as_no_press()
    {
        Mouse(0f, 0f, true);
        Mouse(2f, 2f, true);
        Mouse(2f, 2f, false);
        Assert.Equal(["down 0,0"], _events);
    }

    [Fact]
    public void A_tap_on_a_button_reaches_neither_the_rope_nor_the_sending()
    {
        var ui = _scene.Engine.Ui;
        ui.SetScreenSize(1280, 720);
        var canvas = _scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var pause = canvas.CreateChild("Pause");
        var rect = pause.AddComponent<RectTransform>();
        // Larger than the 1280 by 720 screen, so that the points used below fall on the button.
        rect.sizeDelta = new Vector2(2000f, 2000f);
        pause.AddComponent<Image>();
        pause.AddComponent<Button>();

        Mouse(1f, 2f, true);
        Mouse(2f, 2f, true);
        Mouse(2f, 2f, false);

        Assert.Empty(_events);
    }

    [Fact]
    public void Over_collider_finds_trigger_colliders_under_a_point()
    {
        var thing = _scene.Create("Thing");
        thing.AddComponent<Ropeway.Platform.Physics.CircleCollider2D>().radius = 0.5f;
        _scene.Tick();
        var input = InputController.instance!;
        // With a radius of 0.5 around the origin, 0.3 lies inside the circle and 0.6 outside.
        Assert.True(input.OverCollider(new Vector3(0.3f, 0f, 0f)));
        Assert.False(input.OverCollider(new Vector3(0.6f, 0f, 0f)));
    }
}
