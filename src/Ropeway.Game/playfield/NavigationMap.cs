using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Pathfinding;
using Ropeway.Platform.Physics;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Playfield;

/// <summary>
/// The walkable area the rope bends around: an outer polygon minus obstacles grown by a margin.
/// Obstacles are the authored polygons plus, by default, every "Wall" box or polygon collider
/// of the level, so a wall is written once and both stops the rope target and bends the rope.
/// </summary>
/// <remarks>
/// Points are in this object's local space. The map is built on first use, after the level
/// has been placed, and its path finder answers queued requests once per frame.
/// </remarks>
public sealed class NavigationMap : Component
{
    /// <summary>Stands in for a missing outer polygon: far beyond any screen the camera frames.</summary>
    public const float DefaultHalfExtent = 50f;

    public Vector2[] outer = [];

    public List<Vector2[]> obstacles = [];

    /// <summary>How far the rope keeps from obstacles; below the rope target's radius, so a target pushed out of a wall stays reachable.</summary>
    public float margin = 0.2f;

    public bool obstaclesFromWalls = true;

    /// <summary>
    /// How far the rope keeps above the top of a rock: a person hangs this far below the rope
    /// (hands to feet), so a rope this high keeps every hanging body clear of the rock beneath.
    /// The margin counts towards it; walls are stretched upwards by what the margin leaves.
    /// </summary>
    public float hangingClearance = HangingBodyHeight;

    /// <summary>A sliding person from the hands on the rope down to the feet.</summary>
    public const float HangingBodyHeight = 0.6f;

    PathFinder? _finder;
    bool _built;

    /// <summary>The level's path finder, or null when the map could not be built (logged once).</summary>
    public PathFinder? Finder
    {
        get
        {
            if (!_built)
                Build();
            return _finder;
        }
    }

    /// <summary>The map from authored data alone, as the level check builds it; throws what the map throws.</summary>
    public static NavMap BuildMap(IReadOnlyList<Vector2> outer, IReadOnlyList<IReadOnlyList<Vector2>> obstacles, float margin) =>
        new(outer.Count == 0 ? DefaultOuter() : outer, obstacles, margin);

    public static Vector2[] DefaultOuter() =>
    [
        new(-DefaultHalfExtent, -DefaultHalfExtent), new(DefaultHalfExtent, -DefaultHalfExtent),
        new(DefaultHalfExtent, DefaultHalfExtent), new(-DefaultHalfExtent, DefaultHalfExtent),
    ];

    protected override void OnDestroy()
    {
        if (_finder != null)
            Engine.PathAnswers.Remove(_finder);
        _finder = null;
    }

    void Build()
    {
        _built = true;
        var worldOuter = outer.Length == 0 ? DefaultOuter() : ToWorld(outer);
        var worldObstacles = new List<IReadOnlyList<Vector2>>(obstacles.Count);
        foreach (var polygon in obstacles)
            worldObstacles.Add(ToWorld(polygon));
        if (obstaclesFromWalls)
            AddWalls(worldObstacles, MathF.Max(0f, hangingClearance - margin));
        try
        {
            _finder = new PathFinder(new NavMap(worldOuter, worldObstacles, margin));
            Engine.PathAnswers.Add(_finder);
        }
        catch (ArgumentException ex)
        {
            Log.Error($"[NavigationMap] '{LevelName()}': cannot build the map, the rope will not bend: {ex.Message}");
        }
    }

    void AddWalls(List<IReadOnlyList<Vector2>> into, float lift)
    {
        var root = Transform;
        while (root.Parent != null && root.SceneObject.GetComponent<LevelScript>() == null)
            root = root.Parent;
        var boxes = new List<BoxCollider2D>();
        var polygons = new List<PolygonCollider2D>();
        CollectWalls(root, boxes, polygons);
        foreach (var box in boxes)
        {
            var half = box.size * 0.5f;
            into.Add(SweptUp(
            [
                WorldPoint(box.Transform, box.offset + new Vector2(-half.X, -half.Y)),
                WorldPoint(box.Transform, box.offset + new Vector2(half.X, -half.Y)),
                WorldPoint(box.Transform, box.offset + new Vector2(half.X, half.Y)),
                WorldPoint(box.Transform, box.offset + new Vector2(-half.X, half.Y)),
            ], lift));
        }

        foreach (var polygon in polygons)
        {
            var points = new Vector2[polygon.points.Length];
            for (int i = 0; i < points.Length; i++)
                points[i] = WorldPoint(polygon.Transform, polygon.offset + polygon.points[i]);
            into.Add(SweptUp(points, lift));
        }
    }

    /// <summary>
    /// The ground a wall covers together with the same wall raised by up to <paramref name="lift"/>:
    /// the convex hull of the two, for walls are convex boxes and peaks. Nothing changes below
    /// or beside the wall, where a hanging body is turned away from it.
    /// </summary>
    public static Vector2[] SweptUp(Vector2[] wall, float lift)
    {
        if (lift <= 0f || wall.Length < 3)
            return wall;
        var points = new List<Vector2>(wall.Length * 2);
        foreach (var p in wall)
        {
            points.Add(p);
            points.Add(p + new Vector2(0f, lift));
        }

        return ConvexHull(points);
    }

    // Andrew's monotone chain, counter-clockwise, without repeated or collinear points.
    static Vector2[] ConvexHull(List<Vector2> points)
    {
        points.Sort(static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new Vector2[points.Count * 2];
        int k = 0;
        for (int i = 0; i < points.Count; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0f)
                k--;
            hull[k++] = points[i];
        }

        for (int i = points.Count - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0f)
                k--;
            hull[k++] = points[i];
        }

        return hull[..(k - 1)];
    }

    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    static void CollectWalls(Transform at, List<BoxCollider2D> boxes, List<PolygonCollider2D> polygons)
    {
        if (!at.SceneObject.ActiveInHierarchy)
            return;
        if (at.SceneObject.CompareTag(Flow.Tag.Wall))
        {
            var box = at.SceneObject.GetComponent<BoxCollider2D>();
            if (box != null && box.Enabled)
                boxes.Add(box);
            var polygon = at.SceneObject.GetComponent<PolygonCollider2D>();
            if (polygon != null && polygon.Enabled)
                polygons.Add(polygon);
        }

        for (int i = 0; i < at.ChildCount; i++)
            CollectWalls(at.GetChild(i), boxes, polygons);
    }

    Vector2[] ToWorld(Vector2[] local)
    {
        var world = new Vector2[local.Length];
        for (int i = 0; i < local.Length; i++)
            world[i] = WorldPoint(Transform, local[i]);
        return world;
    }

    static Vector2 WorldPoint(Transform transform, Vector2 local)
    {
        var w = transform.TransformPoint(new Vector3(local, 0f));
        return new Vector2(w.X, w.Y);
    }

    string LevelName()
    {
        var t = Transform;
        while (t.Parent != null && t.SceneObject.GetComponent<LevelScript>() == null)
            t = t.Parent;
        return t.SceneObject.Name;
    }
}
