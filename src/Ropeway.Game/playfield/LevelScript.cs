using System.Numerics;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Playfield;

/// <summary>One level's session: counts arrivals to completion and ends the level on a death.</summary>
public sealed class LevelScript : Component
{
    public int totalPerson;

    public bool isTransfering() => false;

    public void TransferPeopleOnRoad(PersonScript personScript, Vector3 nextPosition, int index)
    {
    }
}
