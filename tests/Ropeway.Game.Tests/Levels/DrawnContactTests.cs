using System.Numerics;
using Ropeway.Game.Playfield;
using Ropeway.Game.Tests.Playfield;
using Ropeway.LevelTool;
using Ropeway.Platform.Input;
using Ropeway.Platform.Scene;
using Xunit.Abstractions;

namespace Ropeway.Game.Tests.Levels;

/// <summary>
/// The picture and the rules agree on every shipped level: in no frame of a stored winning play
/// is a hazard's killing part drawn over a person who lives on.
/// </summary>
public sealed class DrawnContactTests(ITestOutputHelper output)
{
    static readonly LevelFiles Shipped = new(PlayHarness.ShippedContent);

    /// <summary>Outlines further apart than this in their boxes are not measured.</summary>
    const float Near = 0.3f;

    public static TheoryData<int> ShippedLevels => [.. Shipped.Levels()];

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void No_hazard_is_drawn_over_a_living_person_during_the_stored_solution(int level)
    {
        using var run = new LevelRun(level, Shipped.ContentRoot);
        var script = InputScript.Load(Shipped.SolutionPath(level));
        var player = new InputScriptPlayer(script);
        var people = new List<PersonScript>();
        var dangers = new List<(SceneObject Danger, Vector2[] Outline)>();
        var figure = new List<Vector2[]>();
        float closest = float.PositiveInfinity;
        string where = "nowhere near";
        int end = script.LastFrame + LevelRun.SettleFrames;
        while (run.Frame < end && !run.IsWon && !run.IsLost)
        {
            run.Step(player);
            people.Clear();
            run.Level.SceneObject.GetComponentsInChildren(people);
            dangers.Clear();
            foreach (var root in run.Engine.Scene.Roots)
                DrawnShapes.CollectDangers(root, dangers);
            foreach (var person in people)
            {
                if (!person.isTransferring || person.isDied)
                    continue;
                figure.Clear();
                DrawnShapes.Collect(person.SceneObject, figure);
                foreach (var part in figure)
                {
                    var (pMin, pMax) = Box(part);
                    foreach (var (danger, outline) in dangers)
                    {
                        var (dMin, dMax) = Box(outline);
                        if (dMin.X > pMax.X + Near || dMax.X < pMin.X - Near || dMin.Y > pMax.Y + Near || dMax.Y < pMin.Y - Near)
                            continue;
                        float gap = DrawnShapes.Gap(part, outline);
                        if (gap < closest)
                        {
                            closest = gap;
                            where = $"frame {run.Frame}, '{person.Name}' and '{danger.Name}'";
                        }
                    }
                }
            }
        }

        output.WriteLine($"level {level}: closest drawn gap {closest:0.000} ({where})");
        Assert.True(run.IsWon, $"level {level}: the stored solution wins");
        // A hair of overlap is the outlines' own rounding; anything deeper is a touch that was seen and not felt.
        Assert.True(closest > -0.005f, $"level {level}: a hazard is drawn {-closest:0.000} into a living person at {where}");
    }

    [Fact]
    public void A_picked_up_person_seen_vaulting_into_a_hazard_is_hit_there()
    {
        using var run = new LevelRun(17, Shipped.ContentRoot);
        // The first friend's gear lowered to 1.15 above her hands, where the vault's top passes
        // through it; where she waits, and the road, stay clear of it.
        var gear = run.Level.SceneObject.Find("GearOver1")!;
        var wait = run.Level.SceneObject.Find("Wait1")!;
        gear.Transform.Position = wait.Transform.Position + new Vector3(0f, 1.15f, 0f);
        var picked = wait.GetComponent<PersonScript>()!;
        var hitShape = wait.Find("HitShape")!.Transform;
        float liftAtDeath = float.NaN;
        var player = new InputScriptPlayer(InputScript.Load(Shipped.SolutionPath(17)));
        while (run.Frame < 600 && !run.IsLost && !run.IsWon)
        {
            run.Step(player);
            if (picked.isDied && float.IsNaN(liftAtDeath))
                liftAtDeath = hitShape.LocalPosition.Y;
        }

        Assert.True(run.IsLost, "the vault passed through the gear and nobody died");
        Assert.True(picked.isDied);
        Assert.Equal(Ropeway.Game.Flow.HazardKind.Gear, picked.killedBy);
        // Hit high in the vault, not on the road below it.
        Assert.True(liftAtDeath > 0.5f, $"hit {liftAtDeath:0.00} up the vault");
    }

    static (Vector2 Min, Vector2 Max) Box(Vector2[] outline)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var p in outline)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return (min, max);
    }
}
