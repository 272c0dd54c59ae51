using System.Numerics;
using Ropeway.Game.Data;
using Ropeway.Game.Flow;
using Ropeway.Game.Hint;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Input;
using Ropeway.Platform.Services.Analytics;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Tests.Hint;

/// <summary>
/// A shipped level on the 1280×800 screen the stored solutions were recorded on, with
/// analytics recorded, the lost card's buttons pressed where they stand, and stored plays fed
/// from any frame on, so an attempt started by a button can be played as a fresh start is.
/// </summary>
sealed class HintGame : IDisposable
{
    public static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    readonly HeadlessGame _game;
    int _frame;

    public HintGame(int level)
    {
        _game = new HeadlessGame(new HeadlessGameOptions
        {
            ContentRoot = ShippedContent,
            ScreenWidth = 1280,
            ScreenHeight = 800,
            Services = e => e.Services.Set<IAnalyticsSdk>(Analytics),
        });
        Number = level;
        GameEvents.For(_game.Engine).PersonDied += (_, _) => Deaths++;
        GameEvents.For(_game.Engine).PersonDeparted += _ => Departures++;
        GameEvents.For(_game.Engine).LevelStarted += _ => LevelStarts++;
        _game.PlayLevel(level, firstFrame: false);
    }

    public int Number { get; }

    public RecordingAnalyticsSdk Analytics { get; } = new();

    public Ropeway.Platform.Engine Engine => _game.Engine;

    public LevelScript Level => _game.Level;

    public HintGhost Hint => Get<HintGhost>("Hint");

    public PopupGameOver Popup => Get<PopupGameOver>("Canvas/PopupGameOver");

    public Button HintButton => Get<Button>("Canvas/PopupGameOver/Panel/BtnHint");

    public LevelHint Stored => HintFiles.Load(_game.Engine.Content, Number);

    /// <summary>The frame the attempt under way counts from: a stored play's frame 0 falls here.</summary>
    public int Start { get; private set; }

    public int Deaths { get; private set; }

    public int Departures { get; private set; }

    public bool IsLost => Popup.IsShow() && !Popup.IsComplete;

    public bool IsWon => Popup.IsShow() && Popup.IsComplete;

    public float RopeTargetX => Level.transferController!.ropeScript!.tfTarget!.Position.X;

    public static InputScript Solution(int level) => InputScript.Load(Path.Combine(ShippedContent, "solutions", $"Level{level:00}.script"));

    /// <summary>The stored solution's drag alone (up to its first lift), every frame moved on by <paramref name="late"/>.</summary>
    public static InputScript Drag(int level, int late = 0) => InputScript.Parse(string.Join('\n', DragLines(level, late, out _, out _)), "drag");

    /// <summary>The stored solution's drag, then one press held from the moment the rope is ready.</summary>
    public static InputScript DragThenHold(int level)
    {
        var lines = DragLines(level, 0, out int up, out var press);
        lines.Add(Line(up + 13, "down", press));
        lines.Add(Line(up + 13 + 1200, "up", press));
        return InputScript.Parse(string.Join('\n', lines), "drag then hold");
    }

    static List<string> DragLines(int level, int late, out int up, out Vector2 press)
    {
        var commands = Solution(level).Commands;
        var lines = new List<string>();
        up = -1;
        foreach (var c in commands)
        {
            lines.Add(Line(c.Frame + late, c.Action.ToString().ToLowerInvariant(), c.Position));
            if (c.Action == InputScriptAction.Up)
            {
                up = c.Frame + late;
                break;
            }
        }

        int lifted = up - late;
        press = commands.First(c => c.Frame > lifted && c.Action == InputScriptAction.Down).Position;
        return lines;
    }

    static string Line(int frame, string action, Vector2 at) =>
        FormattableString.Invariant($"frame {frame}: {action} {at.X} {at.Y}");

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _game.Engine.Tick(HeadlessGame.Dt);
            _frame++;
        }
    }

    /// <summary>Plays <paramref name="script"/> from the start of the attempt under way until it is won or lost, or the frames run out.</summary>
    public void Play(InputScript script, int frames = 2400)
    {
        var player = new InputScriptPlayer(script);
        for (int i = 0; i < frames && !Popup.IsShow(); i++)
        {
            player.Feed(_frame - Start, _game.Engine.Pointer);
            Step();
        }
    }

    /// <summary>A finger down on the button's middle for a frame, then up; the click lands in the frame it lifts.</summary>
    public void Tap(Button button)
    {
        _game.Engine.Ui.Layout();
        var at = button.GetComponent<RectTransform>()!.ScreenRect().Center;
        _game.Engine.Pointer.Report(at, true);
        Step();
        _game.Engine.Pointer.Report(at, false);
        int before = _frame;
        int started = LevelStarts;
        Step();
        if (LevelStarts != started)
            Start = before;
    }

    /// <summary>The level lost at once (as a death ends it), the card left to settle, and HINT pressed.</summary>
    public void AskAfterLoss()
    {
        GameManager.instance!.ShowPopupGameOver(false);
        Step(90);
        Tap(HintButton);
    }

    /// <summary>Loses the level by holding the finger down on a level that must be timed, and lets the card settle.</summary>
    public void Lose()
    {
        Play(DragThenHold(Number));
        Assert.True(IsLost, $"level {Number}: holding from the start should lose ({Deaths} died, {Departures} left, {Level.totalPersonTranfered} crossed)");
        // The finger comes up at last, and the card comes to rest.
        _game.Engine.Pointer.Report(_game.Engine.Pointer.ScreenPosition, false);
        Step(90);
    }

    public int LevelStarts { get; private set; }

    public T Get<T>(string path) where T : class
    {
        int slash = path.IndexOf('/');
        var root = _game.Engine.Scene.FindByName(slash < 0 ? path : path[..slash]) ?? throw new InvalidOperationException($"no root '{path}'");
        var at = slash < 0 ? root : root.Find(path[(slash + 1)..]) ?? throw new InvalidOperationException($"nothing at '{path}'");
        return at.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at '{path}'");
    }

    public void Dispose() => _game.Dispose();
}
