using System.Globalization;
using System.Numerics;

namespace Ropeway.Platform.Input;

public enum InputScriptAction
{
    Down,
    Move,
    Up,
    Cancel,
}

/// <summary>One line of a script: before frame <see cref="Frame"/> is ticked, do this to the mouse (finger -1) or a finger.</summary>
public readonly record struct InputScriptCommand(int Frame, int Finger, InputScriptAction Action, Vector2 Position, int Line)
{
    public const int Mouse = -1;
}

/// <summary>
/// A recorded play: pointer reports keyed by frame, read from a small text format so headless
/// runs and tests replay the same input exactly.
/// </summary>
/// <remarks>
/// One command per line, "frame N: [finger F] down X Y | move X Y | up [X Y] | cancel".
/// Frames count ticks from 0 and never go back; X and Y are screen pixels, origin bottom left.
/// Without "finger" the command drives the mouse, which the engine also hands out as finger 0.
/// Blank lines and lines starting with '#' are skipped.
/// </remarks>
public sealed class InputScript
{
    readonly InputScriptCommand[] _commands;

    InputScript(string source, InputScriptCommand[] commands)
    {
        Source = source;
        _commands = commands;
    }

    /// <summary>Where the script came from, as errors name it.</summary>
    public string Source { get; }

    public IReadOnlyList<InputScriptCommand> Commands => _commands;

    /// <summary>The frame of the last command, or -1 for an empty script.</summary>
    public int LastFrame => _commands.Length == 0 ? -1 : _commands[^1].Frame;

