/*
 * Pins down which trigger callbacks colliders get, in what order and in which step, when they
 * meet, part, are switched off, destroyed or added, including from inside a callback. Each test
 * places colliders in its own physics scene, attaches journals through Listen, runs steps, and
 * compares the shared journal with an exact list of self:call:other lines. A missing, extra or
 * reordered call therefore fails the comparison. Where journals are attached after a first step,
 * that step's enters are deliberately absent from the list.
 */
using System.Numerics;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Physics;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.Tests.Physics;

public class ContactCallTests
{
    /// <summary>
    /// Shared by all journals of a test, so it records the order of calls across objects. xUnit
    /// builds a new instance of the class per test case, so it starts empty.
    /// </summary>
    readonly List<string> _journal = [];

    /// <summary>
    /// Adds a journal to the collider's object and returns it so that a test can hook onCall or
    /// disable it. Calling it twice on one collider adds two journals, and each writes its own
    /// line.
    /// </summary>
    ContactJournal Listen(Collider2D collider)
    {
        var journal = collider.SceneObject.AddComponent<ContactJournal>();
        journal.lines = _journal;
        return journal;
    }

    static void MoveTo(Collider2D collider, float x, float y) => collider.Transform.Position = new Vector3(x, y, 0f);

    [Fact]
    public void Contact_raises_enter_then_stay_then_exit_on_both_sides()
    {
        using var physics = new PhysicsScene();
        var a = physics.Circle("a", 0, 0);
        var b = physics.Circle("b", 5, 0);
        Listen(a);
        Listen(b);

        // The five steps give nothing (5 apart), enter (0.8 apart), stay, exit (5 apart again) and
        // nothing, so the exit must come just once.
        physics.Step();
        MoveTo(b, 0.8f, 0);
        physics.Step();
        physics.Step();
        MoveTo(b, 5, 0);
        physics.Step();
        physics.Step();

        Assert.Equal(["a:Enter:b", "b:Enter:a", "a:Stay:b", "b:Stay:a", "a:Exit:b", "b:Exit:a"], _journal);
    }

    [Fact]
    public void Every_component_of_both_objects_hears_of_the_contact()
    {
        using var physics = new PhysicsScene();
        var a = physics.Circle("a", 0, 0);
        var b = physics.Circle("b", 0.5f, 0);
        var first = Listen(a);
        var second = Listen(a);
        var third = Listen(b);
        // Disabling a component does not stop its contact calls: the expected list still holds
        // a:Enter:b twice, once per journal on a.
        second.Enabled = false;

        physics.Step();

        Assert.Equal(["a:Enter:b", "a:Enter:b", "b:Enter:a"], _journal);
    }

    [Fact]
    public void Calls_go_out_exits_first_then_by_creation_order_of_the_pair()
    {
        using var physics = new PhysicsScene();
        var hub = physics.Circle("hub", 0, 0);
        var leaving = physics.Circle("leaving", 0.5f, 0);
        var older = physics.Circle("older", 10, 0);
        var newer = physics.Circle("newer", 20, 0);
        // Lets hub and leaving touch before anyone listens, so the later list has their exit but
        // not their enter.
        physics.Step();
        foreach (var c in new Collider2D[] { hub, leaving, older, newer })
            Listen(c);

        // In one step: "leaving" goes, "newer" and "older" arrive at the hub (both placed in reverse order of creation).
        MoveTo(leaving, 10, 5);
        MoveTo(newer, 0, 0.5f);
        MoveTo(older, 0, -0.5f);
        physics.Step();

        // Pairs are ordered by their earlier-created member, then by the other: hub-older,
        // hub-newer, older-newer. Older and newer end exactly 1 apart, at y -0.5 and 0.5, and that
        // still counts as a contact.
        Assert.Equal(
            [
                "hub:Exit:leaving", "leaving:Exit:hub",
                "hub:Enter:older", "older:Enter:hub",
                "hub:Enter:newer", "newer:Enter:hub",
                "older:Enter:newer", "newer:Enter:older",
            ],
            _journal);
    }

    [Fact]
    public void Object_destroyed_in_its_enter_gets_its_exit_once_and_no_further_calls()
    {
        using var physics = new PhysicsScene();
        var bullet = physics.Circle("bullet", 0, 0);
        var person = physics.Circle("person", 0.5f, 0);
        var third = physics.Circle("third", -0.6f, 0);
        Listen(bullet).onCall = (call, _) =>
        {
            if (call == "Enter")
                bullet.SceneObject.Destroy();
        };
        Listen(person);
        Listen(third);

        // Two fixed steps in one frame: the object still exists until the frame's destroy phase.
        physics.Engine.Tick(physics.Engine.Clock.FixedDeltaTime * 2);
        physics.Step(2);

        // Its contact with "third" had not been raised yet when it went, so neither side hears of it.
        Assert.Equal(["bullet:Enter:person", "person:Enter:bullet", "bullet:Exit:person", "person:Exit:bullet"], _journal);
        Assert.True(bullet.SceneObject.IsDestroyed);
        // With the bullet gone, person and third remain 1.1 apart, which is too far to touch, so
        // no contact is left.
        Assert.Equal(0, physics.World.ContactCount);
    }

