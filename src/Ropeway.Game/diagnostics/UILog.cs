using System.Text;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Time;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Diagnostics;

/// <summary>
/// The testers' console: the latest lines logged through <see cref="Log"/>, newest first, in a
/// panel that only the debug mode offers. The debug mode hides behind an unmarked button that
/// turns it on at the eleventh tap in a run, and is remembered under "debugStage".
/// </summary>
/// <remarks>
/// Any thread may log. The kept lines are guarded by a lock; the panel is the scene's, so a line
/// logged off the frame thread only marks the text as stale and the console refreshes it in its
/// own <see cref="LateUpdate"/>. The console and its lines belong to the thread whose game made
/// them; a thread running no game of its own (a worker) logs to the console made last.
/// </remarks>
public sealed class UILog : Component
{
    public const string DebugStageKey = "debugStage";

    public const string Separator = "--------------------\n";

    /// <summary>Taps on the reveal button that only count; the next one turns the debug mode on.</summary>
    public const int TapsBeforeReveal = 10;

    /// <summary>
    /// How far an error's three entries may carry the list past <see cref="eventsDebugShow"/>.
    /// Dropping only one old entry per line would otherwise let a run of errors grow the list
    /// without end.
    /// </summary>
    public const int ErrorOvershoot = 2;

    public static string datePatt = "hh:mm:ss tt";

    [ThreadStatic]
    static KeptLines? t_lines;

    [ThreadStatic]
    static UILog? t_instance;

    static volatile UILog? s_madeLast;

    readonly KeptLines _lines = ThreadLines;

    public List<SceneObject?> debugGroup = [];
    public Button? showDebugButton;
    public Toggle? debugToggle;
    public Button? sendDebugButton;
    public Toggle? showLogPanelToggle;
    public SceneObject? logPanel;
    public Text? textLog;

    /// <summary>The list size at which the oldest line goes before a new one comes.</summary>
    public int eventsDebugShow = 20;

    /// <summary>Taps on the reveal button in this run.</summary>
    public int showDebugModeCount;

    int _frameThread = -1;
    volatile bool _textStale;

    /// <summary>The console created last by this thread's game; a destroyed one counts as none.</summary>
    public static UILog? instance
    {
        get => t_instance;
        private set => s_madeLast = t_instance = value;
    }

    /// <summary>The kept lines, newest first, as they are now.</summary>
    public static IReadOnlyList<string> events
    {
        get
        {
            var lines = ThreadLines;
            lock (lines.Gate)
                return [.. lines.Kept];
        }
    }

    static KeptLines ThreadLines => t_lines ??= new KeptLines();

    /// <summary>The debug toggle's state; off, and not settable, without a live console with a toggle.</summary>
    public static bool isDebugMode
    {
        get
        {
            var console = instance;
            return SceneObject.IsAlive(console) && console!.debugToggle != null && console.debugToggle.isOn;
        }
        set
        {
            var console = instance;
            if (SceneObject.IsAlive(console) && console!.debugToggle != null)
                console.debugToggle.isOn = value;
        }
    }

    /// <summary>Every kept line, newest first, each ending in its line break.</summary>
    public string logData
    {
        get
        {
            lock (_lines.Gate)
                return _lines.Join();
        }
    }

    public static void LogError(object? log) => Log(log, true);

    /// <summary>Keeps the line for the console and writes it to the engine's log. Never throws.</summary>
    public static void Log(object? log, bool isError = false)
    {
        var level = isError ? LogLevel.Error : LogLevel.Info;
        var console = t_instance ?? s_madeLast;
        if (!SceneObject.IsAlive(console))
        {
            Ropeway.Platform.Logging.Log.Write(level, log?.ToString() ?? "");
            return;
        }

        try
        {
            string text = log?.ToString() ?? "";
            string time = UtcClock.Now.ToLocalTime().ToString(datePatt);
            var kept = console!._lines.Kept;
            lock (console._lines.Gate)
            {
                if (kept.Count >= console.eventsDebugShow && kept.Count > 0)
                    kept.RemoveAt(kept.Count - 1);
                if (isError)
                {
                    kept.Insert(0, Separator);
                    kept.Insert(0, time + " - [ERROR] - " + text + "\n");
                    kept.Insert(0, Separator);
                }
                else
                {
                    kept.Insert(0, time + " - " + text + "\n");
                }

                int limit = Math.Max(console.eventsDebugShow, 0) + ErrorOvershoot;
                if (kept.Count > limit)
                    kept.RemoveRange(limit, kept.Count - limit);
            }

            Ropeway.Platform.Logging.Log.Write(level, text);
            console.RefreshText();
        }
        catch (Exception ex)
        {
            Ropeway.Platform.Logging.Log.Error("[UILog] : " + ex.Message);
        }
    }

