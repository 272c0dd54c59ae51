using System.Numerics;
using Ropeway.Game.Playfield;
using Ropeway.Game.Tests.Playfield;
using Ropeway.LevelTool;
using Ropeway.Platform.Input;
using Ropeway.Platform.Physics;

namespace Ropeway.Game.Tests.Levels;

/// <summary>People hanging under the rope, all the way across each shipped level, never dip into a rock.</summary>
public sealed class HangingClearanceTests
{
    static readonly LevelFiles Shipped = new(PlayHarness.ShippedContent);

    // A sliding person from the hands down to the feet.
    const float HangingBody = 0.6f;

    public static TheoryData<int> ShippedLevels => [.. Shipped.Levels()];

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void No_hanging_body_shows_through_a_rock_during_the_stored_solution(int level)
    {
        using var run = new LevelRun(level, Shipped.ContentRoot);
        var script = InputScript.Load(Shipped.SolutionPath(level));
        var player = new InputScriptPlayer(script);
        var walls = new List<Collider2D>();
        var all = new List<Collider2D>();
        run.Level.SceneObject.GetComponentsInChildren(all);
        walls.AddRange(all.Where(c => c.CompareTag(Ropeway.Game.Flow.Tag.Wall)));
        var people = new List<PersonScript>();
        int end = script.LastFrame + LevelRun.SettleFrames;
        while (run.Frame < end && !run.IsWon && !run.IsLost)
        {
            run.Step(player);
            people.Clear();
            run.Level.SceneObject.GetComponentsInChildren(people);
            foreach (var person in people)
            {
                if (!person.isTransferring)
                    continue;
                // Hands to feet, a little inside the body's outline so a touch at the edge does not count.
                var hands = person.Transform.Position;
                for (float down = 0.05f; down <= HangingBody - 0.05f; down += 0.05f)
                {
                    var p = new Vector2(hands.X, hands.Y - down);
                    foreach (var wall in walls)
                        Assert.False(wall.OverlapPoint(p), $"level {level}, frame {run.Frame}: '{person.Name}' shows {down:0.00} below its hands through '{wall.Name}' at {p}");
                }
            }
        }

        Assert.True(run.IsWon, $"level {level}: the stored solution wins");
    }
}
