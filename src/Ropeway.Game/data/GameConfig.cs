namespace Ropeway.Game.Data;

/// <summary>Game-wide values from the scene data.</summary>
public sealed class GameConfig
{
    /// <summary>Number of playable levels; level numbers run from 1 to this.</summary>
    public int totalLevel;
}
