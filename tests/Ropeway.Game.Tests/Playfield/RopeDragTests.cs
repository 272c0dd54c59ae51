using System.Numerics;
using Ropeway.Game.Playfield;
using Ropeway.Game.Util;

namespace Ropeway.Game.Tests.Playfield;

/// <summary>
/// The rope end under the finger: brushing a rock on the way leaves no lasting offset, a release
/// over the ring attaches, and the screen limits follow the camera when the window changes shape.
/// </summary>
public sealed class RopeDragTests : IDisposable
{
    readonly FixtureContent _content = new();
    PlayHarness? _play;
    bool _ready;

    public RopeDragTests() => RopeTarget.onReady += OnReady;

    public void Dispose()
    {
        RopeTarget.onReady -= OnReady;
        _play?.Dispose();
        _content.Dispose();
    }

    void OnReady(bool ready) => _ready = ready;

    // The plain first levels: the drags below are drawn round their rocks.
    PlayHarness Plain(int level)
    {
        _play = new PlayHarness(FirstLevels.ContentRoot);
        _play.Load(LevelFile.PathOf(level));
        return _play;
    }

    PlayHarness Fixture(string extraChildren)
    {
        _play = new PlayHarness(_content.Root);
        _play.Load(_content.Write("Fixture", FixtureContent.Level(extraChildren: extraChildren)));
        return _play;
    }

    static Vector3 P(float x, float y) => new(x, y, 0f);

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>Drags that press on the end, run into a rock, slide along it, leave it and end on the ring.</summary>
    public static TheoryData<int, float[]> WallSlides => new()
    {
        // The lone spire: into its side, up along it, over the tip, down onto the ring.
        { 2, [0f, -1.1f, 0f, 1.4f, 3f, 1.4f, 5.7f, -1.1f] },
        // The hanging rock and the standing one: along the underside of the first, into the second's tip.
        { 4, [-2f, -0.6f, -1f, -1.2f, 2.5f, -0.8f, 2.5f, 0.4f, 5.7f, -1.1f] },
        // The rock with the spikes: into its face, along its top.
        { 6, [0f, -0.6f, 0f, 1.6f, 2.5f, 1.6f, 5.7f, -1.1f] },
    };

    [Theory]
    [MemberData(nameof(WallSlides))]
    public void A_drag_that_slides_along_a_rock_and_ends_on_the_ring_attaches(int level, float[] path)
    {
        var play = Plain(level);
        var target = play.Find<RopeTarget>("RopeTarget");
        var ring = play.FindObject("EndLand/PointEnd").Transform;

        play.Down(target.Transform.Position);
        for (int i = 0; i < path.Length; i += 2)
            play.DragTo(P(path[i], path[i + 1]), frames: 30);
        play.Up();
        play.Tick(3);

        Assert.True(_ready, $"level {level}: released on the ring, the rope is ready");
        Assert.Equal(Flat(ring.Position), Flat(target.Transform.Position));
    }

    /// <summary>A rock in the middle of the chasm, and drags that run into it from several sides before leaving it.</summary>
    public static TheoryData<float, float, float[]> Brushes => new()
    {
        // Pressed off centre (the offset is kept), straight into the rock's face, then back out.
        { 0.2f, 0.1f, [0f, -1f, -2.5f, -1f] },
        // Along its top, over the far corner, and down the far side.
        { -0.3f, 0.2f, [-0.2f, 0.2f, 0.8f, 0.3f, 2.5f, -1.5f] },
        // Deep into the rock, where the finger is far inside it, then up and away.
        { 0f, -0.25f, [0f, -1.5f, 0.1f, -1.8f, 0.5f, 2.5f] },
    };

