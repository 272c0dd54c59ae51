using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Tests.Levels;

/// <summary>
/// What the window draws of a scene object, as world outlines: every visible sprite under it as
/// the convex shape the desktop renderer fills (rectangles, rounded rectangles with the
/// renderer's corners, ellipses, triangles). Used to hold the rules to the picture: what a player
/// sees touching must be what the physics sees touching.
/// </summary>
public static class DrawnShapes
{
    /// <summary>The renderer's corner radius as a share of half a rounded rectangle's shorter side.</summary>
    const float Roundness = 0.5f;

    const int EllipseSides = 48;
    const int CornerSteps = 6;

    /// <summary>Appends the outline of every sprite drawn under <paramref name="root"/>, itself included.</summary>
    public static void Collect(SceneObject root, List<Vector2[]> into)
    {
        var sprites = new List<SpriteRenderer>();
        root.GetComponentsInChildren(sprites);
        foreach (var s in sprites)
        {
            if (s.IsActiveAndEnabled && s.sprite != null && s.color.A > 0f)
                into.Add(Outline(s));
        }
    }

    /// <summary>The outlines of every hazard part that kills: the objects tagged "Danger" and what they carry.</summary>
    public static void CollectDangers(SceneObject root, List<(SceneObject Danger, Vector2[] Outline)> into)
    {
        var found = new List<Vector2[]>();
        Walk(root.Transform);

        void Walk(Transform at)
        {
            if (!at.SceneObject.ActiveInHierarchy)
                return;
            if (at.SceneObject.CompareTag(Tag.Danger))
            {
                found.Clear();
                Collect(at.SceneObject, found);
                foreach (var outline in found)
                    into.Add((at.SceneObject, outline));
                return;
            }

            for (int i = 0; i < at.ChildCount; i++)
                Walk(at.GetChild(i));
        }
    }

    /// <summary>The sprite's filled shape in world units, counter-clockwise in its own frame.</summary>
    public static Vector2[] Outline(SpriteRenderer renderer)
    {
        var sprite = renderer.sprite!;
        var size = renderer.DrawnSize;
        float left = -sprite.pivot.X * size.X, right = left + size.X;
        float bottom = -sprite.pivot.Y * size.Y, top = bottom + size.Y;
        var local = new List<Vector2>();
        switch (sprite.shape)
        {
            case SpriteShape.Circle:
            case SpriteShape.Ring:
                // A ring's hole is no way through for a person, so it counts as its disc.
                for (int i = 0; i < EllipseSides; i++)
                {
                    float a = MathF.Tau * i / EllipseSides;
                    local.Add(new Vector2((left + right) / 2 + MathF.Cos(a) * size.X / 2, (bottom + top) / 2 + MathF.Sin(a) * size.Y / 2));
                }

                break;
            case SpriteShape.RoundedRectangle:
                float r = Roundness * MathF.Min(size.X, size.Y) / 2;
                Corner(local, right - r, top - r, r, 0f);
                Corner(local, left + r, top - r, r, 90f);
                Corner(local, left + r, bottom + r, r, 180f);
                Corner(local, right - r, bottom + r, r, 270f);
                break;
            case SpriteShape.Triangle:
                float middle = (left + right) / 2;
                if (renderer.flipY)
                    local.AddRange([new(left, top), new(middle, bottom), new(right, top)]);
                else
                    local.AddRange([new(middle, top), new(left, bottom), new(right, bottom)]);
                break;
            default:
                local.AddRange([new(left, bottom), new(right, bottom), new(right, top), new(left, top)]);
                break;
        }

        var m = renderer.Transform.LocalToWorld;
        var world = new Vector2[local.Count];
        for (int i = 0; i < world.Length; i++)
        {
            var p = Vector3.Transform(new Vector3(local[i], 0f), m);
            world[i] = new Vector2(p.X, p.Y);
        }

        return world;
    }

    static void Corner(List<Vector2> into, float cx, float cy, float r, float fromDegrees)
    {
        for (int i = 0; i <= CornerSteps; i++)
        {
            float a = (fromDegrees + 90f * i / CornerSteps) * (MathF.PI / 180f);
            into.Add(new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
    }

    /// <summary>
    /// How far apart two convex outlines are: the distance between them when apart, minus the
    /// depth of the shallowest way out when they overlap.
    /// </summary>
    public static float Gap(Vector2[] a, Vector2[] b)
    {
        float separation = float.NegativeInfinity;
        Axes(a, b, ref separation);
        Axes(b, a, ref separation);
        if (separation <= 0f)
            return separation;
        float best = float.PositiveInfinity;
        Nearest(a, b, ref best);
        Nearest(b, a, ref best);
        return best;
    }

    // The separating axis test: the widest gap along any edge normal of either shape.
    static void Axes(Vector2[] a, Vector2[] b, ref float separation)
    {
        for (int i = 0; i < a.Length; i++)
        {
            var edge = a[(i + 1) % a.Length] - a[i];
            if (edge.LengthSquared() < 1e-12f)
                continue;
            var n = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            float aMin = float.PositiveInfinity, aMax = float.NegativeInfinity, bMin = float.PositiveInfinity, bMax = float.NegativeInfinity;
            foreach (var p in a)
            {
                float d = Vector2.Dot(p, n);
                aMin = MathF.Min(aMin, d);
                aMax = MathF.Max(aMax, d);
            }

            foreach (var p in b)
            {
                float d = Vector2.Dot(p, n);
                bMin = MathF.Min(bMin, d);
                bMax = MathF.Max(bMax, d);
            }

            separation = MathF.Max(separation, MathF.Max(bMin - aMax, aMin - bMax));
        }
    }

    static void Nearest(Vector2[] points, Vector2[] edges, ref float best)
    {
        foreach (var p in points)
        {
            for (int i = 0; i < edges.Length; i++)
            {
                var s = edges[i];
                var e = edges[(i + 1) % edges.Length];
                var d = e - s;
                float t = d.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - s, d) / d.LengthSquared(), 0f, 1f) : 0f;
                best = MathF.Min(best, Vector2.Distance(p, s + d * t));
            }
        }
    }
}
