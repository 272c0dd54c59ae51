namespace Ropeway.Game.Flow;

/// <summary>Whether people may move: only while <see cref="Play"/>.</summary>
public enum GameState
{
    Play = 0,
    /// <summary>Part of the set, but nothing sets it: the pause popup does not stop the play field.</summary>
    Pause = 1,
    GameOver = 2,
}
