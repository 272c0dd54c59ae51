using Ropeway.Game.Playfield;
using Ropeway.Platform.Resources;

namespace Ropeway.Game.Flow;

/// <summary>
/// Reads and checks every level's layout once (its navigation map built too) on a background
/// thread while the home screen shows, into a store of its own that is then dropped. Nothing of the game is touched; what it leaves behind
/// is code that has run once (the reader, the binder, each component class's first use), so the
/// player's first tap on a level does not pay for it.
/// </summary>
public static class LevelWarmUp
{
    public static Task Start(string contentRoot) => Task.Run(() => Run(contentRoot));

    static void Run(string contentRoot)
    {
        var store = new ContentStore(contentRoot);
        for (int level = 1; store.Exists(LevelFile.PathOf(level)); level++)
        {
            try
            {
                LevelFile.Load(store, LevelFile.PathOf(level));
            }
            catch (ContentException)
            {
                // Reported when the level is started for real, on the game's thread.
            }
        }
    }
}
