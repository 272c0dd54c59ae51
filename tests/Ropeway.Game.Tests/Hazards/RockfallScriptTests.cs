/*
 * Drives a Rockfall hazard frame by frame in a HazardScene and checks when its rock drops, how it
 * falls and whom it hits. Slider makes a person that is already under way and Stander one that has
 * not been sent, because only sliding sets the rock off. Tests then tick the scene and read
 * isDropped and the position or active state of the Rock child.
 */
using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Hazards;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Physics;

namespace Ropeway.Game.Tests.Hazards;

public sealed class RockfallScriptTests : IDisposable
{
    readonly HazardScene _h = new();

    // The rock hangs at (1, 3); its strip runs from 0.5 to 5.5 below it, 0.6 wide.
    static readonly Vector2 Hook = new(1, 3);

    /// <summary>
    /// The game state is static, so it is set again before each test, as xUnit builds a new
    /// instance for each one.
    /// </summary>
    public RockfallScriptTests() => GameManager.gameState = GameState.Play;

    public void Dispose() => _h.Dispose();

    PersonScript Slider(Vector2 from, Vector2 to, float speed = 5f)
    {
        var obj = _h.Scene.CreateObject("Slider");
        obj.Tag = Tag.People;
        obj.Transform.Position = new Vector3(from, 0f);
        obj.AddComponent<CircleCollider2D>().radius = 0.22f;
        var person = obj.AddComponent<PersonScript>();
        person.Transfer([new Vector3(from, 0f), new Vector3(to, 0f)], speed, null, () => { });
        return person;
    }

    /// <summary>
    /// Has the same tag and collider as a slider but no Transfer call, so it counts as standing
    /// until a test sends it.
    /// </summary>
    PersonScript Stander(Vector2 at)
    {
        var obj = _h.Scene.CreateObject("Stander");
        obj.Tag = Tag.People;
        obj.Transform.Position = new Vector3(at, 0f);
        obj.AddComponent<CircleCollider2D>().radius = 0.22f;
        return obj.AddComponent<PersonScript>();
    }

    [Fact]
    public void The_rock_hangs_until_a_sliding_person_enters_its_strip_then_waits_falls_and_is_gone()
    {
        var rockfall = _h.Hazard("Rockfall", "RockfallScript", "{}", Hook);
        var rock = rockfall.Find("Rock")!;
        _h.Tick(HazardScene.Frames(2f));
        Assert.Equal(Hook.Y, rock.Transform.Position.Y, 1e-4f);

        // Slides right along y = 0, under the rock, at 5 units a second.
        // Its collider's edge reaches the strip (x 0.7) at x 0.48, about 0.5 s in.
        Slider(new Vector2(-2, 0), new Vector2(6, 0));
        // At 0.45 s the person's centre is at x 0.25 and its edge at 0.47, still short of the
        // strip. By 0.7 s the centre is at 1.5, so it has been inside.
        _h.Tick(HazardScene.Frames(0.45f));
        var script = rockfall.GetComponent<RockfallScript>()!;
        Assert.False(script.isDropped);
        _h.Tick(HazardScene.Frames(0.25f));
        Assert.True(script.isDropped);

        // Still hanging through the wait (0.4 s), then falling faster and faster to y = -7 over 0.8 s.
        _h.Tick(HazardScene.Frames(0.1f));
        // About 0.8 s in, some 0.3 s after the drop was set off, which is still within the 0.4 s
        // wait.
        Assert.Equal(Hook.Y, rock.Transform.Position.Y, 1e-4f);
        _h.Tick(HazardScene.Frames(0.5f));
        float half = rock.Transform.Position.Y;
        // About 0.4 s into the 0.8 s fall. Half the time squared is a quarter of the 10 units, so
        // the rock should be near y = 0.5. It moves at about 12.5 units a second here, so the
        // tolerance of 0.4 allows roughly 0.03 s of drift in the timing.
        Assert.Equal(Hook.Y + (-7f - Hook.Y) * 0.25f, half, 0.4f);
        _h.Tick(HazardScene.Frames(0.5f));
        Assert.False(rock.ActiveSelf);
    }

    [Fact]
    public void A_person_standing_in_the_strip_does_not_set_it_off()
    {
        var rockfall = _h.Hazard("Rockfall", "RockfallScript", "{}", Hook);
        Stander(new Vector2(Hook.X, 0));

        _h.Tick(HazardScene.Frames(3f));

        Assert.False(rockfall.GetComponent<RockfallScript>()!.isDropped);
        Assert.Equal(Hook.Y, rockfall.Find("Rock")!.Transform.Position.Y, 1e-4f);
    }

    [Fact]
    public void Watching_a_person_who_stands_in_the_strip_allocates_nothing_per_frame()
    {
        _h.Hazard("Rockfall", "RockfallScript", "{}", Hook);
        Stander(new Vector2(Hook.X, 0));
        // Lets first-time allocations happen before the count starts; the measured frames must add
        // none.
        _h.Tick(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        _h.Tick(60);

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_waiting_person_already_in_the_strip_sets_it_off_once_it_starts_to_slide()
    {
        var rockfall = _h.Hazard("Rockfall", "RockfallScript", "{}", Hook);
        var person = Stander(new Vector2(Hook.X, 0));
        // The person is inside the strip before it moves, so the drop cannot depend on the moment
        // of entering.
        _h.Tick(10);

        person.Transfer([person.Transform.Position, new Vector3(8, 0, 0)], 5f, null, () => { });
        _h.Tick(2);

        Assert.True(rockfall.GetComponent<RockfallScript>()!.isDropped);
    }

    [Fact]
    public void The_rock_drops_once_and_kills_whoever_is_under_it_as_it_comes_down()
    {
        var rockfall = _h.Hazard("Rockfall", "RockfallScript", """{ "timeWait": 0.2, "timeFall": 1 }""", Hook);
        var first = Slider(new Vector2(-2, 0), new Vector2(8, 0));
        var standIn = _h.Person(new Vector2(Hook.X, 0), radius: 0.22f);

        _h.Tick(HazardScene.Frames(2.5f));

        Assert.Equal(["Rock"], standIn.dangers);
        Assert.Equal(HazardKind.Rockfall, HazardKinds.Of(rockfall.Find("Rock")!));
        // A second slider after the fall passes: the rock is gone for good.
        var second = Slider(new Vector2(-2, 0), new Vector2(8, 0));
        // The 10 units take 2 s at speed 5, so the second slider crosses the whole strip within
        // this time.
        _h.Tick(HazardScene.Frames(2.5f));
        Assert.False(second.isDied);
        Assert.False(first.isDied);
    }
}
