/*
 * Pins down which camera MainCamera.Find picks from a scene, and that looking it up every frame
 * costs no memory. Each test builds its own Engine, so the scenes share no objects.
 */
using Ropeway.Desktop.Rendering;
using Ropeway.Platform;
using EngineCamera = Ropeway.Platform.Camera.Camera;

namespace Ropeway.Desktop.Tests;

public class MainCameraTests
{
    [Fact]
    public void PrefersTheTaggedCameraAndIgnoresInactiveOnes()
    {
        var engine = new Engine(new EngineOptions { DataDirectory = Path.GetTempPath() });
        var scene = engine.Scene;
        Assert.Null(MainCamera.Find(scene));

        var hidden = scene.CreateObject("hidden");
        hidden.Tag = EngineCamera.MainCameraTag;
        hidden.AddComponent<EngineCamera>();
        // This one carries the main tag but is inactive, so the untagged camera, nested one level
        // down, must win until an active tagged one appears.
        hidden.SetActive(false);
        var first = scene.CreateObject("first").CreateChild("rig").AddComponent<EngineCamera>();
        Assert.Same(first, MainCamera.Find(scene));

        var tagged = scene.CreateObject("tagged");
        tagged.Tag = EngineCamera.MainCameraTag;
        var main = tagged.AddComponent<EngineCamera>();
        Assert.Same(main, MainCamera.Find(scene));
    }

    [Fact]
    public void FindingItEveryFrameAllocatesNothing()
    {
        var engine = new Engine(new EngineOptions { DataDirectory = Path.GetTempPath() });
        PlaceholderScene.Build(engine);
        // This call comes before the measurement, so anything allocated only on first use is not
        // counted against the hundred calls below.
        Assert.NotNull(MainCamera.Find(engine.Scene));

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            MainCamera.Find(engine.Scene);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
