using Ropeway.Platform.Scene;

namespace Ropeway.Game.Playfield;

/// <summary>One person: stands on a land, slides along the rope, dies on a hazard.</summary>
public sealed class PersonScript : Component
{
    public enum Type
    {
        Ready = 0,
        Wait = 1,
    }

    public Type type;
}
