using System.Globalization;
using Ropeway.Game.Flow;
using Ropeway.Game.Playfield;
using Ropeway.Game.Tests.Flow;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Tests.Levels;

/// <summary>
/// A level's layout is read once a run and copied at every start: a second start must be the
/// first one again, whatever the first copy did to its own values.
/// </summary>
public sealed class LevelRestartTests
{
    static string Snapshot(SceneObject level)
    {
        var lines = new List<string>();
        void Walk(Transform t, string path)
        {
            var p = t.Position;
            var sprite = t.SceneObject.GetComponent<SpriteRenderer>();
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{path} {p.X:R} {p.Y:R} {t.EulerAnglesWorld.Z:R} {sprite?.color}"));
            for (int i = 0; i < t.ChildCount; i++)
                Walk(t.GetChild(i), path + "/" + t.GetChild(i).SceneObject.Name);
        }

        Walk(level.Transform, level.Name);
        return string.Join("\n", lines);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(24)]
    public void A_level_started_again_starts_as_it_did_the_first_time(int number)
    {
        using var game = new FlowGame(shippedLevels: true);
        GameManager.instance!.Play(number);
        game.Tick(150);
        var first = GameManager.instance.levelScript!.SceneObject;
        var once = Snapshot(first);

        // The first copy changes values it was given; none of it may reach the next copy.
        var group = first.GetComponentInChildren<GroupPeople>()!;
        for (int i = 0; i < group.colors.Length; i++)
            group.colors[i] = Color.White;
        first.GetComponentInChildren<NavigationMap>()!.obstacles.Add([new(0, 0), new(1, 0), new(0, 1)]);

        GameManager.instance.Play(number);
        game.Tick(150);
        var again = GameManager.instance.levelScript!.SceneObject;

        Assert.NotSame(first, again);
        Assert.Equal(once, Snapshot(again));
        Assert.Empty(again.GetComponentInChildren<NavigationMap>()!.obstacles);
        Assert.Empty(game.Errors);
    }
}
