using Ropeway.Platform.Physics;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Playfield;

/// <summary>
/// A person's hit shape, on a child of its own: it covers the whole figure a player sees on the
/// rope (pulley, hands, head, body) while the person's circle keeps its smaller reach for
/// picking people up and setting off rockfalls. A hazard that touches it touches the person.
/// </summary>
/// <remarks>
/// Being a child of the person, it rises with the figure when a picked-up person vaults over
/// the one who picked it up: a person seen vaulting into a hazard is hit there, and one seen
/// high above a hazard is not.
/// </remarks>
public sealed class HitShape : Component
{
    public PersonScript? person;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (person != null && other.CompareTag(Flow.Tag.Danger))
            person.Hit(other);
    }
}
