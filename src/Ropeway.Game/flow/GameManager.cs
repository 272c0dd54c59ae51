using System.Globalization;
using System.Numerics;
using Ropeway.Game.Analytics;
using Ropeway.Game.Data;
using Ropeway.Game.Diagnostics;
using Ropeway.Game.Playfield;
using Ropeway.Game.Util;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Pool;
using Ropeway.Platform.Resources;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Flow;

/// <summary>
/// The one entry point for starting levels and for the questions the play field asks about the
/// running level. Owns the game state.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    /// <summary>Read every frame by each sliding person, who moves only while it is <see cref="GameState.Play"/>. Per thread, like the services; a new thread starts at Play.</summary>
    [ThreadStatic]
    public static GameState gameState;

    public UIManage? uIManage;

    /// <summary>The level container: holds the current level layout.</summary>
    public SceneObject? gameObjects;

    /// <summary>The session of the layout loaded last.</summary>
    public LevelScript? levelScript;

    /// <summary>Where level <paramref name="level"/> lives among the resources: Levels/Level01 ... Levels/Level10 ...</summary>
    public static string LevelPath(int level) => LevelFile.PathOf(level);

    /// <summary>
    /// Starts a level: below 1 means the highest unlocked one (at least 1); past the last level
    /// the level list opens instead. A layout that is missing or broken is logged and the game
    /// stays where it was.
    /// </summary>
    public void Play(int level)
    {
        var playerData = DataManager.GetPlayerData();
        level = LevelToPlay(level);
        if (level > DataManager.instance!.gameConfig.totalLevel)
        {
            ChooseLevels();
            return;
        }

        // Kept even when the layout then fails to load, so replay asks for this level again.
        playerData.currentLevel = level;

        var layout = LoadLayout(level);
        if (layout == null)
            return;
        StartLayout(level, layout);
    }

    /// <summary>
    /// Puts a checked layout in place of the level being played and starts it. The old level goes
    /// only once the new one is built, and both within one batch, so the new level wakes after the
    /// old one has gone, as it always has; a layout that cannot be copied leaves the game as it was.
    /// </summary>
    internal void StartLayout(int level, Template layout)
    {
        var container = SceneFields.Require(this, gameObjects, nameof(gameObjects)).Transform;
        SceneObject copy;
        using (Scene.BeginBatch())
        {
            try
            {
                copy = layout.Instantiate(Scene, container);
            }
            catch (ContentException ex)
            {
                Log.Error("Cannot get level: " + level);
                Log.Error(ex.Message);
                return;
            }

            var pool = ObjectPool.For(Scene);
            for (int i = container.ChildCount - 1; i >= 0; i--)
            {
                var child = container.GetChild(i).SceneObject;
                if (child != copy)
                    pool.Recycle(child);
            }

            copy.Transform.SetAsLastSibling();
        }

        // The level loader refuses a layout whose root has no LevelScript.
        levelScript = copy.GetComponent<LevelScript>()!;

        SceneFields.Require(this, uIManage, nameof(uIManage)).ShowMain(true);
        gameState = GameState.Play;
        GameEvents.For(Engine).RaiseLevelStarted(level);
        FirebaseAnalyticsHelper.LogEvent("play_" + level.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The level <see cref="Play"/> starts when asked for <paramref name="level"/>: below 1, the highest unlocked, at least 1.</summary>
    static int LevelToPlay(int level) => level < 1 ? Math.Max(1, DataManager.GetPlayerData().levelUnlocked) : level;

    /// <summary>
    /// Before the first level of a run starts, reads and checks the layout the Play button would
    /// start, into the game's own content store, so that the tap finds it ready. For an idle
    /// moment on the home screen; a layout that fails is left for the real start to report.
    /// </summary>
    public void ReadAhead()
    {
        if (levelScript != null)
            return;
        int level = LevelToPlay(-1);
        if (level > DataManager.instance!.gameConfig.totalLevel || !Engine.Content.Exists(LevelPath(level)))
            return;
        try
        {
            LevelFile.Load(Engine.Content, LevelPath(level));
        }
        catch (ContentException)
        {
            // The start reads it again and says what is wrong, where the player is looking.
        }
    }

    Template? LoadLayout(int level)
    {
        var path = LevelPath(level);
        var content = Engine.Content;
        if (!content.Exists(path))
        {
            Log.Error("Cannot get level: " + level);
            return null;
        }

        try
        {
            return LevelFile.Load(content, path);
        }
        catch (ContentException ex)
        {
            Log.Error("Cannot get level: " + level);
            Log.Error(ex.Message);
            return null;
        }
    }

    public void ChooseLevels() => uIManage!.ShowLevels(true);

    public void ShowPopupGameOver(bool isComplete)
    {
        gameState = GameState.GameOver;
        GameEvents.For(Engine).RaiseLevelEnded(isComplete);
        uIManage?.ShowPopupGameOver(isComplete);
    }

    public void ShowHome() => uIManage!.ShowHome(true);

    public bool IsShowPopupGameOver() => uIManage != null && uIManage.IsShowPopupGameOver();

    public bool IsTransfering() => levelScript!.isTransfering();

    public void TransferPeopleOnRoad(PersonScript personScript, Vector3 nextPosition, int index) =>
        levelScript!.TransferPeopleOnRoad(personScript, nextPosition, index);

    public void ShowSuggest(bool isShow) => uIManage?.ShowSuggest(isShow);

    public void PauseGame() => uIManage!.PauseGame();

    /// <summary>
    /// The back gesture, Esc or the phone's back button: an open log console closes first, and
    /// only then does back mean what <see cref="UIManage.Back"/> makes it on the screen beneath.
    /// </summary>
    public bool Back() => UILog.CloseOpenLog() || (uIManage != null && uIManage.Back());
}
