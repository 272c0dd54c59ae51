using Ropeway.Platform.Camera;

namespace Ropeway.Game.Util;

/// <summary>The visible area of an orthographic camera, in world units and in pixels.</summary>
public static class ScreenUtils
{
    public static float GetHeight() => GetHeight(MainCamera());

    public static float GetWidth() => GetWidth(MainCamera());

    public static float GetHeight(Camera _camera) => 2f * _camera.orthographicSize;

    public static float GetWidth(Camera _camera) => _camera.Aspect * GetHeight(_camera);

    public static float GetPixelHeight() => MainCamera().pixelHeight;

    /// <summary>Derived from the height and the aspect ratio rather than read, so both agree with the world width.</summary>
    public static float GetPixelWidth()
    {
        var camera = MainCamera();
        return camera.Aspect * camera.pixelHeight;
    }

    static Camera MainCamera() =>
        Camera.Main ?? throw new InvalidOperationException("ScreenUtils needs a main camera in the scene, and there is none.");
}
