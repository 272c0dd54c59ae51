/*
 * Checks the text format that replays pointer input. InputScript.Parse turns lines of the form
 * "frame N: command" into commands and refuses bad ones by line number; InputScriptPlayer.Feed
 * then hands a frame's commands to a PointerInput, whose touches are read after Sample. Parsing
 * also follows which fingers are down from line to line, so a line can be well formed and still be
 * refused.
 */
using System.Numerics;
using Ropeway.Platform.Input;

namespace Ropeway.Platform.Tests.Input;

public class InputScriptTests
{
    /// <summary>
    /// Mixes the mouse with finger 1, has two commands in frame 3, and leaves frames without
    /// commands in between.
    /// </summary>
    const string Drag = """
        # drag the rope end to the landing point, then hold to send
        frame 0: down 100 200
        frame 3: move 150.5 220
        frame 3: finger 1 down 5 5
        frame 6: up
        frame 7: finger 1 up
        frame 9: down 400 300
        """;

    [Fact]
    public void A_script_plays_into_the_pointer_frame_by_frame()
    {
        var input = new PointerInput();
        var player = new InputScriptPlayer(InputScript.Parse(Drag, "drag.txt"));
        var seen = new List<string>();

        for (int frame = 0; frame <= 9; frame++)
        {
            // Feed comes before Sample so that a command shows up in the touches of its own frame.
            player.Feed(frame, input);
            input.Sample();
            var parts = new List<string>();
            for (int i = 0; i < input.touchCount; i++)
            {
                var t = input.GetTouch(i);
                parts.Add($"{t.fingerId}:{t.phase}@{t.position.X},{t.position.Y}");
            }

            seen.Add(string.Join(" ", parts));
        }

        Assert.True(player.IsFinished);
        // The mouse is reported as finger 0 until finger 1 lands in frame 3. From then on just the
        // finger is listed, so the mouse's move and its release in frame 6 leave no trace here.
        // Frame 8 is empty, and the mouse returns in frame 9.
        Assert.Equal(
        [
            "0:Began@100,200", "0:Stationary@100,200", "0:Stationary@100,200",
            "1:Began@5,5", "1:Stationary@5,5", "1:Stationary@5,5", "1:Stationary@5,5",
            "1:Ended@5,5", "", "0:Began@400,300",
        ], seen);
        Assert.Equal(new Vector2(400f, 300f), input.ScreenPosition);
    }

    [Fact]
    public void An_up_without_a_point_ends_where_the_finger_last_was()
    {
        var script = InputScript.Parse("frame 0: finger 2 down 1 2\nframe 1: finger 2 move 3 4\nframe 2: finger 2 up");

        // The third command has no coordinates and takes 3, 4 from the move before it.
        Assert.Equal(new Vector2(3, 4), script.Commands[2].Position);
        Assert.Equal(2, script.LastFrame);
    }

    /// <summary>
    /// Blank lines count towards the line number, as the third row shows, and later rows break the
    /// order of frames or the down and up state instead of the syntax.
    /// </summary>
    [Theory]
    [InlineData("frame 0: down 1 2\nframe x: up", 2, "the frame must be a whole number from 0, found 'x'")]
    [InlineData("frame 0 down 1 2", 1, "expected \"frame N: command\"")]
    [InlineData("\n\nframe 1: jump 1 2", 3, "unknown command 'jump'")]
    [InlineData("frame 1: down 1", 1, "'down' takes x y, found '1'")]
    [InlineData("frame 1: down 1 abc", 1, "y must be a number, found 'abc'")]
    [InlineData("frame 1: down 1 NaN", 1, "y must be a number, found 'NaN'")]
    [InlineData("frame 5: down 1 1\nframe 4: up", 2, "frame 4 comes after frame 5")]
    [InlineData("frame 0: down 1 1\nframe 1: down 2 2", 2, "the mouse is already down")]
    [InlineData("frame 0: up", 1, "the mouse goes up but is not down")]
    [InlineData("frame 0: finger 1 move 2 2", 1, "finger 1 moves but is not down")]
    [InlineData("frame 0: down 1 1\nframe 1: cancel", 2, "only a finger can be cancelled")]
    [InlineData("frame 0: finger -1 down 1 1", 1, "the finger must be a whole number from 0, found '-1'")]
    [InlineData("frame 0: finger 1 cancel 3 3", 1, "'cancel' takes nothing")]
    public void Bad_lines_are_reported_with_the_file_and_line_number(string text, int line, string problem)
    {
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "levels/solution.txt"));

        Assert.Equal(line, ex.Line);
        // Contains leaves room for more words around the problem, while the file and line must
        // open the full message exactly.
        Assert.Contains(problem, ex.Problem);
        Assert.StartsWith($"levels/solution.txt:{line}: ", ex.Message);
    }

    [Fact]
    public void A_missing_script_file_is_reported_by_its_path()
    {
        var path = Path.Combine(Path.GetTempPath(), "ropeway-no-such-script.txt");

        var ex = Assert.Throws<InputScriptException>(() => InputScript.Load(path));

        Assert.Contains(path, ex.Message);
    }
}
