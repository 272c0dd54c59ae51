/*
 * Tests scrolling a grid of buttons inside a ScrollRect. Build ends with Layout, so the content's
 * height and the buttons' rectangles are known before a test scrolls. With 10 levels, 480 units of
 * content in a 400-unit view leave offsets from 0 to 80; anchoredPosition.Y holds the offset and
 * grows as the list moves up. Tests move it by ScrollBy, normalised position, drag and wheel, and
 * the last one checks that frames under constant input allocate nothing.
 */
using System.Numerics;
using Ropeway.Platform.UI;

namespace Ropeway.Platform.Tests.UI;

public class ScrollTests
{
    // A 400-unit-high viewport at the canvas centre (1080 x 1920 pixels: units are pixels)
    // over a grid of level buttons, 3 columns of 100-unit cells with 20 units between them.
    static (UiScene Ui, ScrollRect Scroll, RectTransform Content, List<Button> Buttons) Build(int levels)
    {
        var ui = new UiScene(1080, 1920);
        var view = ui.Panel(null, "Levels", Vector2.Zero, new Vector2(400, 400));
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        // Stretched along the view's top edge with its pivot there, so offset 0 rests at the top.
        // The grid replaces the zero height with the one its rows need.
        var content = ui.Rect(view.SceneObject, "Content", new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 100);
        grid.spacing = new Vector2(20, 20);
        grid.constraintCount = 3;
        grid.paddingTop = 10;
        grid.paddingBottom = 10;
        scroll.content = content;
        var buttons = new List<Button>();
        // The zero sizes do not matter: the grid sizes each button from cellSize.
        for (int i = 1; i <= levels; i++)
            buttons.Add(ui.Button(content.SceneObject, $"Level {i}", Vector2.Zero, Vector2.Zero));
        ui.Ui.Layout();
        return (ui, scroll, content, buttons);
    }

    [Fact]
    public void The_grid_places_buttons_row_by_row_and_sizes_its_container()
    {
        var (_, _, content, buttons) = Build(10);

        // 4 rows: 10 + 4 x 100 + 3 x 20 + 10.
        Assert.Equal(480f, content.rect.Height);
        // Rows of 340 units centred in 400: the first cell starts 30 units in, 10 down.
        Assert.Equal(new Rect(540 - 200 + 30, 960 + 200 - 110, 100, 100), buttons[0].GetComponent<RectTransform>()!.ScreenRect());
        // Level 5 sits in row 2, column 2: one cell and one gap, 120 units, to the right of and
        // below Level 1.
        Assert.Equal(new Rect(540 - 200 + 150, 960 + 200 - 230, 100, 100), buttons[4].GetComponent<RectTransform>()!.ScreenRect());
    }

    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(5000f, 80f)]      // 480 of content in 400 of view: 80 to go
    [InlineData(-50f, 0f)]        // never past the top
    public void Scrolling_stays_within_the_content(float by, float expectedOffset)
    {
        var (_, scroll, content, _) = Build(10);

        scroll.ScrollBy(new Vector2(0, by));

        Assert.Equal(expectedOffset, content.anchoredPosition.Y, 3);
        Assert.Equal(0f, content.anchoredPosition.X);
    }

    [Fact]
    public void Content_shorter_than_the_view_rests_at_the_top()
    {
        // One row makes 10 + 100 + 10 = 120 units, less than the view. The scroll range is empty,
        // so the position has to read 1 without dividing by it.
        var (ui, scroll, content, _) = Build(3);

        scroll.ScrollBy(new Vector2(0, 100));
        ui.Ui.Layout();

        Assert.Equal(0f, content.anchoredPosition.Y);
        Assert.Equal(1f, scroll.verticalNormalizedPosition);
    }

    [Fact]
    public void The_normalised_position_runs_from_1_at_the_top_to_0_at_the_bottom()
    {
        var (_, scroll, content, _) = Build(10);

        // The offset is (1 - position) x 80: 80 at position 0 and 40 at 0.5.
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(80f, content.anchoredPosition.Y, 3);
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(40f, content.anchoredPosition.Y, 3);
        Assert.Equal(0.5f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Dragging_from_a_button_scrolls_the_list_and_does_not_click()
    {
        var (ui, _, content, buttons) = Build(10);
        int clicks = 0;
        buttons[0].onClick.AddListener(() => clicks++);
        var start = buttons[0].GetComponent<RectTransform>()!.ScreenRect().Center;

        ui.Mouse(start, true);
        // The button moves along with the pointer, which is still over it at release. So it is the
        // drag that cancels the click, not leaving the button.
        ui.Mouse(start + new Vector2(0, 20), true);
        ui.Mouse(start + new Vector2(0, 40), true);
        ui.Mouse(start + new Vector2(0, 40), false);

        Assert.Equal(0, clicks);
        Assert.Equal(40f, content.anchoredPosition.Y, 3);

        // A press that moves less than the drag threshold still clicks.
        var now = buttons[0].GetComponent<RectTransform>()!.ScreenRect().Center;
        ui.Mouse(now, true);
        ui.Mouse(now + new Vector2(0, 4), true);
        ui.Mouse(now + new Vector2(0, 4), false);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_mouse()
    {
        var (ui, _, content, _) = Build(10);

        // Reported first because Mouse runs the frame that uses it. One step down moves the list
        // 60 units, inside the 80 available.
        ui.Engine.Pointer.ReportScroll(new Vector2(0, -1));
        ui.Mouse(new Vector2(540, 960), false);

        Assert.Equal(60f, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void A_steady_frame_with_fifty_elements_and_a_moving_pointer_allocates_nothing()
    {
        var (ui, _, _, buttons) = Build(40);
        var outside = ui.Button(null, "Pause", new Vector2(0, 800), new Vector2(200, 200));
        for (int i = 0; i < 8; i++)
            ui.Panel(null, $"Decor {i}", new Vector2(-400, -800 + 100 * i), new Vector2(80, 80));
        int clicks = 0;
        outside.onClick.AddListener(() => clicks++);
        buttons[0].onClick.AddListener(() => clicks++);

        void Play(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                // Half the time a finger drags the list about while the mouse hovers over it;
                // the other half the mouse clicks the pause button.
                int phase = f % 40;
                // Stays inside the view, with x from 400 to 679 and y from 800 to 1159; f = 10
                // gives (490, 970).
                var onList = new Vector2(400f + (f * 37 % 280), 800f + (f * 53 % 360));
                if (phase < 20)
                {
                    ui.Engine.Pointer.Report(onList, false);
                    // The finger lifts in the last frame of its half, so none is down when the
                    // mouse takes over.
                    ui.Engine.Pointer.ReportTouch(3, onList + new Vector2(0, phase * 3), phase == 19 ? Ropeway.Platform.Input.TouchPhase.Ended : null);
                }
                else
                {
                    // Held in phases 25 to 34, which makes one press and one release on Pause per
                    // cycle.
                    ui.Engine.Pointer.Report(new Vector2(540, 1760), phase is >= 25 and < 35);
                }

                ui.Frame();
                _ = buttons[f % buttons.Count].currentState;
            }
        }

        // A warm-up, so that first-time costs such as compiling methods are not counted. 200
        // frames are five whole cycles, so the measured run starts with nothing held down.
        Play(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(400);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without a click, the zero below could come from input that reached no button.
        Assert.True(clicks > 0);
        Assert.Equal(0, allocated);
    }
}
