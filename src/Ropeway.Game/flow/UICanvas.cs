using Ropeway.Platform.Scene;

namespace Ropeway.Game.Flow;

/// <summary>Marks the game's canvas in the scene data.</summary>
public sealed class UICanvas : Component
{
}
