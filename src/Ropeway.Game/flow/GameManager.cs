using System.Numerics;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Flow;

/// <summary>
/// The one entry point for starting levels and for the questions the play field asks about the
/// running level. Owns the game state.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    /// <summary>Read every frame by each sliding person, who moves only while it is <see cref="GameState.Play"/>.</summary>
    public static GameState gameState = GameState.Play;

    public UIManage? uIManage;

    /// <summary>The level container: holds the current level layout.</summary>
    public SceneObject? gameObjects;

    /// <summary>The session of the layout loaded last.</summary>
    public LevelScript? levelScript;

    public void ShowPopupGameOver(bool isComplete)
    {
        gameState = GameState.GameOver;
        uIManage?.ShowPopupGameOver(isComplete);
    }

    public bool IsShowPopupGameOver() => uIManage != null && uIManage.IsShowPopupGameOver();

    public bool IsTransfering() => levelScript!.isTransfering();

    public void TransferPeopleOnRoad(PersonScript personScript, Vector3 nextPosition, int index) =>
        levelScript!.TransferPeopleOnRoad(personScript, nextPosition, index);

    public void ShowSuggest(bool isShow) => uIManage?.ShowSuggest(isShow);
}
