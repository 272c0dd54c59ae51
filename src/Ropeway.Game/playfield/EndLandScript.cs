using System.ComponentModel.DataAnnotations;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Playfield;

/// <summary>The land the people reach: queues the arrivals and shows the counter.</summary>
public sealed class EndLandScript : Component
{
    [Required]
    public GroupPeople? groupPeople;

    public TextRenderer? textInfo;

    public void AddPerson(PersonScript personScript) => groupPeople!.AddPerson(personScript);

    public void SetCurrentPerson(int curr, int max)
    {
        if (textInfo != null)
            textInfo.text = curr + "/" + max;
    }
}
