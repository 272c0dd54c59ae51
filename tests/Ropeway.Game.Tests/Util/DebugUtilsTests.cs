/*
 * Checks the outlines that DebugUtils draws and the marker line it logs. Drawing calls add lines
 * to the DebugLines of the current engine, and the tests read them back from there in drawing
 * order. A tick drops the lines of the frame before, so tests that draw directly read the result
 * without ticking, while the lifetime test draws from a component's Update.
 */
using System.Numerics;
using Ropeway.Game.Util;
using Ropeway.Platform.Camera;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Tests.Util;

// The outlines go to the current engine's debug lines and measure its main camera: process-wide state.
public sealed class DebugUtilsTests : IDisposable
{
    readonly TestScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Bound to this fixture's engine, so it still reads the same lines after another engine has
    /// become current.
    /// </summary>
    DebugLines Lines => DebugLines.Of(_scene.Engine);

    /// <summary>
    /// The tag makes this the main camera that the border is measured from, and the surface size
    /// supplies the aspect ratio.
    /// </summary>
    void AddMainCamera(float orthographicSize, int pixelWidth, int pixelHeight)
    {
        var obj = _scene.Create("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        var camera = obj.AddComponent<Camera>();
        camera.orthographicSize = orthographicSize;
        camera.SetSurface(pixelWidth, pixelHeight);
    }

    /// <summary>
    /// Copies the end points out of the span into an array that can be compared as a whole; colour
    /// and depth test are left out and need their own checks.
    /// </summary>
    static (Vector3 From, Vector3 To)[] Segments(ReadOnlySpan<DebugLine> lines)
    {
        var result = new (Vector3, Vector3)[lines.Length];
        for (int i = 0; i < lines.Length; i++)
            result[i] = (lines[i].From, lines[i].To);
        return result;
    }

    /// <summary>
    /// Half the height is the orthographic size, and half the width is that times width over
    /// height. In the last row 2 * 100 / 200 gives 1, so around (0, 3) the view runs from (-1, 1)
    /// to (1, 5).
    /// </summary>
    public static TheoryData<float, int, int, Vector3, Vector2, Vector2> Borders => new()
    {
        // Size 5 and aspect 2: a view 20 wide and 10 high around (1, 1).
        { 5f, 200, 100, new(1, 1, 0), new(-9, -4), new(11, 6) },
        { 5f, 1920, 1080, Vector3.Zero, new(-8.888889f, -5), new(8.888889f, 5) },
        { 2f, 100, 200, new(0, 3, 0), new(-1, 1), new(1, 5) },
    };

    [Theory]
    [MemberData(nameof(Borders))]
    public void The_camera_border_outlines_the_view_clockwise_from_the_top_left(
        float orthographicSize, int pixelWidth, int pixelHeight, Vector3 centre, Vector2 min, Vector2 max)
    {
        AddMainCamera(orthographicSize, pixelWidth, pixelHeight);

        DebugUtils.DrawBorderCamera(centre);

        var topLeft = new Vector3(min.X, max.Y, centre.Z);
        var topRight = new Vector3(max.X, max.Y, centre.Z);
        var bottomRight = new Vector3(max.X, min.Y, centre.Z);
        var bottomLeft = new Vector3(min.X, min.Y, centre.Z);
        var segments = Segments(Lines.Lines);
        Assert.Equal(4, segments.Length);
        (Vector3, Vector3)[] expected = [(topLeft, topRight), (topRight, bottomRight), (bottomRight, bottomLeft), (bottomLeft, topLeft)];
        for (int i = 0; i < 4; i++)
        {
            // Compared within a tolerance because a width such as 5 * 1920 / 1080 has no exact
            // float value.
            Assert.True(Vector3.Distance(expected[i].Item1, segments[i].From) < 1e-4f, $"line {i} starts at {segments[i].From}");
            Assert.True(Vector3.Distance(expected[i].Item2, segments[i].To) < 1e-4f, $"line {i} ends at {segments[i].To}");
        }
    }

    [Fact]
    public void An_outline_is_four_white_depth_tested_lines_in_order_even_when_it_has_no_size()
    {
        var a = new Vector3(1, 2, 3);
        var b = new Vector3(4, 5, 6);
        var c = new Vector3(7, 8, 9);
        var d = new Vector3(-1, -2, -3);

        DebugUtils.DrawPositions(a, b, c, d);
        // Four equal corners still give four lines of zero length, added after the first outline
        // because no frame has passed between the calls.
        DebugUtils.DrawPositions(a, a, a, a);

        var lines = Lines.Lines;
        Assert.Equal([(a, b), (b, c), (c, d), (d, a), (a, a), (a, a), (a, a), (a, a)], Segments(lines));
        foreach (var line in lines)
        {
            Assert.Equal(Color.White, line.Color);
            Assert.True(line.DepthTest);
        }
    }

    [Fact]
    public void Outlines_last_one_frame_unless_drawn_again()
    {
        var outliner = _scene.Create("Outliner").AddComponent<Outliner>();

        _scene.Tick();
        Assert.Equal(4, Lines.Lines.Length);

        // Drawn every frame: one outline, not a growing pile.
        _scene.Tick(5);
        // Six frames have drawn by now, so lines that were kept would number 24.
        Assert.Equal(4, Lines.Lines.Length);

        // A disabled component gets no Update, so the next frame clears the old outline and
        // nothing draws a new one.
        outliner.Enabled = false;
        _scene.Tick();
        Assert.Equal(0, Lines.Lines.Length);
    }

    [Fact]
    public void Each_engine_keeps_its_own_lines()
    {
        DebugUtils.DrawPositions(Vector3.Zero, Vector3.UnitX, Vector3.One, Vector3.UnitY);
        // Creating the second scene makes its engine current, so the same call now draws there:
        // four lines each, not eight in one.
        using var other = new TestScene();

        DebugUtils.DrawPositions(Vector3.Zero, Vector3.UnitX, Vector3.One, Vector3.UnitY);

        Assert.Equal(4, DebugLines.Of(other.Engine).Lines.Length);
        Assert.Equal(4, Lines.Lines.Length);
        // Makes the fixture's engine current again before the second scene is disposed at the end
        // of the method.
        _scene.Engine.MakeCurrent();
    }

    [Fact]
    public void The_marker_line_names_itself_whoever_calls_it()
    {
        using var log = new LogCapture();

        DebugUtils.LogCurrentMethod();
        new Caller().Call();

        // One call came from the test and one from Caller.Call, yet both lines carry the logging
        // method's own name.
        Assert.Equal(["[LogCurrentMethod]", "[LogCurrentMethod]"], log.Messages(LogLevel.Info));
    }

    sealed class Caller
    {
        public void Call() => DebugUtils.LogCurrentMethod();
    }

    sealed class Outliner : Component
    {
        protected override void Update() =>
            DebugUtils.DrawPositions(Vector3.Zero, Vector3.UnitX, Vector3.One, Vector3.UnitY);
    }
}
