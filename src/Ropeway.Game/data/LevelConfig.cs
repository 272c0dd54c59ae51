using System.Numerics;

namespace Ropeway.Game.Data;

/// <summary>Per-level placement data kept with the scene; nothing reads it yet.</summary>
public sealed class LevelConfig
{
    public List<Vector3> positionEnvironments = [];
}