    public static InputScript Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException(path, 0, $"cannot read the script: {ex.Message}");
        }

        return Parse(text, path);
    }

    public static InputScript Parse(string text, string source = "script")
    {
        var commands = new List<InputScriptCommand>();
        var down = new Dictionary<int, Vector2>();
        int lastFrame = 0;
        int lineNumber = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            lineNumber++;
            var line = rawLine.Trim();
            if (line.Length == 0 || line[0] == '#')
                continue;
            var command = ParseLine(line, source, lineNumber);
            if (command.Frame < lastFrame)
                throw new InputScriptException(source, lineNumber, $"frame {command.Frame} comes after frame {lastFrame}; frames must not go back");
            lastFrame = command.Frame;
            command = CheckState(command, down, source);
            commands.Add(command);
        }

        return new InputScript(source, [.. commands]);
    }

    static InputScriptCommand ParseLine(string line, string source, int lineNumber)
    {
        InputScriptException Fail(string problem) => new(source, lineNumber, problem);

        int colon = line.IndexOf(':');
        if (colon < 0)
            throw Fail($"expected \"frame N: command\", found '{line}'");
        var head = line[..colon].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (head.Length != 2 || head[0] != "frame")
            throw Fail($"expected \"frame N\" before ':', found '{line[..colon].Trim()}'");
        if (!int.TryParse(head[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
            throw Fail($"the frame must be a whole number from 0, found '{head[1]}'");

        var words = line[(colon + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int at = 0;
        int finger = InputScriptCommand.Mouse;
        if (words.Length > 0 && words[0] == "finger")
        {
            if (words.Length < 2 || !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out finger))
                throw Fail($"the finger must be a whole number from 0, found '{(words.Length < 2 ? "" : words[1])}'");
            at = 2;
        }

        if (at >= words.Length)
            throw Fail("expected a command: down, move, up or cancel");
        var verb = words[at++];
        var action = verb switch
        {
            "down" => InputScriptAction.Down,
            "move" => InputScriptAction.Move,
            "up" => InputScriptAction.Up,
            "cancel" => InputScriptAction.Cancel,
            _ => throw Fail($"unknown command '{verb}'; expected down, move, up or cancel"),
        };

        int given = words.Length - at;
        bool needsPoint = action is InputScriptAction.Down or InputScriptAction.Move;
        bool mayHavePoint = action != InputScriptAction.Cancel;
        if ((needsPoint && given != 2) || (!needsPoint && mayHavePoint && given is not (0 or 2)) || (!mayHavePoint && given != 0))
        {
            var expected = needsPoint ? "x y" : mayHavePoint ? "nothing or x y" : "nothing";
            throw Fail($"'{verb}' takes {expected}, found '{string.Join(' ', words[at..])}'");
        }

        var position = new Vector2(float.NaN);
        if (given == 2)
            position = new Vector2(Coordinate(words[at], "x"), Coordinate(words[at + 1], "y"));
        return new InputScriptCommand(frame, finger, action, position, lineNumber);

        float Coordinate(string word, string name)
        {
            if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw Fail($"{name} must be a number, found '{word}'");
            return v;
        }
    }

    // Catches scripts that could not have been played by a real hand, and fills in the point of
    // an "up" or "cancel" without one.
    static InputScriptCommand CheckState(InputScriptCommand c, Dictionary<int, Vector2> down, string source)
    {
        bool isDown = down.TryGetValue(c.Finger, out var last);
        string who = c.Finger == InputScriptCommand.Mouse ? "the mouse" : $"finger {c.Finger}";
        switch (c.Action)
        {
            case InputScriptAction.Down:
                if (isDown)
                    throw new InputScriptException(source, c.Line, $"{who} is already down");
                down[c.Finger] = c.Position;
                break;
            case InputScriptAction.Move:
                // The mouse may move with its button up (hover); a finger off the screen cannot.
                if (!isDown && c.Finger != InputScriptCommand.Mouse)
                    throw new InputScriptException(source, c.Line, $"{who} moves but is not down");
                if (isDown)
                    down[c.Finger] = c.Position;
                break;
            case InputScriptAction.Up:
            case InputScriptAction.Cancel:
                if (c.Action == InputScriptAction.Cancel && c.Finger == InputScriptCommand.Mouse)
                    throw new InputScriptException(source, c.Line, "only a finger can be cancelled; use \"finger N cancel\"");
                if (!isDown)
                    throw new InputScriptException(source, c.Line, $"{who} goes up but is not down");
                down.Remove(c.Finger);
                if (float.IsNaN(c.Position.X))
                    c = c with { Position = last };
                break;
        }

        return c;
    }
}

/// <summary>A script line that cannot be played; names the source and the line.</summary>
public sealed class InputScriptException(string source, int line, string problem)
    : Exception(line > 0 ? $"{source}:{line}: {problem}" : $"{source}: {problem}")
{
    public string ScriptName { get; } = source;

    public int Line { get; } = line;

    public string Problem { get; } = problem;
}

/// <summary>Feeds a script into a pointer, frame by frame, as the shell would feed a real mouse and fingers.</summary>
public sealed class InputScriptPlayer(InputScript script)
{
    int _next;
    bool _mouseDown;

    public InputScript Script { get; } = script;

    public bool IsFinished => _next >= Script.Commands.Count;

    /// <summary>Reports every command of <paramref name="frame"/> (and any skipped earlier ones); call before that frame's tick.</summary>
    public void Feed(int frame, PointerInput pointer)
    {
        var commands = Script.Commands;
        while (_next < commands.Count && commands[_next].Frame <= frame)
        {
            var c = commands[_next++];
            if (c.Finger == InputScriptCommand.Mouse)
            {
                _mouseDown = c.Action switch
                {
                    InputScriptAction.Down => true,
                    InputScriptAction.Up => false,
                    _ => _mouseDown,
                };
                pointer.Report(c.Position, _mouseDown);
                continue;
            }

            TouchPhase? phase = c.Action switch
            {
                InputScriptAction.Up => TouchPhase.Ended,
                InputScriptAction.Cancel => TouchPhase.Canceled,
                _ => null,
            };
            pointer.ReportTouch(c.Finger, c.Position, phase);
        }
    }
}
