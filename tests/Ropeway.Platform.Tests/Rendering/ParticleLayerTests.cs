/*
 * Tests a particle layer by attaching it to a scene object and calling Emit, Step and NextFloat on
 * it directly. The Layer helper turns gravity off and the Emit helper gives each particle a speed
 * of 1 along x, so positions can be worked out by hand. Results are read back through LiveCount
 * and the Live span.
 */
using System.Numerics;
using Ropeway.Platform.Rendering;

namespace Ropeway.Platform.Tests.Rendering;

/// <summary>The particle pool: a fixed number of slots, expiry on time, and the same specks from the same seed.</summary>
public sealed class ParticleLayerTests
{
    static ParticleLayer Layer(TestEngine t, int capacity, int seed = 7)
    {
        var obj = t.Scene.CreateObject("Particles");
        var layer = new ParticleLayer { capacity = capacity, seed = seed, gravity = Vector2.Zero };
        obj.AddComponent(layer);
        return layer;
    }

    static void Emit(ParticleLayer layer, float lifetime, float x = 0f)
    {
        // Emit returns a reference into the layer's own storage. Without the ref local, the writes
        // below would go to a copy and the particle would keep its old values.
        ref var p = ref layer.Emit();
        p.Lifetime = lifetime;
        p.Position = new Vector2(x, 0f);
        p.Velocity = new Vector2(1f, 0f);
    }

    [Fact]
    public void A_full_pool_gives_its_oldest_slots_to_new_particles()
    {
        using var t = new TestEngine();
        var layer = Layer(t, capacity: 3);
        for (int i = 0; i < 5; i++)
            Emit(layer, lifetime: 1f, x: i);

        Assert.Equal(3, layer.LiveCount);
        // Slots 0 and 1 (the first two) went to the fourth and fifth.
        Assert.Equal([3f, 4f, 2f], layer.Live.ToArray().Select(p => p.Position.X));
    }

    /// <summary>
    /// The cases sit on both sides of the limit: a life of 0.5 survives 29 steps and is gone after
    /// the 30th, and a life of 1 is still there after 59.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 29, 1)]
    [InlineData(0.5f, 30, 0)]
    [InlineData(1f, 59, 1)]
    public void A_particle_lives_for_its_lifetime_and_no_longer(float lifetime, int frames, int alive)
    {
        using var t = new TestEngine();
        var layer = Layer(t, capacity: 4);
        t.Tick();
        Emit(layer, lifetime);

        for (int i = 0; i < frames; i++)
            layer.Step(TestEngine.Dt);

        Assert.Equal(alive, layer.LiveCount);
    }

    [Fact]
    public void Expired_particles_leave_the_live_ones_moving_on_and_fading_at_the_end()
    {
        using var t = new TestEngine();
        var layer = Layer(t, capacity: 4);
        Emit(layer, lifetime: 0.1f, x: 0f);
        Emit(layer, lifetime: 1f, x: 10f);
        Emit(layer, lifetime: 0.1f, x: 20f);

        // One step of 0.2 outlasts the first and third particles, so the survivor had expiring
        // ones on both sides. It moves from 10 to 10 + 1 × 0.2 = 10.2.
        layer.Step(0.2f);

        Assert.Equal(1, layer.LiveCount);
        var survivor = layer.Live[0];
        Assert.Equal(10.2f, survivor.Position.X, 4);
        Assert.Equal(1f, survivor.Opacity);
        // The survivor's age is now 0.2 + 0.75 = 0.95 of its life of 1, far enough along for the
        // fade to show.
        layer.Step(0.75f);
        Assert.InRange(layer.Live[0].Opacity, 0.1f, 0.2f);
    }

    [Fact]
    public void The_same_seed_draws_the_same_numbers_and_another_seed_others()
    {
        using var t = new TestEngine();
        var a = Layer(t, 1, seed: 42);
        var b = Layer(t, 1, seed: 42);
        var c = Layer(t, 1, seed: 43);

        var fromA = Enumerable.Range(0, 50).Select(_ => a.NextFloat()).ToArray();
        var fromB = Enumerable.Range(0, 50).Select(_ => b.NextFloat()).ToArray();
        var fromC = Enumerable.Range(0, 50).Select(_ => c.NextFloat()).ToArray();

        Assert.Equal(fromA, fromB);
        Assert.NotEqual(fromA, fromC);
        // 0.99999994 is the largest float below 1, so the range is zero up to but not including
        // one.
        Assert.All(fromA, v => Assert.InRange(v, 0f, 0.99999994f));
    }

    [Fact]
    public void A_seed_of_zero_still_draws_numbers()
    {
        using var t = new TestEngine();
        var layer = Layer(t, 1, seed: 0);
        // A generator stuck on one value would give a single distinct number; asking for more than
        // five of ten still allows a chance repeat.
        var draws = Enumerable.Range(0, 10).Select(_ => layer.NextFloat()).Distinct().Count();
        Assert.True(draws > 5, $"{draws} distinct numbers");
    }
}
