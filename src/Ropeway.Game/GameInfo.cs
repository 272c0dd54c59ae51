/*
 * Holds the game's title as a constant, copied into callers at compile time.
 */
namespace Ropeway.Game;

public static class GameInfo
{
    public const string Title = "Ropeway";
}
