using Ropeway.Platform.Scene;

namespace Ropeway.Platform.Camera;

/// <summary>
/// An orthographic camera looking down the z axis at its transform's (x, y). The shell tells it
/// the size of the surface it draws into.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize = 5f;

    public Rendering.Color backgroundColor = new(0.1f, 0.12f, 0.18f);

    /// <summary>Pixel size of the surface the camera draws into.</summary>
    public int pixelWidth = 1280;

    public int pixelHeight = 720;

    /// <summary>Width over height of the surface.</summary>
    public float Aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;

    /// <summary>The camera tagged "MainCamera", else the first active camera.</summary>
    public static Camera? Main
    {
        get
        {
            if (!Engine.HasCurrent)
                return null;
            var scene = Engine.Current.Scene;
            Camera? first = null;
            foreach (var root in scene.Roots)
            {
                var cam = root.GetComponentInChildren<Camera>();
                if (cam == null)
                    continue;
                if (cam.CompareTag(MainCameraTag))
                    return cam;
                first ??= cam;
            }

            return first;
        }
    }

    public const string MainCameraTag = "MainCamera";

    public void SetSurface(int width, int height)
    {
        pixelWidth = Math.Max(1, width);
        pixelHeight = Math.Max(1, height);
    }
}
