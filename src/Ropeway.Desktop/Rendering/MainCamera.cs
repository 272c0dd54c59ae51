using Ropeway.Platform.Scene;
using EngineCamera = Ropeway.Platform.Camera.Camera;

namespace Ropeway.Desktop.Rendering;

/// <summary>The camera the shell draws through and sizes to the window: the game's main camera.</summary>
public static class MainCamera
{
    public static EngineCamera? Find(Scene scene) => EngineCamera.MainOf(scene.Engine);
}
