using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Playfield;
using Ropeway.LevelTool;
using Ropeway.Platform.Input;
using Ropeway.Platform.Rendering;

namespace Ropeway.Game.Tests.Feedback;

/// <summary>A waiting person who joins the rope vaults over the one who picked it up instead of passing through.</summary>
public sealed class PickUpTests
{
    /// <summary>The drawn boxes of a person's body and head, in world units.</summary>
    static (Vector2 Min, Vector2 Max)[] Figure(PersonScript person)
    {
        var boxes = new List<(Vector2, Vector2)>();
        var sprites = new List<SpriteRenderer>();
        person.SceneObject.GetComponentsInChildren(sprites);
        foreach (var s in sprites)
        {
            // The pulley and the arms are thin and sit on the rope; the body and head are the figure.
            if (s.Name is not ("Body" or "Head"))
                continue;
            var p = s.Transform.Position;
            var half = s.DrawnSize * 0.5f;
            boxes.Add((new Vector2(p.X, p.Y) - half, new Vector2(p.X, p.Y) + half));
        }

        return [.. boxes];
    }

    static float Overlap(PersonScript a, PersonScript b)
    {
        float worst = 0f;
        foreach (var (amin, amax) in Figure(a))
        {
            foreach (var (bmin, bmax) in Figure(b))
            {
                float w = MathF.Min(amax.X, bmax.X) - MathF.Max(amin.X, bmin.X);
                float h = MathF.Min(amax.Y, bmax.Y) - MathF.Max(amin.Y, bmin.Y);
                if (w > 0f && h > 0f)
                    worst = MathF.Max(worst, w * h);
            }
        }

        return worst;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(17)]
    public void The_picked_up_person_never_covers_the_one_who_picked_it_up(int level)
    {
        using var feel = new FeelRun(level);
        var pairs = new List<(PersonScript Picked, PersonScript Picker)>();
        GameEvents.For(feel.Run.Engine).PersonPickedUp += picked =>
        {
            // The picker is the sliding person nearest to the one it touched.
            var transfer = feel.Run.Transfer;
            PersonScript? picker = null;
            foreach (var p in transfer.peopleTransfering)
            {
                if (p != picked && (picker == null || Vector3.Distance(p.Transform.Position, picked.Transform.Position) < Vector3.Distance(picker.Transform.Position, picked.Transform.Position)))
                    picker = p;
            }

            pairs.Add((picked, picker!));
        };
        float worst = 0f;
        var player = new InputScriptPlayer(InputScript.Load(FeelRun.Shipped.SolutionPath(level)));
        for (int frame = 0; frame < 900 && !feel.Run.IsWon; frame++)
        {
            feel.Step(player, frame);
            foreach (var (picked, picker) in pairs)
            {
                if (picked.isTransferring && picker.isTransferring)
                    worst = MathF.Max(worst, Overlap(picked, picker));
            }
        }

        Assert.NotEmpty(pairs);
        Assert.Equal(0f, worst);
    }
}
