using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Ropeway.Game.Util;
using Ropeway.Platform.Pool;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Resources;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Playfield;

/// <summary>A queue of people laid out from point <see cref="a"/> towards point <see cref="b"/>.</summary>
public sealed class GroupPeople : Component
{
    const int InitialPoolCopies = 5;

    public float distance = 0.2f;

    /// <summary>The person template copied for the start land's people.</summary>
    public Template? prefPersonScript;

    [Required]
    public Transform? a;

    [Required]
    public Transform? b;

    /// <summary>Shirt colours handed out in turn to the people this group makes, so a crowd reads as people.</summary>
    public Color[] colors = [];

    public List<PersonScript> listPerson = [];

    public Vector3 direction;

    public Vector3 positionStart;

    int _made;

    protected override void Awake()
    {
        if (prefPersonScript != null)
            ObjectPool.For(Scene).CreatePool(prefPersonScript, InitialPoolCopies);
        listPerson = [];
        positionStart = a!.Position;
        var toB = b!.Position - positionStart;
        direction = toB == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(toB);
    }

    /// <summary>Makes a person from the template and queues it.</summary>
    public void AddPerson()
    {
        var person = ObjectPool.For(Scene).Spawn<PersonScript>(prefPersonScript!);
        person.Reset();
        if (colors.Length > 0 && person.spriteRenderer != null)
            person.spriteRenderer.color = colors[_made % colors.Length];
        _made++;
        AddPerson(person);
    }

    public void AddPerson(PersonScript person)
    {
        int n = listPerson.Count;
        var place = positionStart + direction * (distance * n);
        person.Transform.SetParent(Transform, worldPositionStays: true);
        person.Transform.SetPosition(place);
        listPerson.Add(person);
    }

    /// <summary>The group's own list: removing a person from it takes the person out of the group.</summary>
    public List<PersonScript> GetPeople() => listPerson;
}
