using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Platform.Pathfinding;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Playfield;

/// <summary>
/// The rope from the anchor on the start land to the rope target. Each move of the target
/// re-routes only the last segment through the level's path finder (wrapping new corners),
/// then tests whether the last corner can be dropped again (unwrapping one corner per move).
/// </summary>
public sealed class RopeScript : Component
{
    /// <summary>How far back from the last corner the unwrap test looks past it.</summary>
    const float UnwrapBackoff = 0.5f;

    static readonly Color Ready = Feedback.Palette.RopeReady;
    static readonly Color NotReady = Feedback.Palette.RopeLoose;

    [Required]
    public Transform? tfFrom;

    [Required]
    public Transform? tfTarget;

    [Required]
    public LineRenderer? lineRenderer;

    /// <summary>The level's map the rope bends around.</summary>
    [Required]
    public NavigationMap? navigationMap;

    public Vector3 positionStart;

    public Vector2 lastTargetPosition;

    public readonly List<Vector2> listPositions = [];

    public bool isFindingPath;

    Vector3[]? positions;

    // One delegate per handler, made once: asking the path finder then costs nothing.
    readonly PathAnswer _processPath;
    readonly PathAnswer _unwrapAnswer;

    public RopeScript()
    {
        _processPath = ProcessPath;
        _unwrapAnswer = UnwrapAnswer;
    }

    protected override void Awake()
    {
        positionStart = tfFrom!.Position;
        listPositions.Clear();
        listPositions.Add(XY(positionStart));
        listPositions.Add(XY(tfTarget!.Position));
        RopeTarget.onReady += RopeTargetOnReady;
        // A line with no points of its own shows the straight rope from the first frame on.
        if (lineRenderer is { PositionCount: 0 })
            DrawLine();
    }

    protected override void OnDestroy() => RopeTarget.onReady -= RopeTargetOnReady;

    protected override void Update()
    {
        if (isFindingPath || tfTarget == null)
            return;
        var t = XY(tfTarget.Position);
        if (t == lastTargetPosition)
            return;
        lastTargetPosition = t;
        var finder = navigationMap?.Finder;
        if (finder == null)
        {
            // No map to bend around: the rope is one straight segment.
            listPositions[^1] = t;
            DrawLine();
            return;
        }

        var from = listPositions[Math.Max(0, listPositions.Count - 2)];
        isFindingPath = true;
        finder.FindPath(from, t, _processPath);
    }

    /// <summary>The drawn points, anchor first; read from the line once per ready period and shared.</summary>
    public Vector3[] GetPositions()
    {
        if (positions is { Length: > 0 })
            return positions;
        int count = lineRenderer!.PositionCount;
        positions = new Vector3[count];
        for (int i = 0; i < count; i++)
            positions[i] = lineRenderer.GetPosition(i);
        return positions;
    }

    void RopeTargetOnReady(bool isReady)
    {
        if (lineRenderer == null)
            return;
        if (isReady)
        {
            lineRenderer.color = Ready;
            positions = null;
        }
        else
        {
            lineRenderer.color = NotReady;
        }
    }

    void ProcessPath(ReadOnlySpan<Vector2> answer, bool success)
    {
        if (success)
        {
            listPositions.RemoveAt(listPositions.Count - 1);
            for (int i = 1; i < answer.Length; i++)
                listPositions.Add(answer[i]);
            // Every point between the ends of the answer is a corner the rope now bends round.
            for (int i = 1; i < answer.Length - 1; i++)
                GameEvents.For(Engine).RaiseRopeWrapped(answer[i]);
        }

        int count = listPositions.Count;
        if (count <= 2)
        {
            isFindingPath = false;
            DrawLine();
            return;
        }

        var a = listPositions[count - 3];
        var b = listPositions[count - 2];
        var c = listPositions[count - 1];
        var s = Vector2.Distance(a, b) <= UnwrapBackoff ? a : b + UnwrapBackoff * Vector2.Normalize(a - b);
        navigationMap!.Finder!.FindPath(s, c, _unwrapAnswer);
    }

    void UnwrapAnswer(ReadOnlySpan<Vector2> answer, bool isSuccess)
    {
        if (isSuccess && answer.Length == 2)
            listPositions.RemoveAt(listPositions.Count - 2);
        isFindingPath = false;
        DrawLine();
    }

    void DrawLine()
    {
        if (lineRenderer == null)
            return;
        lineRenderer.SetPositionCount(listPositions.Count);
        for (int i = 0; i < listPositions.Count; i++)
            lineRenderer.SetPosition(i, new Vector3(listPositions[i], 0f));
    }

    static Vector2 XY(Vector3 v) => new(v.X, v.Y);
}
