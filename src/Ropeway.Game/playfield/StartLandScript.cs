using System.ComponentModel.DataAnnotations;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Playfield;

/// <summary>The land the people leave from; lines up its people before the first frame.</summary>
public sealed class StartLandScript : Component
{
    public int totalPeople = 5;

    [Required]
    public GroupPeople? groupPeople;

    protected override void Start()
    {
        for (int i = 0; i < totalPeople; i++)
            groupPeople!.AddPerson();
    }

    public List<PersonScript> GetPeople() => groupPeople!.GetPeople();
}
