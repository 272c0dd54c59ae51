/*
 * Checks the rules of a play by scripting a mouse and stepping frames: sending people, wrapping
 * the rope, dying on a hazard, the tutorial hand, camera framing and the limits on the rope
 * target. A test first calls Shipped for a real level or Fixture for a small one written on the
 * spot; both build the harness, load the level and run its first frame. It then drags, holds or
 * waits, and reads the scene objects and the captured log. Most timing is counted in simulated
 * seconds, so the order of drags, holds and waits is part of each test.
 */
using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Logging;

namespace Ropeway.Game.Tests.Playfield;

/// <summary>The rules of one play, on shipped levels where they show and on small fixtures where a number matters.</summary>
public sealed class PlayRuleTests : IDisposable
{
    static readonly Vector3 LandingPoint = new(5.7f, -1.1f, 0f);

    readonly FixtureContent _content = new();
    /// <summary>
    /// Created with the test object, before any harness exists, so messages written while a level
    /// loads are there to assert on.
    /// </summary>
    readonly LogCapture _log = new();
    PlayHarness? _play;

    public void Dispose()
    {
        // The play goes before the fixture content, whose root it may have been built on. It is
        // null if a test failed before building one.
        _play?.Dispose();
        _log.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Call this or Fixture once per test: _play holds a single harness, and only that one is
    /// disposed.
    /// </summary>
    PlayHarness Shipped(int level)
    {
        _play = new PlayHarness(FirstLevels.ContentRoot);
        _play.Load(LevelFile.PathOf(level));
        return _play;
    }

    PlayHarness Fixture(string json)
    {
        _play = new PlayHarness(_content.Root);
        // The layout is written first, and the path that Write returns is what gets loaded.
        _play.Load(_content.Write("Fixture", json));
        return _play;
    }

    /// <summary>
    /// The holds end midway between departures: the first person leaves within half a second and
    /// the others follow a second apart, so 1.5 seconds sends two.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 3)]
    public void One_person_leaves_per_second_while_the_finger_stays_down(float seconds, int sent)
    {
        var play = Shipped(4);
        play.DragTarget(new(-3.5f, -3f, 0f), new(0.3f, -3f, 0f), new(1f, 1.5f, 0f), new(4f, 1.5f, 0f), LandingPoint);
        // This list shrinks as people leave, so the count is saved before sending and the same
        // list is read again afterwards.
        var startPeople = play.Find<StartLandScript>("StartLand").GetPeople();
        int before = startPeople.Count;

        play.Send(seconds);
        // Gives the last person sent time to reach the far side, since the transferred total
        // counts arrivals.
        play.Seconds(3f);

        Assert.Equal(before - sent, startPeople.Count);
        Assert.Equal(sent, play.Level.totalPersonTranfered);
    }

    [Fact]
    public void A_press_on_the_rope_target_sends_nobody_and_a_sliding_crowd_locks_the_target()
    {
        var play = Shipped(1);
        var controller = play.Find<TransferController>("");
        var target = play.Find<RopeTarget>("RopeTarget");
        play.DragTarget(LandingPoint);
        Assert.False(controller.IsTransfering());

        play.Down(target.Transform.Position);
        // On an empty spot this hold would send two people; pressed on the target it counts as a
        // drag, so all three stay.
        play.Hold(1.5f);
        play.Up();
        Assert.Equal(3, play.Find<StartLandScript>("StartLand").GetPeople().Count);

        // Half a second sends one person, who is still sliding when the next press tries to move
        // the target.
        play.Send(0.5f);
        Assert.True(controller.IsTransfering());
        play.Down(target.Transform.Position);
        play.DragTo(new(2f, 2f, 0f));
        play.Up();
        Assert.Equal(LandingPoint.X, target.Transform.Position.X, 4);
        Assert.Equal(LandingPoint.Y, target.Transform.Position.Y, 4);

        play.Seconds(4f);
        Assert.False(controller.IsTransfering());
        Assert.Equal(1, play.Level.totalPersonTranfered);
    }

    [Fact]
    public void Pressing_before_the_rope_is_ready_sends_nobody()
    {
        var play = Shipped(1);
        // With a ready rope this hold would send at least two of the three people.
        play.Send(2f);
        Assert.Equal(3, play.Find<StartLandScript>("StartLand").GetPeople().Count);
    }

    [Fact]
    public void The_rope_wraps_a_corner_and_unwraps_when_dragged_back()
    {
        var play = Shipped(2);
        var rope = play.Find<RopeScript>("Rope");
        play.Down(play.Find<RopeTarget>("RopeTarget").Transform.Position);
        // High enough that the straight rope clears the peak by a hanging person's height.
        play.DragTo(new(-2.5f, 2.8f, 0f));
        play.DragTo(new(2.5f, 2.8f, 0f));
        // Two positions are just the ends of a straight rope; each corner it bends round adds one
        // between them.
        Assert.Equal(2, rope.listPositions.Count);

        // Down behind the rock: the tip of the peak becomes a corner.
        play.DragTo(new(2.5f, -1f, 0f));
        play.Tick(3);
        Assert.Equal(3, rope.listPositions.Count);
        Assert.Equal(0f, rope.listPositions[1].X, 3);
        Assert.True(rope.listPositions[1].Y > 0.5f, "the corner sits above the peak's tip, the margin away");
        // The drawn line must have as many points as the rope's own list, or the picture and the
        // rules disagree.
        Assert.Equal(3, play.Find<Ropeway.Platform.Rendering.LineRenderer>("Rope").PositionCount);

        // Back up where the anchor sees the end again: the corner goes.
        play.DragTo(new(2.5f, 2.8f, 0f));
        // Returns over the peak the way it came, so the rope unwraps.
        play.DragTo(new(-2.5f, 2.8f, 0f));
        play.Tick(3);
        Assert.Equal(2, rope.listPositions.Count);
        play.Up();
    }

    [Fact]
    public void A_death_stops_sending_freezes_the_rope_and_drops_the_victim()
    {
        // Under the rock of level 6, where the blade hangs.
        var play = Shipped(6);
        play.DragTarget(new(-2.5f, -3.2f, 0f), new(2.5f, -3.2f, 0f), LandingPoint);
        var startPeople = play.Find<StartLandScript>("StartLand").GetPeople();
        var controller = play.Find<TransferController>("");

        play.Down(PlayHarness.EmptySpot);
        PersonScript? victim = null;
        // Steps one frame at a time to catch the moment of death, and gives up after 600 frames so
        // that a missing death fails the assertion below.
        for (int i = 0; i < 600 && victim == null; i++)
        {
            play.Hold(TestScene.Dt);
            foreach (var p in controller.peopleTransfering)
                victim ??= p.isDied ? p : null;
            // The victim may already be out of the transferring list when its death is logged, so
            // the whole level is searched instead.
            if (victim == null && _log.Messages(LogLevel.Info).Any(m => m.StartsWith("onPersonDie: ", StringComparison.Ordinal)))
                victim = FindDead(play);
        }

        Assert.NotNull(victim);
        Assert.Contains("onPersonDie: " + victim!.SceneObject.Name, _log.Messages(LogLevel.Info));
        Assert.Equal(GameState.GameOver, GameManager.gameState);
        Assert.False(controller.isRopeReady);
        Assert.False(victim.isTransferring);
        int left = startPeople.Count;
        // Copied to a new list with positions as they are now, so later changes to the
        // controller's list cannot alter what is compared.
        var others = controller.peopleTransfering.Select(p => (p, p.Transform.Position)).ToList();
        var diedAt = victim.Transform.Position;

        // The finger stays down for two more seconds, which would send more people if the death
        // had not stopped it, and which outlasts the victim's fall.
        play.Hold(2f);
        play.Up();

        Assert.Equal(left, startPeople.Count);
        foreach (var (person, at) in others)
            Assert.Equal(at, person.Transform.Position);
        // The victim drops straight down: its height ends at the fall line while X stays exactly
        // where it died.
        Assert.Equal(LevelScript.FallY, victim.Transform.Position.Y, 3);
        Assert.Equal(diedAt.X, victim.Transform.Position.X);
        Assert.Contains("GameOver", _log.Messages(LogLevel.Warning));
        Assert.DoesNotContain("Level Complete", _log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Call only once a death has been logged: First throws when nobody in the level is dead.
    /// </summary>
    static PersonScript FindDead(PlayHarness play)
    {
        var found = new List<PersonScript>();
        play.LevelObject.GetComponentsInChildren(found);
        return found.First(p => p.isDied);
    }

    [Fact]
    public void In_a_tall_window_the_victim_falls_out_of_sight_below_the_screen()
    {
        var blade = """{ "name": "Blade", "tag": "Danger", "position": [0, -1], "components": [ { "type": "CircleCollider2D", "radius": 0.2 } ] },""";
        var play = Fixture(FixtureContent.Level(extraChildren: blade));
        play.Camera.SetSurface(450, 800);
        // The camera refits to the new surface during a frame, so its size is read only after this
        // tick.
        play.Tick();
        float bottom = play.Camera.Transform.Position.Y - play.Camera.orthographicSize;
        // Guards the test itself: were the fall line already below the screen, the deeper drop
        // would not be exercised.
        Assert.True(bottom < LevelScript.FallY, "the tall frame reaches below the usual fall");
        play.DragTarget(new Vector3(5.7f, -1f, 0f));
        play.Down(new Vector3(0f, 3f, 0f));
        while (!_log.Messages(LogLevel.Info).Any(m => m.StartsWith("onPersonDie: ", StringComparison.Ordinal)))
            play.Hold(TestScene.Dt);
        play.Up();
        var victim = FindDead(play);

        // Longer than the 0.2 second pause and one second fall together.
        play.Seconds(1.5f);
        Assert.Equal(bottom - LevelScript.FallBelowScreen, victim.Transform.Position.Y, 3);
        // Exactly one "GameOver" must be logged; other warnings may stand beside it.
        Assert.Single(_log.Messages(LogLevel.Warning), "GameOver");
    }

    [Fact]
    public void The_victim_starts_falling_a_fifth_of_a_second_after_the_contact_and_lands_a_second_later()
    {
        var blade = """{ "name": "Blade", "tag": "Danger", "position": [0, -1], "components": [ { "type": "CircleCollider2D", "radius": 0.2 } ] },""";
        var play = Fixture(FixtureContent.Level(extraChildren: blade));
        play.DragTarget(new Vector3(5.7f, -1f, 0f));
        play.Down(PlayHarness.EmptySpot);
        while (!_log.Messages(LogLevel.Info).Any(m => m.StartsWith("onPersonDie: ", StringComparison.Ordinal)))
            play.Hold(TestScene.Dt);
        play.Up();
        var victim = FindDead(play);
        float y = victim.Transform.Position.Y;

        // The waits add up to 0.15, 0.75 and 1.35 seconds, give or take a frame. With a fall from
        // 0.2 to 1.2 they land before it, in the middle of it and after it.
        play.Seconds(0.15f);
        Assert.Equal(y, victim.Transform.Position.Y);
        play.Seconds(0.6f);
        // The 0.01 margins at both ends make sure the victim is really between its start and the
        // bottom.
        Assert.InRange(victim.Transform.Position.Y, LevelScript.FallY + 0.01f, y - 0.01f);
        Assert.DoesNotContain("GameOver", _log.Messages(LogLevel.Warning));
        play.Seconds(0.6f);
        Assert.Equal(LevelScript.FallY, victim.Transform.Position.Y, 3);
        Assert.Single(_log.Messages(LogLevel.Warning), "GameOver");
    }

    [Fact]
    public void The_tutorial_hand_shows_until_the_rope_is_first_ready_and_stays_hidden_after()
    {
        var play = Shipped(1);
        var hand = play.FindObject("Tutorial/Hand");
        var from = play.FindObject("Tutorial/From").Transform.Position;
        var to = play.FindObject("Tutorial/To").Transform.Position;
        Assert.Contains("[TutorialsScript] Start", _log.Messages(LogLevel.Info));

        // One cycle: resting, pressing, then dragging towards the landing point.
        play.Seconds(0.4f);
        Assert.Equal(from, hand.Transform.Position);
        Assert.False(play.FindObject("Tutorial/Hand/Press").ActiveSelf);
        // About 0.7 seconds into the cycle the press mark shows; about 2.2 seconds in, the hand is
        // on its way between the two points.
        play.Seconds(0.3f);
        Assert.True(play.FindObject("Tutorial/Hand/Press").ActiveSelf);
        play.Seconds(1.5f);
        Assert.True(hand.Transform.Position.X > from.X + 1f && hand.Transform.Position.X < to.X);
        Assert.True(hand.ActiveInHierarchy);

        play.DragTarget(LandingPoint);
        Assert.False(hand.ActiveSelf);

        // Off the landing point and back: the hand does not return.
        play.DragTarget(new Vector3(2f, 2f, 0f));
        play.DragTarget(LandingPoint);
        // Runs well past the times at which the hand was seen pressing and dragging above, so a
        // restarted cycle would have shown itself.
        play.Seconds(4f);
        Assert.False(hand.ActiveSelf);
    }

    /// <summary>
    /// The lands stand at plus and minus landX, with 3 units of margin added to the width. At 16:9,
    /// landX 10 gives (20 + 3) / 2 / (16 / 9) = 6.46875, while landX 4 would give about 3.09 and is
    /// held at the minimum of 5.
    /// </summary>
    [Theory]
    [InlineData(4f, 5f)]
    [InlineData(10f, 6.46875f)]
    public void The_camera_frames_the_two_lands(float landX, float size)
    {
        var play = Fixture(FixtureContent.Level(landX: landX));
        Assert.Equal(size, play.Camera.orthographicSize, 5);
    }

    [Fact]
    public void A_resized_window_keeps_both_lands_in_view()
    {
        var play = Fixture(FixtureContent.Level(landX: 7f));
        // 17 units of width need only about 4.78 at 16:9, so the minimum of 5 applies until the
        // window becomes square.
        Assert.Equal(5f, play.Camera.orthographicSize);

        play.Camera.SetSurface(800, 800);
        play.Tick();

        Assert.Equal((14f + 3f) * 0.5f, play.Camera.orthographicSize, 5);
    }

    [Fact]
    public void The_rope_target_stays_on_screen()
    {
        var play = Fixture(FixtureContent.Level(landX: 4f, targetRadius: 0.3f));
        var target = play.Find<RopeTarget>("RopeTarget");
        // The limits are the half height and half width of the view less the target's radius, so
        // its whole circle stays visible: 5 - 0.3 = 4.7 up and down, about 8.59 sideways.
        Assert.Equal(4.7f, target.heightLimit, 4);
        Assert.Equal(5f * 16f / 9f - 0.3f, target.widthLimit, 4);

        play.Down(target.Transform.Position);
        // The finger may leave the screen; the target stops at its edge.
        play.DragTo(new(20f, -20f, 0f), frames: 10);
        play.Up();

        // Each axis is limited on its own, so a finger far off to the lower right leaves the
        // target in that corner.
        Assert.Equal(target.widthLimit, target.Transform.Position.X, 4);
        Assert.Equal(-4.7f, target.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_wall_pushes_the_rope_target_out_and_the_rope_stays_attached()
    {
        var wall = """{ "name": "Rock", "template": "Prefabs/Wall", "position": [0, -1], "scale": [1, 2] },""";
        var play = Fixture(FixtureContent.Level(extraChildren: wall));
        var target = play.Find<RopeTarget>("RopeTarget");
        play.Down(target.Transform.Position);
        // Aims at the wall's very centre in small steps, so the target meets the face and is
        // pushed back while the finger goes on inside.
        play.DragTo(new(0f, -1f, 0f), frames: 40);
        play.Tick(3);

        var rock = play.FindObject("Rock").GetComponent<Ropeway.Platform.Physics.BoxCollider2D>()!;
        var p = new Vector2(target.Transform.Position.X, target.Transform.Position.Y);
        Assert.False(rock.OverlapPoint(p), "the target's centre is kept out of the wall");
        var rope = play.Find<RopeScript>("Rope");
        // The last rope position must equal the target's centre exactly, so the rope has to be
        // updated after the push and not before it.
        Assert.Equal(p, rope.listPositions[^1]);
        play.Up();
    }
}
