/*
 * Compares the crowd badge with positions read straight from the scene. One test loads every level
 * at each of four screen sizes and works out for itself who stands past the left edge; the other
 * plays level 1 by finger and watches the number drain to zero. Both run a headless game and reach
 * the badge through the level's start land, so they depend on its child named Crowd.
 */
using System.Numerics;
using Ropeway.Game.Playfield;
using Ropeway.Game.Feedback;
using Ropeway.Platform.Rendering;

namespace Ropeway.Game.Tests.Feedback;

/// <summary>The count of waiting people a narrow screen leaves out, on every shipped level and screen shape.</summary>
public sealed class CrowdBadgeTests
{
    /// <summary>
    /// The aspects run from wide, 1280/800 = 1.6, to very tall, 1080/2520 = about 0.43; 540x960 and
    /// 450x800 share 0.5625 at different pixel sizes.
    /// </summary>
    public static TheoryData<int, int> Screens => new() { { 1280, 800 }, { 540, 960 }, { 450, 800 }, { 1080, 2520 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_badge_counts_exactly_the_waiting_people_left_of_the_screen_and_stays_on_screen_itself(int width, int height)
    {
        using var game = new HeadlessGame(new HeadlessGameOptions { ScreenWidth = width, ScreenHeight = height });
        var camera = game.Camera;
        foreach (int n in game.LevelNumbers())
        {
            var level = game.PlayLevel(n);
            var land = level.startLandScript!;
            var badge = land.SceneObject.Find("Crowd")!.GetComponent<CrowdBadge>()!;
            var label = badge.label!;
            // The orthographic size is half the view's height, so times the aspect it is half the
            // width: a size of 5 at 0.5625 puts the edge 2.8125 left of the camera.
            float left = camera.Transform.Position.X - camera.orthographicSize * camera.Aspect;

            // A person counts only when the whole half width is past the edge, so someone the edge
            // cuts through is still on screen.
            int outside = land.GetPeople().Count(p => p.Transform.Position.X + badge.halfWidth < left);

            Assert.True(outside == badge.LeftOut, $"level {n} at {width}x{height}: {outside} people stand off the left edge, the badge counts {badge.LeftOut}");
            Assert.Equal(outside == 0 ? "" : "+" + outside, label.text);
            Assert.InRange(label.Transform.Position.X, left, left + 1f);
        }
    }

    [Fact]
    public void The_count_falls_as_the_queue_leaves_and_the_badge_empties()
    {
        using var game = new HeadlessGame(new HeadlessGameOptions { ScreenWidth = 450, ScreenHeight = 800 });
        var level = game.PlayLevel(1);
        var badge = level.startLandScript!.SceneObject.Find("Crowd")!.GetComponent<CrowdBadge>()!;
        int before = badge.LeftOut;
        Assert.True(before > 0, "level 1 on a tall phone leaves people off the left edge");

        // The stored play's road, dragged by a finger, then a hold on the empty gap below.
        var road = new Vector3[] { LevelCensus.RopeTarget(level), new(-1.67f, 0.97f, 0), new(0, 2.22f, 0), new(5.7f, -1.1f, 0) };
        for (int leg = 1; leg < road.Length; leg++)
        {
            // Counting from 1 to 20 makes each leg end exactly on its road point, and the next leg
            // then starts from there without pressing it twice.
            for (int i = 1; i <= 20; i++)
                game.Finger(Vector3.Lerp(road[leg - 1], road[leg], i / 20f), down: true);
        }

        game.Finger(road[^1], down: false);
        game.Step(5);
        var counts = new List<int>();
        // The cap of 600 ends the test if the queue never drains; the assertion on zero then
        // fails.
        for (int frame = 0; frame < 600 && badge.LeftOut > 0; frame++)
        {
            game.Finger(new Vector3(0, -3, 0), down: true);
            counts.Add(badge.LeftOut);
        }

        Assert.Equal(0, badge.LeftOut);
        Assert.Equal("", badge.label!.text);
        // The list equals its own descending sort only if the count never rose: 3, 3, 1, 0 passes
        // and 3, 1, 2 does not.
        Assert.Equal(counts.OrderByDescending(c => c), counts);
    }
}
