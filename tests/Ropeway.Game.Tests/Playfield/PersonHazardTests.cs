/*
 * Builds a bare scene with one person and two blades, all plain circle colliders, to check when
 * contact with a hazard counts as a death. The person first waits on top of a blade, then slides
 * towards a second one, and a callback counts the deaths.
 */
using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Physics;

namespace Ropeway.Game.Tests.Playfield;

/// <summary>Who dies on a hazard: only people on their way, and each of them once.</summary>
public sealed class PersonHazardTests : IDisposable
{
    readonly TestScene _t = new();

    public void Dispose() => _t.Dispose();

    PersonScript Person(Vector3 at)
    {
        var obj = _t.Create("Person");
        obj.Tag = Tag.People;
        obj.Transform.Position = at;
        // Both circles have radius 0.2, so they touch once their centres are within 0.4.
        obj.AddComponent<CircleCollider2D>().radius = 0.2f;
        return obj.AddComponent<PersonScript>();
    }

    void Hazard(Vector3 at)
    {
        var obj = _t.Create("Blade");
        obj.Tag = Tag.Danger;
        obj.Transform.Position = at;
        obj.AddComponent<CircleCollider2D>().radius = 0.2f;
    }

    [Fact]
    public void A_person_brushed_by_a_hazard_while_waiting_still_dies_on_a_hazard_once_it_slides()
    {
        var person = Person(Vector3.Zero);
        Hazard(Vector3.Zero);
        _t.Tick(3);
        Assert.False(person.isDied, "a waiting person has nobody to tell; it must not be latched dead");

        int deaths = 0;
        // The blade stands halfway along the slide from 0 to 6, so the person cannot finish
        // without crossing it.
        Hazard(new Vector3(3f, 0f, 0f));
        person.Transfer([new Vector3(6f, 0f, 0f)], 5f, null, () => deaths++);
        _t.Tick(90);

        Assert.True(person.isDied);
        Assert.Equal(1, deaths);
    }
}
