using System.Numerics;
using Ropeway.Platform.Physics;

namespace Ropeway.Platform.Tests.Physics;

public class BroadPhaseTests
{
    /// <summary>
    /// Colliders of every kind wander, switch off and on, and come and go; after every step the
    /// world's contacts must be exactly the pairs a test of every pair finds, and every collider
    /// must have heard one enter for each contact it holds and one exit for each it lost.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Contacts_match_a_test_of_every_pair(int seed)
    {
        using var physics = new PhysicsScene();
        var random = new Random(seed);
        var colliders = new List<Collider2D>();
        var open = new Dictionary<(Collider2D, Collider2D), int>();
        int contactsSeen = 0;
        for (int i = 0; i < 120; i++)
            colliders.Add(MakeRandom(physics, random, i, open));

        for (int step = 0; step < 40; step++)
        {
            foreach (var c in colliders)
            {
                var t = c.Transform;
                t.LocalPosition += new Vector3(Next(random, -0.6f, 0.6f), Next(random, -0.6f, 0.6f), 0f);
                t.LocalEulerAngles += new Vector3(0f, 0f, Next(random, -20f, 20f));
                if (random.Next(25) == 0)
                    c.SceneObject.SetActive(!c.SceneObject.ActiveSelf);
            }

            if (step % 10 == 5)
                colliders.Add(MakeRandom(physics, random, colliders.Count, open));

            physics.Step();

            int expected = 0;
            for (int i = 0; i < colliders.Count; i++)
            {
                for (int j = i + 1; j < colliders.Count; j++)
                {
                    var a = colliders[i];
                    var b = colliders[j];
                    bool live = a.IsActiveAndEnabled && b.IsActiveAndEnabled;
                    bool touching = live && a.Shape.Overlaps(b.Shape);
                    if (touching)
                        expected++;
                    Assert.True(touching == physics.World.IsTouching(a, b), $"step {step}: {a.Name} and {b.Name}");
                    Assert.Equal(touching ? 1 : 0, Balance(open, a, b));
                    Assert.Equal(touching ? 1 : 0, Balance(open, b, a));
                }
            }

            Assert.Equal(expected, physics.World.ContactCount);
            contactsSeen += expected;
        }

        // The crowd is dense enough for the comparison to mean something.
        Assert.True(contactsSeen > 400, $"only {contactsSeen} contacts over the run");
    }

    static Collider2D MakeRandom(PhysicsScene physics, Random random, int index, Dictionary<(Collider2D, Collider2D), int> open)
    {
        var obj = physics.Place("c" + index, Next(random, 0f, 20f), Next(random, 0f, 20f), Next(random, 0f, 360f));
        obj.Transform.LocalScale = new Vector3(Next(random, 0.5f, 2f), Next(random, 0.5f, 2f), 1f);
        // A few long walls span many cells of the grid.
        ShapeRecipe recipe = index % 40 == 0 ? new BoxRecipe(25f, 0.5f) : random.Next(4) switch
        {
            0 => new CircleRecipe(Next(random, 0.2f, 1f)),
            1 => new BoxRecipe(Next(random, 0.2f, 2f), Next(random, 0.2f, 2f)),
            2 => new CapsuleRecipe(Next(random, 0.2f, 1f), Next(random, 0.5f, 2f), (CapsuleDirection2D)random.Next(2)),
            _ => new PolygonRecipe(0, 0, 2, 0, 2, 1, 1, 1, 1, 2, 0, 2),
        };
        var collider = (recipe with { Offset = new(Next(random, -0.5f, 0.5f), 0f) }).AddTo(obj);
        var counter = obj.AddComponent<ContactJournal>();
        counter.onCall = (call, other) =>
        {
            if (call == "Stay")
                return;
            open[(collider, other)] = Balance(open, collider, other) + (call == "Enter" ? 1 : -1);
        };
        return collider;
    }

    /// <summary>Enters minus exits that <paramref name="self"/> heard about <paramref name="other"/>.</summary>
    static int Balance(Dictionary<(Collider2D, Collider2D), int> open, Collider2D self, Collider2D other) =>
        open.TryGetValue((self, other), out int n) ? n : 0;

    static float Next(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
