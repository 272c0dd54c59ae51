using Ropeway.Platform.Scene;

namespace Ropeway.Game.Feedback;

/// <summary>One button of the game-over card: showing or hiding it stacks the card again at once, before any press can land.</summary>
public sealed class CardSlot : Component
{
    public GameOverCard? card;

    protected override void OnEnable() => card?.Stack();

    protected override void OnDisable() => card?.Stack();
}