    [Theory]
    [MemberData(nameof(Brushes))]
    public void After_leaving_a_rock_the_end_is_back_under_the_finger(float pressX, float pressY, float[] path)
    {
        var rock = """{ "name": "Rock", "tag": "Wall", "position": [0, -1.5], "components": [ { "type": "BoxCollider2D", "size": [1.4, 3] } ] },""";
        var play = Fixture(rock);
        var target = play.Find<RopeTarget>("RopeTarget");
        var wall = play.FindObject("Rock").GetComponent<Ropeway.Platform.Physics.BoxCollider2D>()!;
        var offset = new Vector2(-pressX, -pressY);

        play.Down(target.Transform.Position + P(pressX, pressY));
        var finger = Flat(target.Transform.Position) - offset;
        for (int i = 0; i < path.Length; i += 2)
        {
            finger = new Vector2(path[i], path[i + 1]);
            play.DragTo(P(finger.X, finger.Y), frames: 30);
            var at = Flat(target.Transform.Position);
            Assert.False(wall.OverlapPoint(at), $"the end's centre {at} is kept out of the rock");
        }

        play.Tick(2);
        float drift = Vector2.Distance(Flat(target.Transform.Position), finger + offset);
        float onePixel = play.Camera.WorldUnitsPerPixel;
        Assert.True(drift <= onePixel, $"the end sits {drift / onePixel:0.00} px from the finger plus its offset");
        play.Up();
    }

    [Fact]
    public void Dragging_back_and_forth_through_a_rock_allocates_nothing_once_warm()
    {
        var rock = """{ "name": "Rock", "tag": "Wall", "position": [0, -1.5], "components": [ { "type": "BoxCollider2D", "size": [1.4, 3] } ] },""";
        var play = Fixture(rock);
        var target = play.Find<RopeTarget>("RopeTarget");
        play.Down(target.Transform.Position);
        // Into the rock's near face, up over its corner, and back, so the rope wraps and unwraps
        // the corner every time rather than winding round the rock.
        void Sweep()
        {
            play.DragTo(P(-2f, -0.5f), frames: 15);
            play.DragTo(P(-0.2f, -1f), frames: 15);
            play.DragTo(P(-0.3f, 0.1f), frames: 15);
            play.DragTo(P(-2f, 1f), frames: 15);
        }

        for (int i = 0; i < 5; i++)
            Sweep();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
            Sweep();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The sweep does reach into the rock: the end stands pushed out against its face.
        play.DragTo(P(-0.2f, -1f), frames: 15);
        Assert.True(target.Transform.Position.X <= -0.7f - target.radius + 1e-3f, $"the end at {target.Transform.Position} was not pushed out of the rock");
        play.Up();

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_screen_limits_follow_the_camera_when_the_window_changes_shape()
    {
        var play = Fixture("");
        var target = play.Find<RopeTarget>("RopeTarget");
        float radius = target.radius;

        // A tall window first: the visible width is the narrow one.
        play.Camera.SetSurface(720, 1280);
        play.Tick(2);
        play.Down(target.Transform.Position);
        play.DragTo(P(40f, 2.5f), frames: 10);
        float tallRight = RightEdge(play) - radius;
        Assert.Equal(tallRight, target.Transform.Position.X, 3);
        play.Up();

        // Widened: the end reaches the new right edge, not the old one.
        play.Camera.SetSurface(1920, 720);
        play.Tick(2);
        play.Down(target.Transform.Position);
        play.DragTo(P(40f, 2.5f), frames: 10);
        Assert.Equal(RightEdge(play) - radius, target.Transform.Position.X, 3);
        Assert.True(target.Transform.Position.X > tallRight + 1f);
        play.Up();

        // Narrowed again while it rests out there: it comes back into view.
        play.Camera.SetSurface(720, 1280);
        play.Tick(2);
        Assert.True(target.Transform.Position.X <= RightEdge(play) - radius + 1e-3f, "the resting end is brought back on screen");
    }

    [Fact]
    public void The_tutorial_hand_waits_while_the_player_drags_and_starts_over_after()
    {
        var play = Plain(1);
        var hand = play.FindObject("Tutorial/Hand");
        var target = play.Find<RopeTarget>("RopeTarget");
        play.Seconds(1.5f);
        Assert.True(hand.ActiveSelf);

        play.Down(target.Transform.Position);
        play.DragTo(target.Transform.Position + P(1f, 1.5f), frames: 10);
        Assert.False(hand.ActiveSelf, "the hand steps aside as soon as the player drags");
        var resting = hand.Transform.Position;
        play.Hold(4f);
        Assert.False(hand.ActiveSelf);
        Assert.Equal(resting, hand.Transform.Position);

        play.Up();
        Assert.True(hand.ActiveSelf, "the hand is back once the finger lifts");
        var from = hand.Transform.Position;
        play.Seconds(2f);
        Assert.NotEqual(from, hand.Transform.Position);
    }

    static float RightEdge(PlayHarness play) => play.Camera.Transform.Position.X + ScreenUtils.GetWidth(play.Camera) * 0.5f;
}
