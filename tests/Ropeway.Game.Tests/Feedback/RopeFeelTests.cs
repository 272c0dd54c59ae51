/*
 * Plays levels from their stored solutions and checks the rope's visible answers and the
 * held-press lesson. The nested Watch feeds the level 1 script one frame at a time and notes when
 * the rope first snaps and when the first person leaves; the tests then step to moments measured
 * from those frames. Further tests check the hand's place on each shipped level with a lesson, and
 * that level 2 shows no hand.
 */
using Ropeway.Game.Feedback;
using Ropeway.Game.Flow;
using Ropeway.Game.Playfield;
using Ropeway.Game.Tests.Playfield;
using Ropeway.LevelTool;
using Ropeway.Platform.Input;
using Ropeway.Platform.Rendering;

namespace Ropeway.Game.Tests.Feedback;

/// <summary>Level 1 played from its stored solution, watched frame by frame for the rope's answers and the lesson.</summary>
public sealed class RopeFeelTests
{
    /// <summary>The solution's press on the rope end.</summary>
    const int Grab = 2;

    /// <summary>
    /// Plays the script while counting frames from zero. Create it before the first step, since it
    /// learns of the snap and the departure only through events raised while it is subscribed.
    /// </summary>
    sealed class Watch
    {
        readonly FeelRun _feel;
        readonly InputScriptPlayer _player;

        public Watch(FeelRun feel)
        {
            _feel = feel;
            _player = new InputScriptPlayer(InputScript.Load(FeelRun.Shipped.SolutionPath(1)));
            var events = GameEvents.For(feel.Run.Engine);
            // Only the first event is kept, with -1 meaning not yet. Events raised inside a step
            // see the number of the frame being played, because the counter goes up afterwards.
            events.RopeSnapped += _ => Snapped = Snapped < 0 ? Frame : Snapped;
            events.PersonDeparted += _ => Departed = Departed < 0 ? Frame : Departed;
        }

        public int Frame { get; private set; }

        public int Snapped { get; private set; } = -1;

        public int Departed { get; private set; } = -1;

        public void Step()
        {
            _feel.Step(_player, Frame);
            Frame++;
        }

        /// <summary>
        /// Frames below the target are played and the target itself is not: StepTo(3) plays 0, 1
        /// and 2. A target already passed does nothing.
        /// </summary>
        public void StepTo(int frame)
        {
            while (Frame < frame)
                Step();
        }

        public void StepUntil(Func<bool> done)
        {
            // The cap turns a moment that never comes into a failed assertion instead of an
            // endless loop.
            for (int i = 0; i < 1000 && !done(); i++)
                Step();
            Assert.True(done(), "the play never got there");
        }
    }

    [Fact]
    public void The_rope_end_swells_while_held_the_ring_pulses_and_the_colour_eases_to_ready()
    {
        using var feel = new FeelRun(1);
        var parts = feel.Feel.Parts;
        var rope = parts.Rope!;
        var loose = rope.color;
        var watch = new Watch(feel);

        // Grab + 1 plays the press frame itself; the swell's duration and one spare frame follow.
        watch.StepTo(Grab + 1 + FeelRun.FramesOf(RopeFeel.GrabSeconds) + 1);
        Assert.All(parts.RopeEndSprites, s => Assert.Equal(RopeFeel.HeldScale, s.drawScale, 3));

        watch.StepUntil(() => watch.Snapped >= 0);
        // The frame of the snap still shows the loose colour; the ease runs from the next.
        Assert.Equal(loose, rope.color);
        // Half the colour's duration lands mid-ease, where the rope must show neither end colour.
        watch.StepTo(watch.Snapped + FeelRun.FramesOf(RopeFeel.ColourSeconds) / 2 + 1);
        Assert.NotEqual(loose, rope.color);
        Assert.NotEqual(Palette.RopeReady, rope.color);
        Assert.True(parts.Ring!.drawScale > 1.1f, $"ring at {parts.Ring.drawScale} mid-pulse");

        // The spare frames let the ring's pulse finish and settle at exactly 1, which is compared
        // without tolerance.
        watch.StepTo(watch.Snapped + FeelRun.FramesOf(RopeFeel.PulseSeconds) + 2);
        Assert.Equal(Palette.RopeReady, rope.color);
        Assert.Equal(1f, parts.Ring.drawScale);
        Assert.All(parts.RopeEndSprites, s => Assert.Equal(1f, s.drawScale));
    }

    [Fact]
    public void Once_the_rope_is_ready_the_lesson_shows_a_held_press_until_the_first_person_leaves()
    {
        using var feel = new FeelRun(1);
        var hint = feel.Get<HoldHint>("Feel");
        var watch = new Watch(feel);

        // Stops at whichever comes first. If the hand appears before the snap, Snapped is still -1
        // and the next assertion fails.
        watch.StepUntil(() => watch.Snapped >= 0 || hint.Hand != null);
        Assert.True(watch.Snapped >= 0, "the hand should wait for the rope to be ready");
        Assert.NotNull(hint.Hand);
        // The hand stands where a press sends people: on no collider.
        Assert.False(Ropeway.Game.Playfield.InputController.instance!.OverCollider(hint.Hand!.Transform.Position));

        watch.StepUntil(() => watch.Departed >= 0);
        Assert.Null(hint.Hand);
    }

    public static TheoryData<int> ShippedLevelsWithALesson()
    {
        var levels = new TheoryData<int>();
        var shipped = new LevelFiles(PlayHarness.ShippedContent);
        foreach (int n in shipped.Levels())
        {
            // Searches the raw level text for the quoted type name, so lesson levels are found
            // without loading each one into a game.
            if (File.ReadAllText(shipped.LevelPath(n)).Contains("\"TutorialsScript\"", StringComparison.Ordinal))
                levels.Add(n);
        }

        return levels;
    }

    [Theory]
    [MemberData(nameof(ShippedLevelsWithALesson))]
    public void On_a_shipped_lesson_the_held_press_stands_where_a_press_sends_people(int level)
    {
        using var run = new LevelRun(level, PlayHarness.ShippedContent);
        run.Step(null);
        var input = InputController.instance!;

        // The same collider test both guides the choice of spot and judges it below.
        var spot = HoldHint.Spot(run.Level, input.OverCollider);

        Assert.False(input.OverCollider(spot), $"level {level}: the hand presses at {spot}, on a collider");
    }

    [Fact]
    public void A_level_without_a_lesson_shows_no_held_press()
    {
        using var feel = new FeelRun(2);
        var hint = feel.Get<HoldHint>("Feel");
        bool shown = false;
        var player = new InputScriptPlayer(InputScript.Load(FeelRun.Shipped.SolutionPath(2)));
        for (int frame = 0; frame < 400; frame++)
        {
            feel.Step(player, frame);
            // Checked after each frame and latched, so a hand that shows only briefly still fails
            // the test.
            shown |= hint.Hand != null;
        }

        Assert.False(shown);
    }
}
