using System.Numerics;
using Ropeway.Game.Data;
using Ropeway.Game.Flow;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Pool;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Services.Analytics;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Tests.Flow;

/// <summary>
/// The shipped scene booted headless on a portrait phone screen, over a content folder of its
/// own: the shipped scene and templates plus bare level layouts (a root with a LevelScript).
/// Buttons are pressed and released where they stand on the screen, as a finger would.
/// </summary>
sealed class FlowGame : IDisposable
{
    public static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    readonly string _content = Path.Combine(Path.GetTempPath(), "ropeway-flow-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessGame _game;

    /// <param name="totalLevel">The level count the scene is given.</param>
    /// <param name="prepare">Changes the content folder before the game starts (remove or break a level).</param>
    /// <param name="shippedLevels">Keep the shipped levels and level count instead of bare stand-ins.</param>
    /// <param name="setUp">Runs on the engine before the game boots (services, stored files).</param>
    public FlowGame(int totalLevel = 6, Action<FlowGame>? prepare = null, bool shippedLevels = false, Action<Ropeway.Platform.Engine>? setUp = null)
    {
        CopyShippedContent(shippedLevels);
        if (!shippedLevels)
        {
            SetTotalLevel(totalLevel);
            for (int n = 1; n <= totalLevel; n++)
                WriteLevel(n, BareLevel(n));
        }

        prepare?.Invoke(this);

        Log = new LogCapture();
        _game = new HeadlessGame(new HeadlessGameOptions
        {
            ContentRoot = _content,
            Services = engine =>
            {
                engine.Services.Set<IAnalyticsSdk>(Analytics);
                setUp?.Invoke(engine);
            },
        });
        Ui = _game.Engine.Ui;
        Roots = _game.Roots;
    }

    public RecordingAnalyticsSdk Analytics { get; } = new();

    /// <summary>The headless game underneath, for what every headless run can do (levels, a finger at world points).</summary>
    public HeadlessGame Game => _game;

    /// <summary>This game's own content folder, for <c>prepare</c> to change.</summary>
    public string ContentRoot => _content;

    public LogCapture Log { get; }

    public UiSystem Ui { get; }

    public IReadOnlyList<SceneObject> Roots { get; }

    public Scene Scene => _game.Engine.Scene;

    public PlayerData PlayerData => DataManager.GetPlayerData();

    public SceneObject Container => Obj("LevelContainer");

    public UIHome Home => Get<UIHome>("Canvas/Home");

    public UIMain Main => Get<UIMain>("Canvas/Main");

    public UILevels Levels => Get<UILevels>("Canvas/Levels");

    public PopupPause Pause => Get<PopupPause>("Canvas/PopupPause");

    public PopupGameOver GameOver => Get<PopupGameOver>("Canvas/PopupGameOver");

    /// <summary>Names of the full screens and popups that are showing, in scene order.</summary>
    public string Showing
    {
        get
        {
            var shown = new List<string>();
            foreach (var name in (string[])["Main", "Home", "Levels", "PopupPause", "PopupGameOver"])
            {
                if (Obj("Canvas/" + name).ActiveSelf)
                    shown.Add(name);
            }

            return string.Join(" + ", shown);
        }
    }

    /// <summary>The layout in the level container, or null.</summary>
    public string? LoadedLevel => Container.Transform.ChildCount == 0 ? null : Container.Transform.GetChild(0).SceneObject.Name;

    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

    /// <summary>The least layout the level check takes: the session, two empty lands and a rope, no people.</summary>
    public static string BareLevel(int n) => $$"""
        { "name": "Level{{n:00}}",
          "components": [
            { "type": "LevelScript", "startLandScript": { "ref": "StartLand" }, "endLandScript": { "ref": "EndLand" }, "transferController": { "ref": "" } },
            { "type": "TransferController", "ropeScript": { "ref": "Rope" }, "startLandScript": { "ref": "StartLand" } },
            { "type": "NavigationMap" } ],
          "children": [
            { "name": "StartLand", "position": [-6, -2], "components": [ { "type": "StartLandScript", "totalPeople": 0, "groupPeople": { "ref": "StartLand" } },
              { "type": "GroupPeople", "a": { "ref": "StartLand" }, "b": { "ref": "StartLand" } } ] },
            { "name": "EndLand", "position": [6, -2], "components": [ { "type": "EndLandScript", "groupPeople": { "ref": "EndLand" } },
              { "type": "GroupPeople", "a": { "ref": "EndLand" }, "b": { "ref": "EndLand" } } ] },
            { "name": "RopeTarget", "position": [-4, -1], "components": [ { "type": "RopeTarget" }, { "type": "CircleCollider2D", "radius": 0.45 } ] },
            { "name": "Rope", "components": [
              { "type": "RopeScript", "tfFrom": { "ref": "StartLand" }, "tfTarget": { "ref": "RopeTarget" }, "lineRenderer": { "ref": "Rope" }, "navigationMap": { "ref": "" } },
              { "type": "LineRenderer" } ] } ] }
        """;

    public void WriteLevel(int n, string json) => File.WriteAllText(LevelFile(n), json);

    public void DeleteLevel(int n) => File.Delete(LevelFile(n));

    public SceneObject Obj(string path)
    {
        int slash = path.IndexOf('/');
        var root = Scene.FindByName(slash < 0 ? path : path[..slash]) ?? throw new InvalidOperationException($"no root '{path}'");
        return slash < 0 ? root : root.Find(path[(slash + 1)..]) ?? throw new InvalidOperationException($"nothing at '{path}'");
    }

    public T Get<T>(string path) where T : class => Obj(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at '{path}'");

    public Button Button(string path) => Get<Button>(path);

    public Level LevelButton(int n) => Levels.btnLevels![n - 1];

    public void Tick(int frames = 1) => _game.Step(frames);

    public Ropeway.Platform.Engine Engine => _game.Engine;

    /// <summary>A finger goes down on the control's centre, stays a frame, and lifts.</summary>
    public void Tap(Selectable control)
    {
        Ui.Layout();
        var at = control.GetComponent<RectTransform>()!.ScreenRect().Center;
        _game.Engine.Pointer.Report(at, true);
        Tick();
        _game.Engine.Pointer.Report(at, false);
        Tick();
    }

    public void Tap(string buttonPath) => Tap(Button(buttonPath));

    public void TapToggle(string path) => Tap(Get<Toggle>(path));

    public void Tap(int levelButton) => Tap(LevelButton(levelButton).btnLevel!);

    /// <summary>Analytics calls made from now on: call <see cref="Mark"/>, act, then read.</summary>
    public IReadOnlyList<string> CallsSinceMark => Analytics.Calls.Skip(_mark).ToList();

    int _mark;

    public void Mark() => _mark = Analytics.Calls.Count;

    public static Vector3 LocalPosition(UIScreen screen) => screen.Transform.LocalPosition;

    public int PooledButtons() => ObjectPool.For(Scene).CopyCount(Levels.prefLevel!);

    public void Dispose()
    {
        _game.Dispose();
        Log.Dispose();
        if (Directory.Exists(_content))
            Directory.Delete(_content, recursive: true);
    }

    string LevelFile(int n) => Path.Combine(_content, "Levels", $"Level{n:00}.json");

    // Everything the scene may name, but none of the shipped levels: the tests bring their own.
    void CopyShippedContent(bool withLevels)
    {
        foreach (var file in Directory.GetFiles(ShippedContent, "*.json", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(ShippedContent, file);
            if (!withLevels && relative.StartsWith("levels" + Path.DirectorySeparatorChar, StringComparison.OrdinalIgnoreCase))
                continue;
            var target = Path.Combine(_content, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        Directory.CreateDirectory(Path.Combine(_content, "Levels"));
    }

    void SetTotalLevel(int totalLevel)
    {
        var scene = Path.Combine(_content, "scene.json");
        var text = File.ReadAllText(scene);
        var edited = System.Text.RegularExpressions.Regex.Replace(text, "\"totalLevel\":\\s*\\d+", $"\"totalLevel\": {totalLevel}");
        if (edited == text && !text.Contains($"\"totalLevel\": {totalLevel}"))
            throw new InvalidOperationException("the shipped scene no longer sets totalLevel where the tests expect it");
        File.WriteAllText(scene, edited);
    }
}
