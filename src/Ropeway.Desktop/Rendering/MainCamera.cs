using Ropeway.Platform.Scene;
using EngineCamera = Ropeway.Platform.Camera.Camera;

namespace Ropeway.Desktop.Rendering;

/// <summary>
/// The camera the game calls main (tagged "MainCamera", else the first active one), found the
/// same way but with an indexed walk: enumerating the roots through their read-only list boxes
/// an enumerator on every call, and the shell asks every frame.
/// </summary>
public static class MainCamera
{
    public static EngineCamera? Find(Scene scene)
    {
        var roots = scene.Roots;
        EngineCamera? first = null;
        for (int i = 0; i < roots.Count; i++)
        {
            var camera = roots[i].GetComponentInChildren<EngineCamera>();
            if (camera == null)
                continue;
            if (camera.CompareTag(EngineCamera.MainCameraTag))
                return camera;
            first ??= camera;
        }

        return first;
    }
}
