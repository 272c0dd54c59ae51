/*
 * Tests how pointer input turns into clicks, toggle changes and answers on whether a pointer is
 * over the interface. Tests build a UiScene, feed it positions and compare the clicks, states or
 * values collected. Mouse runs a frame per call and Tap is two of those, so press and release land
 * in separate frames; after ReportTouch a test calls Frame itself. Where waking matters,
 * components are added inside BeginBatch and wake when the batch is disposed.
 */
using System.Numerics;
using Ropeway.Platform.Input;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Scene;
using Ropeway.Platform.UI;

namespace Ropeway.Platform.Tests.UI;

public class ClickTests
{
    // 1080 x 1920 pixels: canvas units are pixels, centre (540, 960).
    static readonly Vector2 OnA = new(440, 960);
    static readonly Vector2 OnB = new(640, 960);
    static readonly Vector2 Nowhere = new(50, 50);

    /// <summary>
    /// A spans x 350 to 530 and B 550 to 730, both y 910 to 1010, so OnA and OnB are their centres.
    /// Both listeners write to one list, which therefore shows order as well as count.
    /// </summary>
    static (UiScene Ui, Button A, Button B, List<string> Clicks) Build()
    {
        var ui = new UiScene(1080, 1920);
        var a = ui.Button(null, "A", new Vector2(-100, 0), new Vector2(180, 100));
        var b = ui.Button(null, "B", new Vector2(100, 0), new Vector2(180, 100));
        var clicks = new List<string>();
        a.onClick.AddListener(() => clicks.Add("A"));
        b.onClick.AddListener(() => clicks.Add("B"));
        return (ui, a, b, clicks);
    }

    [Fact]
    public void Press_and_release_on_the_same_button_clicks_once()
    {
        var (ui, _, _, clicks) = Build();

        ui.Mouse(OnA, true);
        Assert.Empty(clicks);
        // At x 470 the pointer is still inside A, whose right edge is at 530, so the press stays
        // good.
        ui.Mouse(OnA + new Vector2(30, 0), true);
        ui.Mouse(OnA + new Vector2(30, 0), false);
        // A further frame without new input would expose a click raised twice.
        ui.Frame();

        Assert.Equal(["A"], clicks);
    }

    [Fact]
    public void A_press_that_ends_elsewhere_clicks_nothing()
    {
        var (ui, _, _, clicks) = Build();

        ui.Mouse(OnA, true);
        ui.Mouse(OnB, true);
        ui.Mouse(OnB, false);
        // The reverse case: a press begun on empty space must not count for A when released there.
        ui.Mouse(Nowhere, true);
        ui.Mouse(OnA, false);

        Assert.Empty(clicks);
    }

