using System.Numerics;
using Ropeway.Game.Feedback;
using Ropeway.Game.Flow;
using Ropeway.Game.Tests.Playfield;
using Ropeway.LevelTool;
using Ropeway.Platform.Input;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Tests.Feedback;

/// <summary>A shipped level played headless in the whole scene, with the motion that answers it in reach.</summary>
sealed class FeelRun : IDisposable
{
    /// <summary>The plain first levels (a straight road, spikes under a rock) with the shipped rest: the moments these tests hear and watch happen there.</summary>
    public static readonly LevelFiles Shipped = new(FirstLevels.ContentRoot);

    /// <summary>Level 6's rope under the rock: the people hang through the spikes, a fixed blade.</summary>
    static readonly Vector2[] UnderTheRock = [new(-1.5f, -3.4f), new(1.5f, -3.4f), new(5.7f, -1.1f)];

    public FeelRun(int level) => Run = new LevelRun(level, Shipped.ContentRoot);

    public LevelRun Run { get; }

    public SceneObject Root(string name)
    {
        foreach (var root in Run.Engine.Scene.Roots)
        {
            if (root.Name == name)
                return root;
        }

        throw new InvalidOperationException("no root object " + name);
    }

    public T Get<T>(string path) where T : class
    {
        int slash = path.IndexOf('/');
        var root = Root(slash < 0 ? path : path[..slash]);
        var obj = slash < 0 ? root : root.Find(path[(slash + 1)..]) ?? throw new InvalidOperationException("no " + path);
        return obj.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");
    }

    public PlayFeel Feel => Get<PlayFeel>("Feel");

    public ParticleLayer Specks => Get<ParticleLayer>("Feel");

    public ParticleLayer Confetti => Get<ParticleLayer>("Feel/Confetti");

    public PopupMotion Popups => Get<PopupMotion>("Canvas/Feel");

    /// <summary>Plays level 1's stored solution to its win.</summary>
    public RunResult Win() => Run.Play(InputScript.Load(Shipped.SolutionPath(1)));

    /// <summary>Starts level 1 afresh and plays its solution again, counting the script's frames from the new start.</summary>
    public void WinAgain() => PlayAgain(1, InputScript.Load(Shipped.SolutionPath(1)), () => GameManager.instance!.levelScript is { } l && l.totalPersonTranfered >= l.totalPerson);

    /// <summary>Starts level 6 afresh and dies on its blade again.</summary>
    public void DieAgain() => PlayAgain(6, _death ?? throw new InvalidOperationException("die once first"), () => GameManager.gameState == GameState.GameOver);

    void PlayAgain(int level, InputScript script, Func<bool> over)
    {
        // A play cut short at a death may have left the finger down.
        Run.Engine.Pointer.Report(System.Numerics.Vector2.Zero, false);
        Run.Engine.Tick(LevelRun.Dt);
        GameManager.instance!.Play(level);
        var player = new InputScriptPlayer(script);
        for (int frame = 0; frame < 2000; frame++)
        {
            Step(player, frame);
            if (over())
                return;
        }

        throw new InvalidOperationException($"the second play of level {level} did not end");
    }

    InputScript? _death;

    /// <summary>Plays level 6 with the rope under the rock until the first death.</summary>
    public RunResult DieOnTheBlade()
    {
        // The camera is sized on the level's first frame; the script is built for what it then shows.
        Run.Step(null);
        var builder = new ScriptBuilder(LevelGeometry.Read(Run));
        _death = InputScript.Parse(builder.Build(UnderTheRock, new SendPlan(0, 5, 0)));
        return Run.Play(_death);
    }

    /// <summary>Feeds a script's commands for <paramref name="frame"/>, counted from where the caller started it, then ticks once.</summary>
    public void Step(InputScriptPlayer player, int frame)
    {
        player.Feed(frame, Run.Engine.Pointer);
        Run.Engine.Tick(LevelRun.Dt);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Run.Step(null);
    }

    public static int FramesOf(float seconds) => (int)MathF.Ceiling(seconds / LevelRun.Dt);

    /// <summary>A finger's tap on the middle of a control, pressed for one frame.</summary>
    public void Tap(string path)
    {
        var rect = Get<RectTransform>(path).ScreenRect();
        var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        Run.Engine.Pointer.Report(centre, true);
        Run.Step(null);
        Run.Engine.Pointer.Report(centre, false);
        Run.Step(null);
    }

    public void Dispose() => Run.Dispose();
}