    [Fact]
    public void Object_destroyed_in_a_callback_leaves_in_that_same_step()
    {
        using var physics = new PhysicsScene();
        var bullet = physics.Circle("bullet", 0, 0);
        var person = physics.Circle("person", 0.5f, 0);
        Listen(bullet);
        Listen(person).onCall = (call, other) =>
        {
            if (call == "Enter")
                other.SceneObject.Destroy();
        };

        // The step on its own, without the frame's destroy phase after it.
        physics.World.Run(physics.Engine.Clock.FixedDeltaTime);

        // The object is only marked for destruction here, yet its exits have already gone out.
        // They come after both enters, because the call to the person's side was still in progress
        // when Destroy was called.
        Assert.False(bullet.SceneObject.IsDestroyed);
        Assert.Equal(["bullet:Enter:person", "person:Enter:bullet", "bullet:Exit:person", "person:Exit:bullet"], _journal);
        Assert.False(physics.World.IsTouching(bullet, person));
    }

    [Fact]
    public void Object_destroyed_outside_the_step_gets_its_exit_when_it_goes()
    {
        using var physics = new PhysicsScene();
        var a = physics.Circle("a", 0, 0);
        var b = physics.Circle("b", 0.5f, 0);
        physics.Step();
        // Listening starts once the contact exists, so only the exits are recorded. The destroyed
        // object's own journal must still hear its exit.
        Listen(a);
        Listen(b);

        physics.Scene.Destroy(a.SceneObject);
        physics.Step(2);

        Assert.Equal(["a:Exit:b", "b:Exit:a"], _journal);
    }

    [Fact]
    public void Destroying_a_parent_ends_the_contacts_of_its_children()
    {
        using var physics = new PhysicsScene();
        var holder = physics.Place("holder", 0, 0);
        var child = physics.Place("child", 0, 0, parent: holder.Transform).AddComponent<CircleCollider2D>();
        var other = physics.Circle("other", 0.5f, 0);
        // Only other is listened to, and the child is destroyed through its parent. Three steps
        // must still give a single exit.
        Listen(other).onCall = (call, _) =>
        {
            if (call == "Enter")
                holder.Destroy();
        };

        physics.Step(3);

        Assert.Equal(["other:Enter:child", "other:Exit:child"], _journal);
    }

    /// <summary>
    /// Ways to take a collider out of play without destroying it; the parent case reaches it only
    /// through the hierarchy.
    /// </summary>
    public enum SwitchOff
    {
        DeactivateObject,
        DeactivateParent,
        DisableCollider,
    }

    [Theory]
    [InlineData(SwitchOff.DeactivateObject)]
    [InlineData(SwitchOff.DeactivateParent)]
    [InlineData(SwitchOff.DisableCollider)]
    public void Switching_a_collider_off_while_touching_gives_both_sides_the_exit_at_once(SwitchOff how)
    {
        using var physics = new PhysicsScene();
        var holder = physics.Place("holder", 0, 0);
        var a = physics.Place("a", 0, 0, parent: holder.Transform).AddComponent<CircleCollider2D>();
        var b = physics.Circle("b", 0.5f, 0);
        Listen(a);
        Listen(b);
        physics.Step();

        switch (how)
        {
            case SwitchOff.DeactivateObject: a.SceneObject.SetActive(false); break;
            case SwitchOff.DeactivateParent: holder.SetActive(false); break;
            case SwitchOff.DisableCollider: a.Enabled = false; break;
        }

        // Checked with no step in between, so the exits must be raised inside the switching call
        // itself. The two steps that follow must add nothing.
        Assert.Equal(["a:Enter:b", "b:Enter:a", "a:Exit:b", "b:Exit:a"], _journal);
        physics.Step(2);
        Assert.Equal(4, _journal.Count);

        // Switched back on, it is a new contact.
        a.SceneObject.SetActive(true);
        // All three switches are turned on whichever one was used, so one sequence restores every
        // case.
        holder.SetActive(true);
        a.Enabled = true;
        physics.Step();
        Assert.Equal(["a:Enter:b", "b:Enter:a"], _journal[4..]);
    }