    /// <summary>True empties the kept lines and the text; false shows the kept lines.</summary>
    public void SetLog(bool clear)
    {
        if (clear)
        {
            lock (_lines.Gate)
                _lines.Kept.Clear();
            _textStale = false;
            if (textLog != null)
                textLog.text = "";
            return;
        }

        _textStale = false;
        if (textLog != null)
            textLog.text = logData;
    }

    /// <summary>
    /// Shuts the live console's log panel if a tester has it open, as its toggle would (the kept
    /// lines go with it); true when there was one to shut. The back gesture asks this first: the
    /// log covers the screen, so back must take it away before pausing or leaving what is under it.
    /// </summary>
    public static bool CloseOpenLog()
    {
        var console = instance;
        if (!SceneObject.IsAlive(console) || console!.logPanel == null || !console.logPanel.ActiveInHierarchy)
            return false;
        if (console.showLogPanelToggle != null && console.showLogPanelToggle.isOn)
            console.showLogPanelToggle.isOn = false;
        else
            console.ShowLogPanel(false);
        return true;
    }

    protected override void Awake()
    {
        _frameThread = Environment.CurrentManagedThreadId;
        instance = this;
        isDebugMode = Engine.Settings.GetInt(DebugStageKey, 0) == 1;
        ShowDebugGroup(isDebugMode);

        if (debugToggle != null)
        {
            debugToggle.isOn = isDebugMode;
            debugToggle.onValueChanged.AddListener(DebugChanged);
            debugToggle.SceneObject.SetActive(isDebugMode);
        }
        else
        {
            Ropeway.Platform.Logging.Log.Warning("[UILog] debugToggle is NULL");
        }

        if (showLogPanelToggle != null)
            showLogPanelToggle.onValueChanged.AddListener(ShowLogPanel);
        else
            Ropeway.Platform.Logging.Log.Warning("[UILog] showLogPanel is NULL");

        if (showDebugButton != null)
            showDebugButton.onClick.AddListener(ShowDebugCheck);
        else
            Ropeway.Platform.Logging.Log.Warning("[UILog] showDebugButton is NULL");

        if (sendDebugButton != null)
            sendDebugButton.onClick.AddListener(SendLog);
        else
            Ropeway.Platform.Logging.Log.Warning("[UILog] sendDebugButton is NULL");
    }

    protected override void LateUpdate()
    {
        if (_textStale)
            SetLog(false);
    }

    void RefreshText()
    {
        if (Environment.CurrentManagedThreadId == _frameThread)
            SetLog(false);
        else
            _textStale = true;
    }

    void ShowLogPanel(bool isOn)
    {
        logPanel?.SetActive(isOn);
        SetLog(!isOn);
    }

    void DebugChanged(bool isOn)
    {
        ShowDebugGroup(isOn);
        debugToggle?.SceneObject.SetActive(isOn);
        Engine.Settings.SetInt(DebugStageKey, isOn ? 1 : 0);
        Engine.Settings.Save();
    }

    /// <summary>
    /// Debug mode on for this run only, as for a screenshot: the controls show as after the
    /// taps, but the stored "debugStage" stays what the player made it.
    /// </summary>
    public void ShowDebugModeForThisRun()
    {
        ShowDebugGroup(true);
        if (debugToggle == null)
            return;
        debugToggle.SetIsOnWithoutNotify(true);
        debugToggle.SceneObject.SetActive(true);
    }

    void ShowDebugCheck()
    {
        if (showDebugModeCount < TapsBeforeReveal)
        {
            showDebugModeCount++;
            return;
        }

        isDebugMode = true;
    }

    // Sending the log anywhere is not this console's job; the button is there for a later one.
    void SendLog()
    {
    }

    void ShowDebugGroup(bool show)
    {
        foreach (var member in debugGroup)
        {
            if (SceneObject.IsAlive(member))
                member!.SetActive(show);
        }
    }

    /// <summary>The lines one thread's consoles share, under their own lock.</summary>
    sealed class KeptLines
    {
        public readonly object Gate = new();
        public readonly List<string> Kept = [];
        // Only touched under the lock: one builder serves every refresh.
        readonly StringBuilder _joined = new();

        public string Join()
        {
            _joined.Clear();
            foreach (var line in Kept)
                _joined.Append(line);
            return _joined.ToString();
        }
    }
}
