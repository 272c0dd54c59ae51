using System.Numerics;
using Ropeway.Platform.Pathfinding;

namespace Ropeway.Platform.Tests.Pathfinding;

internal static class MapFixtures
{
    public static Vector2[] Rect(float minX, float minY, float maxX, float maxY) =>
        [new(minX, minY), new(maxX, minY), new(maxX, maxY), new(minX, maxY)];

    public static Vector2[] Square(float cx, float cy, float half) => Rect(cx - half, cy - half, cx + half, cy + half);

    /// <summary>A 20×20 room with one 2×2 block in its middle, grown by 0.5: the block's walkable corners are (±1.5, ±1.5).</summary>
    public static NavMap RoomWithBlock() => new(Rect(-10, -10, 10, 10), [Square(0, 0, 1)], 0.5f);

    /// <summary>
    /// A perSide × perSide grid of boxes in a ±10 room, each cell's box of random width and
    /// height; a box's top or bottom misses its row's by <paramref name="jitter"/> one time in three.
    /// </summary>
    public static Vector2[][] BoxGrid(Random rng, int perSide, float jitter)
    {
        float cell = 20f / perSide;
        var boxes = new Vector2[perSide * perSide][];
        for (int i = 0; i < boxes.Length; i++)
        {
            float x0 = -10 + cell * (i % perSide) + cell * (0.1f + 0.15f * (float)rng.NextDouble());
            float y0 = -10 + cell * (i / perSide) + 0.25f * cell;
            float x1 = x0 + cell * (0.35f + 0.25f * (float)rng.NextDouble());
            float y1 = y0 + 0.5f * cell + (rng.Next(3) == 0 ? jitter : 0);
            boxes[i] = Rect(x0, y0 - (rng.Next(3) == 0 ? jitter : 0), x1, y1);
        }
        return boxes;
    }

