using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ropeway.Platform.Rendering;

/// <summary>One developer's line in world space.</summary>
/// <param name="DepthTest">Whether nearer geometry hides it; the shell draws such lines under the user interface.</param>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color, bool DepthTest);

/// <summary>
/// Lines code asks for while it runs, kept for the frame they were asked in: the shell draws them
/// after that frame's tick when its debug-lines view is on, and the first line of the next frame
/// starts the list afresh. Nothing outlives a frame, so code that wants a lasting outline asks
/// for it every frame. The buffer is reused; adding lines allocates only while it grows.
/// </summary>
public sealed class DebugLines
{
    // One list per engine, so parallel test engines never see each other's lines.
    static readonly ConditionalWeakTable<Engine, DebugLines> s_byEngine = new();

    readonly Engine _engine;
    DebugLine[] _lines = new DebugLine[64];
    int _count;
    long _frame = -1;

    DebugLines(Engine engine) => _engine = engine;

    public static DebugLines Of(Engine engine) => s_byEngine.GetValue(engine, static e => new DebugLines(e));

    /// <summary>Adds a line for this frame to the current engine's list; without an engine there is nowhere to draw it.</summary>
    public static void DrawLine(Vector3 from, Vector3 to, Color color, bool depthTest = true)
    {
        if (Engine.HasCurrent)
            Of(Engine.Current).Add(from, to, color, depthTest);
    }

    /// <summary>The lines asked for in the engine's latest frame, in the order they were asked for.</summary>
    public ReadOnlySpan<DebugLine> Lines => _frame == _engine.Clock.FrameCount ? _lines.AsSpan(0, _count) : default;

    public void Add(Vector3 from, Vector3 to, Color color, bool depthTest = true)
    {
        long frame = _engine.Clock.FrameCount;
        if (_frame != frame)
        {
            _frame = frame;
            _count = 0;
        }

        if (_count == _lines.Length)
            Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_count++] = new DebugLine(from, to, color, depthTest);
    }
}
