using System.Numerics;
using System.Runtime.CompilerServices;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.Camera;

/// <summary>
/// An orthographic camera looking down the z axis at its transform's (x, y). The shell tells it
/// the size of the surface it draws into.
/// </summary>
/// <remarks>
/// Screen points are in pixels with the origin at the bottom left and y up; their z is the
/// distance along the view axis from the camera, so a world point on the camera's own plane has
/// screen z = 0 and the play field's z = 0 plane sits at screen z = -camera z.
/// </remarks>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    // Cameras that are active and enabled, per engine, in the order they were switched on.
    // Looking up the main camera walks this short list instead of the scene.
    static readonly ConditionalWeakTable<Engine, List<Camera>> s_enabled = new();

    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize = 5f;

    public Rendering.Color backgroundColor = new(0.1f, 0.12f, 0.18f);

    /// <summary>Pixel size of the surface the camera draws into.</summary>
    public int pixelWidth = 1280;

    public int pixelHeight = 720;

    /// <summary>
    /// World units the picture is drawn displaced by, for a shake: it moves what is seen, not
    /// where a finger lands, so the aim stays true while the screen trembles.
    /// </summary>
    public Vector2 shakeOffset;

    /// <summary>Width over height of the surface.</summary>
    public float Aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;

    /// <summary>
    /// The first active camera tagged "MainCamera", else the first active camera, of the current
    /// engine. The tag is read at each call, so retagging a camera takes effect at once.
    /// </summary>
    public static Camera? Main => Engine.HasCurrent ? MainOf(Engine.Current) : null;

    /// <summary>The main camera of a given engine, by the same rule as <see cref="Main"/>.</summary>
    public static Camera? MainOf(Engine engine)
    {
        {
            if (!s_enabled.TryGetValue(engine, out var cameras) || cameras.Count == 0)
                return null;
            for (int i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].CompareTag(MainCameraTag))
                    return cameras[i];
            }

            return cameras[0];
        }
    }

    public void SetSurface(int width, int height)
    {
        pixelWidth = Math.Max(1, width);
        pixelHeight = Math.Max(1, height);
    }

    /// <summary>World units covered by one pixel, the same across and up.</summary>
    public float WorldUnitsPerPixel => 2f * orthographicSize / Math.Max(1, pixelHeight);

    /// <summary>A screen point (pixels, z = distance in front of the camera) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float unit = WorldUnitsPerPixel;
        var offset = new Vector3(
            (screen.X - Math.Max(1, pixelWidth) * 0.5f) * unit,
            (screen.Y - Math.Max(1, pixelHeight) * 0.5f) * unit,
            screen.Z);
        return Transform.Position + Vector3.Transform(offset, Transform.Rotation);
    }

    /// <summary>A world point to screen pixels; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float pixelsPerUnit = 1f / WorldUnitsPerPixel;
        return new Vector3(
            local.X * pixelsPerUnit + Math.Max(1, pixelWidth) * 0.5f,
            local.Y * pixelsPerUnit + Math.Max(1, pixelHeight) * 0.5f,
            local.Z);
    }

    /// <summary>A viewport point ((0, 0) bottom left, (1, 1) top right, z as for screen points) to a world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * Math.Max(1, pixelWidth), viewport.Y * Math.Max(1, pixelHeight), viewport.Z));

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var screen = WorldToScreenPoint(world);
        return new Vector3(screen.X / Math.Max(1, pixelWidth), screen.Y / Math.Max(1, pixelHeight), screen.Z);
    }

    protected override void OnEnable()
    {
        var cameras = s_enabled.GetValue(Engine, static _ => []);
        if (!cameras.Contains(this))
            cameras.Add(this);
    }

    protected override void OnDisable()
    {
        if (s_enabled.TryGetValue(Engine, out var cameras))
            cameras.Remove(this);
    }
}