    [Fact]
    public void A_press_on_a_label_clicks_the_button_beneath_and_a_child_button_takes_its_own()
    {
        var (ui, a, _, clicks) = Build();
        var label = ui.Rect(a.SceneObject, "Label", Vector2.Zero, new Vector2(180, 100)).SceneObject.AddComponent<Text>();
        // The label covers all of A and now takes hits, so the press has to pass from it up to the
        // parent's button.
        label.raycastTarget = true;
        // Created after the label, so it lies on top. It spans x 480 to 520: the tap at 440 meets
        // the label, the one at 500 meets Inner and must not click A as well.
        var inner = ui.Button(a.SceneObject, "Inner", new Vector2(60, 0), new Vector2(40, 40));
        inner.onClick.AddListener(() => clicks.Add("Inner"));

        ui.Tap(OnA);
        ui.Tap(OnA + new Vector2(60, 0));

        Assert.Equal(["A", "Inner"], clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_neither_clicks_nor_lets_the_press_through()
    {
        var (ui, a, _, clicks) = Build();
        var back = ui.Button(null, "Back", Vector2.Zero, new Vector2(1000, 1000));
        // As the last child Back would cover A; index 0 puts it beneath. It spans x 40 to 1040 and
        // y 460 to 1460, so it would take the press if A let it through.
        back.SceneObject.Transform.SetSiblingIndex(0);
        back.onClick.AddListener(() => clicks.Add("Back"));
        a.interactable = false;

        ui.Tap(OnA);

        Assert.Empty(clicks);
        Assert.Equal(SelectionState.Disabled, a.currentState);
        // The mouse still rests on A after the tap, and a disabled button counts as interface all
        // the same.
        Assert.True(ui.Ui.IsPointerOverGameObject(UiSystem.MousePointerId));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        var (ui, a, _, clicks) = Build();
        // Sits between the listener from Build and the next one, so the result shows that the
        // throw neither undoes the first nor stops the last.
        a.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        a.onClick.AddListener(() => clicks.Add("after"));
        using var log = new LogCapture();

        ui.Tap(OnA);

        Assert.Equal(["A", "after"], clicks);
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("'A'", error);
        Assert.Contains("boom", error);
    }

    [Fact]
    public void Hover_and_press_show_in_the_button_state()
    {
        var (ui, a, b, _) = Build();
        var states = new List<SelectionState>();

        ui.Mouse(Nowhere, false);
        states.Add(a.currentState);
        ui.Mouse(OnA, false);
        states.Add(a.currentState);
        ui.Mouse(OnA, true);
        states.Add(a.currentState);
        // Moved off while held, A drops to Normal, and B only highlights because the press began
        // on A. Coming back while still held makes A Pressed again.
        ui.Mouse(OnB, true);
        states.Add(a.currentState);
        Assert.Equal(SelectionState.Highlighted, b.currentState);
        ui.Mouse(OnA, true);
        states.Add(a.currentState);

        Assert.Equal([SelectionState.Normal, SelectionState.Highlighted, SelectionState.Pressed, SelectionState.Normal, SelectionState.Pressed], states);
    }

    [Fact]
    public void Fingers_click_on_their_own_and_a_cancelled_finger_clicks_nothing()
    {
        var (ui, _, _, clicks) = Build();
        var pointer = ui.Engine.Pointer;

        // Both fingers go down in the same frame and are told apart by id, so ending one and
        // cancelling the other in the next frame gives A's click alone.
        pointer.ReportTouch(1, OnA);
        pointer.ReportTouch(2, OnB);
        ui.Frame();
        pointer.ReportTouch(1, OnA, TouchPhase.Ended);
        pointer.ReportTouch(2, OnB, TouchPhase.Canceled);
        ui.Frame();
        ui.Frame();

        Assert.Equal(["A"], clicks);
    }

    [Fact]
    public void Scene_data_calls_reach_the_named_method_and_bad_ones_are_reported_when_the_button_wakes()
    {
        var ui = new UiScene(1080, 1920);
        var target = ui.Engine.Scene.CreateObject("Manager").AddComponent<Recorder>();
        using var log = new LogCapture();
        Button button;
        // Keeps the button from waking until its calls are in the list. The check for missing
        // methods runs on waking, so the error is there before any tap.
        using (ui.Engine.Scene.BeginBatch())
        {
            button = ui.Button(null, "Play", Vector2.Zero, new Vector2(200, 200));
            // The argument is text and reaches Play as the int -1.
            button.onClick.calls.Add(new UiCall { target = target.SceneObject, component = nameof(Recorder), method = nameof(Recorder.Play), argument = "-1" });
            button.onClick.calls.Add(new UiCall { target = target.SceneObject, component = nameof(Recorder), method = "Missing" });
        }

        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("Recorder.Missing", error);
        Assert.Contains("'Play'", error);

        ui.Tap(new Vector2(540, 960));

        Assert.Equal([-1], target.Played);
    }

    public sealed class Recorder : Component
    {
        public readonly List<int> Played = [];

        public void Play(int level) => Played.Add(level);
    }
}

public class ToggleTests
{
    [Fact]
    public void Clicks_flip_the_toggle_and_every_change_is_announced_once()
    {
        var ui = new UiScene(1080, 1920);
        var image = ui.Panel(null, "Debug", Vector2.Zero, new Vector2(100, 100));
        var check = ui.Panel(image.SceneObject, "Check", Vector2.Zero, new Vector2(50, 50));
        var toggle = image.SceneObject.AddComponent<Toggle>();
        toggle.graphic = check;
        var changes = new List<bool>();
        toggle.onValueChanged.AddListener(changes.Add);

        ui.Tap(new Vector2(540, 960));
        Assert.True(toggle.isOn);
        Assert.True(check.Enabled);
        // Already on, so nothing is announced. The silent set to false hides the check mark
        // without an entry, and makes the next set to true a real change: true from the tap, true
        // from that set, false from the last tap.
        toggle.isOn = true;
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(check.Enabled);
        toggle.isOn = true;
        ui.Tap(new Vector2(540, 960));

        Assert.Equal([true, true, false], changes);
        Assert.False(toggle.isOn);
    }

    [Fact]
    public void A_state_set_by_code_before_the_toggle_wakes_is_kept_and_scene_data_applies_otherwise()
    {
        var ui = new UiScene(1080, 1920);
        Toggle early, plain;
        var changes = new List<bool>();
        using (ui.Engine.Scene.BeginBatch())
        {
            early = ui.Panel(null, "Early", Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<Toggle>();
            plain = ui.Panel(null, "Plain", Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<Toggle>();
            // Applied when the toggle wakes; waking must not undo the isOn that early was given by
            // code.
            plain.startsOn = true;
            early.onValueChanged.AddListener(changes.Add);
            // One announcement is expected in all, so waking must not repeat it.
            early.isOn = true;
        }

        Assert.True(early.isOn);
        Assert.True(plain.isOn);
        Assert.Equal([true], changes);
    }
}

public class PointerOverUiTests
{
    /// <summary>
    /// Records, for each frame with a touch, its phase, whether that finger is over the interface
    /// and whether the mouse is. Frames without a touch add nothing.
    /// </summary>
    sealed class Probe : Component
    {
        public readonly List<string> Seen = [];

        protected override void Update()
        {
            var input = Engine.Pointer;
            if (input.touchCount == 0)
                return;
            var touch = input.GetTouch(0);
            Seen.Add($"{touch.phase}:{EventSystem.IsPointerOverGameObject(touch.fingerId)}:{EventSystem.IsPointerOverGameObject()}");
        }
    }

    [Fact]
    public void Game_code_sees_in_its_update_whether_this_frame_s_touch_is_over_the_interface()
    {
        var ui = new UiScene(1080, 1920);
        ui.Button(null, "Pause", new Vector2(0, 800), new Vector2(200, 200));
        // The probe's EventSystem calls name no engine, so this one has to be current before the
        // frames run.
        ui.Engine.MakeCurrent();
        var probe = ui.Engine.Scene.CreateObject("Input").AddComponent<Probe>();

        ui.Mouse(new Vector2(540, 1760), true);
        ui.Mouse(new Vector2(540, 1760), false);
        ui.Mouse(new Vector2(540, 300), true);
        ui.Mouse(new Vector2(540, 300), false);
        // Finger 5 lands on Pause while the mouse still rests at (540, 300), so the last entry
        // reads True for the finger and False for the mouse.
        ui.Engine.Pointer.ReportTouch(5, new Vector2(540, 1760));
        ui.Frame();

        Assert.Equal(["Began:True:True", "Ended:True:True", "Began:False:False", "Ended:False:False", "Began:True:False"], probe.Seen);
    }

    [Fact]
    public void Without_a_user_interface_nothing_is_over_it()
    {
        // A bare engine without a canvas has to answer false, not throw.
        var engine = new Engine(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "ropeway-ui-tests") });
        engine.MakeCurrent();

        Assert.False(EventSystem.IsPointerOverGameObject(0));
        Assert.False(EventSystem.IsPointerOverUi(new Vector2(1, 1)));
    }
}
