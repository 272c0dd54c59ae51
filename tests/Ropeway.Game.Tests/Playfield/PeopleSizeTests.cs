using Ropeway.Game.Feedback;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Physics;
using Ropeway.Platform.Rendering;
using Xunit.Abstractions;

namespace Ropeway.Game.Tests.Playfield;

/// <summary>How tall the people are drawn on screen, on every shipped level, and that only the drawing changes.</summary>
public sealed class PeopleSizeTests(ITestOutputHelper output)
{
    static float Feet(PersonScript person)
    {
        var body = person.SceneObject.Find("Figure/Bob/Body")!.GetComponent<SpriteRenderer>()!;
        return body.Transform.Position.Y - body.sprite!.size.Y * 0.5f * body.Transform.LossyScale.Y;
    }

    /// <summary>A standing person's figure from the top of the head to the feet, in window pixels.</summary>
    static float DrawnHeight(HeadlessGame game, PersonScript person)
    {
        var head = person.SceneObject.Find("Figure/Bob/Head")!.GetComponent<SpriteRenderer>()!;
        var body = person.SceneObject.Find("Figure/Bob/Body")!.GetComponent<SpriteRenderer>()!;
        float top = head.Transform.Position.Y + head.sprite!.size.Y * 0.5f * head.Transform.LossyScale.Y;
        float feet = body.Transform.Position.Y - body.sprite!.size.Y * 0.5f * body.Transform.LossyScale.Y;
        return (top - feet) / game.Camera.WorldUnitsPerPixel;
    }

    [Theory]
    [InlineData(450, 800)]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2520)]
    public void On_a_tall_screen_no_level_draws_its_people_smaller_than_the_first_level_does(int width, int height)
    {
        using var game = new HeadlessGame(new HeadlessGameOptions { ScreenWidth = width, ScreenHeight = height });
        float first = 0f, smallest = float.PositiveInfinity;
        int smallestLevel = 0;
        foreach (int n in game.LevelNumbers())
        {
            var level = game.PlayLevel(n);
            var person = level.startLandScript!.GetPeople()[0];
            float px = DrawnHeight(game, person);
            if (n == 1)
                first = px;
            if (px < smallest)
                (smallest, smallestLevel) = (px, n);
        }

        output.WriteLine($"{width}x{height}: level 1 {first:0.0} px, smallest {smallest:0.0} px on level {smallestLevel}");
        Assert.True(smallest >= first * 0.99f, $"{width}x{height}: level {smallestLevel} draws its people {smallest:0.0} px tall, level 1 {first:0.0} px");
    }

    /// <summary>
    /// With the camera further out the figure grows, standing on the same feet, up to its cap;
    /// the person's place and collider, which the rules read, do not move.
    /// </summary>
    [Theory]
    [InlineData(12f, false)]
    [InlineData(13f, false)]
    [InlineData(40f, true)]
    public void A_far_camera_grows_the_figure_from_its_feet_and_leaves_the_collider_alone(float cameraSize, bool capped)
    {
        using var game = new HeadlessGame(new HeadlessGameOptions { ScreenWidth = 450, ScreenHeight = 800 });
        var person = game.PlayLevel(1).startLandScript!.GetPeople()[0];
        var size = person.GetComponent<FigureSize>()!;
        var collider = person.GetComponent<CircleCollider2D>()!;
        float before = size.Scale, feet = Feet(person);
        var centre = collider.Transform.Position;
        float radius = collider.radius;
        var offset = collider.offset;

        game.Camera.orthographicSize = cameraSize;
        game.Step(30);

        Assert.True(size.Scale > before, $"the figure stayed at {size.Scale} with the camera at {cameraSize}");
        if (capped)
            Assert.Equal(size.maxScale, size.Scale);
        else
            Assert.InRange(size.Scale, before, size.maxScale - 1e-4f);
        // Within the standing bob, which a frame moves on a little.
        Assert.True(Math.Abs(Feet(person) - feet) < RideLook.BobHeight * size.maxScale, $"the feet moved from {feet} to {Feet(person)}");
        Assert.Equal(centre, collider.Transform.Position);
        Assert.Equal((radius, offset), (collider.radius, collider.offset));
    }

    /// <summary>On the rope a person hangs at its authored size, whatever the camera; back on its feet it grows again.</summary>
    [Fact]
    public void A_person_on_the_rope_keeps_its_authored_size()
    {
        using var game = new HeadlessGame(new HeadlessGameOptions { ScreenWidth = 450, ScreenHeight = 800 });
        var person = game.PlayLevel(1).startLandScript!.GetPeople()[0];
        var size = person.GetComponent<FigureSize>()!;
        float authored = size.Scale;
        game.Camera.orthographicSize = 40f;
        game.Step(30);
        Assert.Equal(size.maxScale, size.Scale);

        person.isTransferring = true;
        game.Step(30);
        Assert.Equal(authored, size.Scale);

        person.isTransferring = false;
        game.Step(30);
        Assert.Equal(size.maxScale, size.Scale);
    }
}
