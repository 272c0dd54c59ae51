using Ropeway.Game.Diagnostics;
using Ropeway.Game.Flow;
using Ropeway.Game.Tests.Flow;
using Ropeway.Platform;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Services.Analytics;
using Ropeway.Platform.Storage;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Tests.Diagnostics;

/// <summary>
/// The shipped scene booted on a portrait phone screen over a data folder that may outlive the
/// game, so that a second start reads what the first one stored. The console starts empty.
/// </summary>
sealed class ConsoleGame : IDisposable
{
    public const string RevealButton = "Canvas/Debug/BtnShowDebug";
    public const string DebugToggle = "Canvas/Debug/DebugToggle";
    public const string Controls = "Canvas/Debug/Controls";
    public const string LogToggle = "Canvas/Debug/Controls/LogToggle";
    public const string LogPanel = "Canvas/Debug/Controls/LogPanel";

    readonly bool _ownsData;
    readonly HeadlessGame _game;

    /// <param name="dataDirectory">A folder to reuse; null makes a fresh one, removed on dispose.</param>
    /// <param name="storedDebugStage">A "debugStage" to store before the start; null stores none.</param>
    public ConsoleGame(string? dataDirectory = null, int? storedDebugStage = null)
    {
        _ownsData = dataDirectory == null;
        DataDirectory = dataDirectory ?? NewDataDirectory();
        if (storedDebugStage is int stage)
        {
            var settings = new StoredSettings(new PersistentData(DataDirectory));
            settings.SetInt(UILog.DebugStageKey, stage);
            settings.Save();
        }

        Log = new LogCapture();
        _game = new HeadlessGame(new HeadlessGameOptions
        {
            DataDirectory = DataDirectory,
            Services = engine => engine.Services.Set<IAnalyticsSdk>(new RecordingAnalyticsSdk()),
        });
        Engine = _game.Engine;
        Ui = Engine.Ui;
        Console.SetLog(true);
    }

    public string DataDirectory { get; }

    public Engine Engine { get; }

    public UiSystem Ui { get; }

    public LogCapture Log { get; }

    public UILog Console => Get<UILog>("Canvas/Debug");

    public Text PanelText => Get<Text>(LogPanel + "/Text");

    /// <summary>For floods of lines that only the console should keep.</summary>
    public void StopCapturingLog() => Log.Dispose();

    public static string NewDataDirectory() => Path.Combine(Path.GetTempPath(), "ropeway-diag-" + Guid.NewGuid().ToString("N"));

    /// <summary>"debugStage" as a fresh start would read it from the data folder.</summary>
    public int? StoredDebugStage()
    {
        var settings = new StoredSettings(new PersistentData(DataDirectory));
        return settings.HasKey(UILog.DebugStageKey) ? settings.GetInt(UILog.DebugStageKey) : null;
    }

    public bool Shown(string path) => Obj(path).ActiveInHierarchy;

    public SceneObject Obj(string path)
    {
        int slash = path.IndexOf('/');
        var root = Engine.Scene.FindByName(slash < 0 ? path : path[..slash]) ?? throw new InvalidOperationException($"no root '{path}'");
        return slash < 0 ? root : root.Find(path[(slash + 1)..]) ?? throw new InvalidOperationException($"nothing at '{path}'");
    }

    public T Get<T>(string path) where T : class => Obj(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at '{path}'");

    public void Tick(int frames = 1) => _game.Step(frames);

    /// <summary>A finger goes down on the control's centre, stays a frame, and lifts.</summary>
    public void Tap(string path, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            Ui.Layout();
            var at = Get<RectTransform>(path).ScreenRect().Center;
            Engine.Pointer.Report(at, true);
            Tick();
            Engine.Pointer.Report(at, false);
            Tick();
        }
    }

    public void Dispose()
    {
        _game.Dispose();
        Log.Dispose();
        if (_ownsData && Directory.Exists(DataDirectory))
            Directory.Delete(DataDirectory, recursive: true);
    }
}