    /// <summary>
    /// A polygon star-shaped around its centre: angles jittered around even steps (so no gap
    /// reaches 180° and it stays simple), radii in [minR, maxR].
    /// </summary>
    public static Vector2[] Star(Random rng, Vector2 centre, int n, float minR, float maxR)
    {
        double step = Math.Tau / n, turn = rng.NextDouble() * Math.Tau;
        var angles = new double[n];
        for (int i = 0; i < n; i++)
            angles[i] = turn + step * (i + 0.8 * (rng.NextDouble() - 0.5));
        var points = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float r = minR + (float)rng.NextDouble() * (maxR - minR);
            points[i] = centre + r * new Vector2((float)Math.Cos(angles[i]), (float)Math.Sin(angles[i]));
        }
        return points;
    }

    public static Vector2 RandomPoint(Random rng, float half) =>
        new((float)(rng.NextDouble() * 2 - 1) * half, (float)(rng.NextDouble() * 2 - 1) * half);

    /// <summary>A room (a rectangle or a star with inward corners) with a few star obstacles, some overlapping.</summary>
    public static NavMap RandomMap(Random rng, out Vector2[][] obstacles) => RandomMap(rng, out _, out obstacles, out _);

    public static NavMap RandomMap(Random rng, out Vector2[] outer, out Vector2[][] obstacles, out float margin)
    {
        outer = rng.Next(2) == 0
            ? Rect(-6 - 4 * (float)rng.NextDouble(), -6 - 4 * (float)rng.NextDouble(), 6 + 4 * (float)rng.NextDouble(), 6 + 4 * (float)rng.NextDouble())
            : Star(rng, Vector2.Zero, rng.Next(5, 10), 6, 10);
        obstacles = new Vector2[rng.Next(1, 6)][];
        for (int i = 0; i < obstacles.Length; i++)
            obstacles[i] = Star(rng, RandomPoint(rng, 6), rng.Next(3, 7), 0.5f, 2.5f);
        margin = rng.Next(4) == 0 ? 0 : 0.4f * (float)rng.NextDouble();
        return new NavMap(outer, obstacles, margin);
    }

    /// <summary>
    /// A map built to trip tolerances, at a random scale (1, 1e-3 or 1e5): nearly aligned box
    /// faces, rocks with extra points along their slanted edges, U-openings about as wide as
    /// twice the margin, and slivers. <paramref name="scale"/> is the factor applied to a map of
    /// about ±10 units.
    /// </summary>
    public static NavMap AdversarialMap(Random rng, out float scale, out string kind)
    {
        scale = rng.Next(3) switch { 0 => 1f, 1 => 1e-3f, _ => 1e5f };
        float margin = rng.Next(5) == 0 ? 0 : 0.1f + 0.3f * (float)rng.NextDouble();
        var obstacles = new List<Vector2[]>();
        int choice = rng.Next(4);
        kind = choice switch { 0 => "aligned boxes", 1 => "collinear points", 2 => "closing U", _ => "slivers" };
        switch (choice)
        {
            case 0:
                AlignedBoxes(rng, obstacles);
                break;
            case 1:
                for (int i = rng.Next(1, 4); i > 0; i--)
                    obstacles.Add(WithPointsAlongEdges(rng, Star(rng, RandomPoint(rng, 5), rng.Next(3, 6), 1f, 3f)));
                break;
            case 2:
                ClosingOpenings(rng, obstacles, margin);
                break;
            default:
                Slivers(rng, obstacles);
                break;
        }
        if (rng.Next(3) == 0)
            obstacles.Add(WithPointsAlongEdges(rng, Star(rng, RandomPoint(rng, 6), rng.Next(3, 6), 0.5f, 2f)));

        Vector2[] outer = rng.Next(3) == 0 ? WithPointsAlongEdges(rng, Star(rng, Vector2.Zero, rng.Next(5, 9), 8, 10)) : Rect(-10, -10, 10, 10);
        float k = scale;
        return new NavMap(Scaled(outer, k), obstacles.ConvertAll(o => (IReadOnlyList<Vector2>)Scaled(o, k)), margin * k);
    }

    /// <summary>
    /// Query points that sit where tolerances bite: corners of the walkable outline, points along
    /// its edges, points a hair off both, and plain random points.
    /// </summary>
    public static Vector2 AdversarialPoint(Random rng, NavMap map, float scale)
    {
        var ring = map.Polygons[rng.Next(map.Polygons.Count)];
        int i = rng.Next(ring.Count);
        Vector2 a = ring[i], b = ring[(i + 1) % ring.Count];
        float hair = scale * (float)Math.Pow(10, -rng.Next(4, 8)) * (rng.Next(2) == 0 ? 1 : -1);
        return rng.Next(5) switch
        {
            0 => a,
            1 => Vector2.Lerp(a, b, (float)rng.NextDouble()),
            2 => a + new Vector2(hair, rng.Next(2) == 0 ? hair : 0),
            3 => Vector2.Lerp(a, b, (float)rng.NextDouble()) + new Vector2(0, hair),
            _ => RandomPoint(rng, 10) * scale,
        };
    }

    /// <summary>A row or grid of boxes whose faces match, or miss by a float step up to 1e-4.</summary>
    private static void AlignedBoxes(Random rng, List<Vector2[]> into)
    {
        int rows = rng.Next(1, 3), cols = rng.Next(2, 5);
        float bottom = -4 + 2 * (float)rng.NextDouble(), height = 1 + 2 * (float)rng.NextDouble();
        float x = -8 + 2 * (float)rng.NextDouble();
        for (int r = 0; r < rows; r++)
        {
            float y0 = bottom + r * (height + 1.5f + (float)rng.NextDouble());
            float rowX = x;
            for (int c = 0; c < cols; c++)
            {
                float w = 0.5f + 2 * (float)rng.NextDouble();
                float gap = 0.3f + 2 * (float)rng.NextDouble();
                into.Add(Rect(rowX + Off(rng), y0 + Off(rng), rowX + w + Off(rng), y0 + height + Off(rng)));
                rowX += w + gap;
            }
        }
    }

    /// <summary>Nothing, one float step, or 1e-6 to 1e-4, either way.</summary>
    private static float Off(Random rng) => rng.Next(6) switch
    {
        0 or 1 => 0,
        2 => 1e-6f * (rng.Next(2) * 2 - 1),
        3 => 1e-5f * (rng.Next(2) * 2 - 1),
        4 => 3e-5f * (rng.Next(2) * 2 - 1),
        _ => 1e-4f * (rng.Next(2) * 2 - 1),
    };

    /// <summary>U-shaped rocks and pairs of boxes whose openings are about twice the margin, so growing them nearly closes the gap.</summary>
    private static void ClosingOpenings(Random rng, List<Vector2[]> into, float margin)
    {
        for (int i = rng.Next(1, 3); i > 0; i--)
        {
            var at = RandomPoint(rng, 4);
            float gap = 2 * margin * (1 + (float)(rng.NextDouble() - 0.5) * 2e-4f) + Off(rng);
            if (gap <= 1e-4f)
                gap = 0.05f;
            float armW = 0.5f + (float)rng.NextDouble(), depth = 1 + 2 * (float)rng.NextDouble();
            if (rng.Next(2) == 0)
            {
                // A U: floor, two arms, the opening between the arms at the top.
                float x0 = at.X, x1 = x0 + armW, x2 = x1 + gap, x3 = x2 + armW, y0 = at.Y, y1 = y0 + armW, y2 = y0 + depth + armW;
                into.Add([new(x0, y0), new(x3, y0), new(x3, y2), new(x2, y2), new(x2, y1), new(x1, y1), new(x1, y2), new(x0, y2)]);
            }
            else
            {
                // Two slanted boxes facing each other across the gap.
                var dir = Vector2.Normalize(new Vector2(1, (float)(rng.NextDouble() - 0.5)));
                var n = new Vector2(-dir.Y, dir.X);
                var a0 = at; var a1 = at + dir * armW; var b0 = a1 + dir * gap; var b1 = b0 + dir * armW;
                into.Add([a0, a1, a1 + n * depth, a0 + n * depth]);
                into.Add([b0, b1, b1 + n * depth, b0 + n * depth]);
            }
        }
    }

    /// <summary>Very thin rectangles and needle triangles, some crossing others.</summary>
    private static void Slivers(Random rng, List<Vector2[]> into)
    {
        for (int i = rng.Next(1, 4); i > 0; i--)
        {
            var at = RandomPoint(rng, 5);
            var dir = Vector2.Normalize(new Vector2((float)(rng.NextDouble() - 0.5), (float)(rng.NextDouble() - 0.5)) + new Vector2(1e-3f, 0));
            var n = new Vector2(-dir.Y, dir.X);
            float length = 1 + 4 * (float)rng.NextDouble();
            float width = (float)Math.Pow(10, -1 - 3 * rng.NextDouble());
            if (rng.Next(2) == 0)
                into.Add([at, at + dir * length, at + dir * length + n * width, at + n * width]);
            else
                into.Add([at, at + dir * length + n * width, at + dir * length - n * width]);
        }
    }

    /// <summary>The polygon with 1–3 extra points along some edges, rounded to floats as authored data would be.</summary>
    private static Vector2[] WithPointsAlongEdges(Random rng, Vector2[] polygon)
    {
        var points = new List<Vector2>();
        for (int i = 0; i < polygon.Length; i++)
        {
            points.Add(polygon[i]);
            if (rng.Next(2) == 0)
                continue;
            Vector2 a = polygon[i], b = polygon[(i + 1) % polygon.Length];
            int extra = rng.Next(1, 4);
            for (int e = 1; e <= extra; e++)
                points.Add(Vector2.Lerp(a, b, e / (extra + 1f)));
        }
        return points.ToArray();
    }

    private static Vector2[] Scaled(Vector2[] points, float k)
    {
        var scaled = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++)
            scaled[i] = points[i] * k;
        return scaled;
    }
}

/// <summary>Records every answer, copying the points out as the rope does.</summary>
internal sealed class AnswerLog
{
    public readonly List<(Vector2[] Points, bool Success)> Answers = [];

    public AnswerLog() => Handler = OnAnswer;

    public PathAnswer Handler { get; }

    public (Vector2[] Points, bool Success) Last => Answers[^1];

    private void OnAnswer(ReadOnlySpan<Vector2> points, bool success) => Answers.Add((points.ToArray(), success));
}