    [Fact]
    public void Deactivated_in_a_callback_the_exit_follows_the_call_in_progress()
    {
        using var physics = new PhysicsScene();
        var bullet = physics.Circle("bullet", 0, 0);
        var person = physics.Circle("person", 0.5f, 0);
        Listen(bullet).onCall = (call, _) =>
        {
            if (call == "Enter")
                bullet.SceneObject.SetActive(false);
        };
        Listen(person);

        physics.Step(3);

        // The bullet goes inactive in its own enter, but the person still gets the matching enter
        // before either exit. This keeps enters and exits paired on both sides.
        Assert.Equal(["bullet:Enter:person", "person:Enter:bullet", "bullet:Exit:person", "person:Exit:bullet"], _journal);
    }

    [Fact]
    public void Collider_switched_off_before_its_enter_is_raised_hears_nothing_of_that_contact()
    {
        using var physics = new PhysicsScene();
        var first = physics.Circle("first", 0, 0);
        var second = physics.Circle("second", 0.5f, 0);
        var late = physics.Circle("late", -0.5f, 0);
        // Pairs are raised in the order first-second, first-late, second-late. Switching late off
        // during the first of them comes before its own two contacts have their turn, so neither
        // an enter nor an exit may appear for it.
        Listen(first).onCall = (call, other) =>
        {
            if (call == "Enter" && other == second)
                late.SceneObject.SetActive(false);
        };
        Listen(second);
        Listen(late);

        physics.Step(2);

        Assert.Equal(["first:Enter:second", "second:Enter:first", "first:Stay:second", "second:Stay:first"], _journal);
    }

    [Fact]
    public void Collider_added_in_a_callback_joins_at_the_next_step()
    {
        using var physics = new PhysicsScene();
        var a = physics.Circle("a", 0, 0);
        var b = physics.Circle("b", 0.5f, 0);
        CircleCollider2D? spawned = null;
        Listen(a).onCall = (call, _) =>
        {
            // The null check matters at the second step, when a hears an enter from the spawned
            // circle itself; without it that call would spawn another.
            if (call == "Enter" && spawned == null)
            {
                spawned = physics.Circle("spawned", 0, 0.5f);
                Listen(spawned);
            }
        };

        physics.Step();
        Assert.Equal(["a:Enter:b"], _journal);
        physics.Step();

        // The new circle is about 0.71 from b, so it touches both. Nobody listens on b, which is
        // why b has no lines of its own.
        Assert.Equal(["a:Enter:b", "a:Stay:b", "a:Enter:spawned", "spawned:Enter:a", "spawned:Enter:b"], _journal);
    }

    [Fact]
    public void Colliders_of_one_object_do_not_touch_each_other()
    {
        using var physics = new PhysicsScene();
        var obj = physics.Place("one", 0, 0);
        obj.AddComponent<CircleCollider2D>();
        obj.AddComponent<BoxCollider2D>();
        Listen(obj.GetComponent<CircleCollider2D>()!);

        physics.Step(2);

        // The circle and box share one position and would overlap, so the empty journal comes from
        // their common object. The contact count shows that no silent contact is kept either.
        Assert.Empty(_journal);
        Assert.Equal(0, physics.World.ContactCount);
    }

    [Fact]
    public void Exception_in_a_callback_is_logged_with_the_object_and_the_others_are_still_called()
    {
        using var physics = new PhysicsScene();
        using var log = new LogCapture();
        var a = physics.Circle("thrower", 0, 0);
        var b = physics.Circle("b", 0.5f, 0);
        // Added before a's journal, so the list checks that a throw stops neither another
        // component on the same object nor the other side.
        a.SceneObject.AddComponent<Thrower>();
        Listen(a);
        Listen(b);

        physics.Step();

        Assert.Equal(["thrower:Enter:b", "b:Enter:thrower"], _journal);
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("OnTriggerEnter2D", error);
        Assert.Contains("'thrower'", error);
    }

    [Fact]
    public void Inactive_objects_and_disabled_colliders_never_touch()
    {
        using var physics = new PhysicsScene();
        var a = physics.Circle("a", 0, 0);
        var asleep = physics.Circle("asleep", 0.5f, 0);
        var disabled = physics.Circle("disabled", -0.5f, 0);
        asleep.SceneObject.SetActive(false);
        disabled.Enabled = false;
        Listen(a);

        physics.Step(2);

        Assert.Empty(_journal);
        // Only a is counted: inactive and disabled colliders are left out of the world's count,
        // not merely skipped when contacts are raised.
        Assert.Equal(1, physics.World.ColliderCount);
    }

    sealed class Thrower : Component
    {
        protected override void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("boom");
    }
}
