using System.Numerics;
using Ropeway.Game.Playfield;
using Ropeway.Game.Util;
using Ropeway.Platform.Physics;
using Xunit.Abstractions;

namespace Ropeway.Game.Tests.Playfield;

/// <summary>Every shipped level framed at screen shapes from a tall phone to a wide one.</summary>
public sealed class FramingTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>A standing person from the top of the head to the feet, in world units.</summary>
    public const float PersonHeight = 0.52f;

    PlayHarness? _play;

    public void Dispose() => _play?.Dispose();

    public static TheoryData<int, int> Shapes => new()
    {
        { 1080, 2520 }, // 9:21
        { 1080, 1920 },
        { 450, 800 },
        { 800, 800 },
        { 800, 600 },
        { 1280, 800 },
        { 640, 360 },
        { 1280, 592 },
        { 2520, 1080 }, // 21:9
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_level_shows_its_whole_play_area(int width, int height)
    {
        float smallest = float.PositiveInfinity;
        int smallestLevel = 0;
        for (int level = 1; level <= 24; level++)
        {
            _play?.Dispose();
            _play = new PlayHarness();
            _play.Camera.SetSurface(width, height);
            var script = _play.Load(LevelFile.PathOf(level));
            var area = script.PlayAreaInView;
            var camera = _play.Camera;
            var at = camera.Transform.Position;
            float halfW = ScreenUtils.GetWidth(camera) * 0.5f, halfH = ScreenUtils.GetHeight(camera) * 0.5f;
            var view = new Bounds2D(new Vector2(at.X - halfW, at.Y - halfH), new Vector2(at.X + halfW, at.Y + halfH));
            Assert.True(Inside(area, view), $"level {level} at {width}x{height}: play area {area} outside the view {view}");

            // The hazards over a few seconds of their motion, and the cannons, stay in view too.
            for (int second = 0; second < 6; second++)
            {
                _play.Seconds(0.5f);
                foreach (var danger in Dangers(script))
                    Assert.True(Inside(danger.Bounds, view), $"level {level} at {width}x{height}: '{danger.Name}' at {danger.Bounds} leaves the view {view}");
            }

            float px = PersonHeight / camera.WorldUnitsPerPixel;
            // Today's smallest frame, the widest level in a 9:16 window: people stay big enough to follow.
            Assert.True(px >= 15f, $"level {level} at {width}x{height}: people {px:0.0} px tall");
            output.WriteLine($"level {level} {width}x{height}: centre ({at.X:0.00}, {at.Y:0.00}) size {camera.orthographicSize:0.000} person {px:0.0} px area {area}");
            if (px < smallest)
            {
                smallest = px;
                smallestLevel = level;
            }
        }

        output.WriteLine($"{width}x{height}: smallest person {smallest:0.0} px (level {smallestLevel})");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_whole_arrival_queue_stands_on_the_end_land_and_on_a_wide_screen(int width, int height)
    {
        for (int level = 1; level <= 24; level++)
        {
            _play?.Dispose();
            _play = new PlayHarness();
            _play.Camera.SetSurface(width, height);
            var script = _play.Load(LevelFile.PathOf(level));
            var queue = script.endLandScript!.groupPeople!;
            var ground = _play.FindObject("EndLand/Ground").Transform.Position.X;
            var last = queue.positionStart + queue.direction * (queue.distance * (script.totalPerson - 1));
            const float HalfPerson = 0.15f, HalfLand = 1.7f;
            Assert.InRange(last.X + HalfPerson, ground - HalfLand, ground + HalfLand);
            // A screen at least as wide as tall shows every arrival; a tall one frames the play and may cut the queue.
            var camera = _play.Camera;
            float right = camera.Transform.Position.X + ScreenUtils.GetWidth(camera) * 0.5f;
            if (width >= height)
                Assert.True(last.X + HalfPerson <= right, $"level {level} at {width}x{height}: arrival {script.totalPerson} at {last.X} past the right edge {right}");
        }
    }

    static bool Inside(Bounds2D inner, Bounds2D outer, float slack = 1e-3f) =>
        inner.Min.X >= outer.Min.X - slack && inner.Max.X <= outer.Max.X + slack
        && inner.Min.Y >= outer.Min.Y - slack && inner.Max.Y <= outer.Max.Y + slack;

    /// <summary>The level's killing colliders (bullets belong to the scene, not the level) and its cannons' pictures.</summary>
    static IEnumerable<Collider2D> Dangers(LevelScript level)
    {
        var colliders = new List<Collider2D>();
        level.SceneObject.GetComponentsInChildren(colliders);
        return colliders.Where(c => c.CompareTag(Ropeway.Game.Flow.Tag.Danger));
    }
}
