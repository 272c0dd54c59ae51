/*
 * Checks the helpers that work out how much a camera shows, in world units and in pixels. Given a
 * camera they read that one; without an argument they look for the main camera and throw if there
 * is none. Each test starts from an empty scene and adds the cameras it needs.
 */
using Ropeway.Game.Util;
using Ropeway.Platform.Camera;

namespace Ropeway.Game.Tests.Util;

// The parameterless helpers read the main camera of the current engine, which is process-wide.
public sealed class ScreenUtilsTests : IDisposable
{
    readonly TestScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The default tag keeps a camera from being taken for the main one.
    /// </summary>
    Camera AddCamera(string name, float orthographicSize, int pixelWidth, int pixelHeight, string tag = "Untagged")
    {
        var obj = _scene.Create(name);
        obj.Tag = tag;
        var camera = obj.AddComponent<Camera>();
        camera.orthographicSize = orthographicSize;
        camera.SetSurface(pixelWidth, pixelHeight);
        return camera;
    }

    [Fact]
    public void Main_camera_gives_the_visible_area_in_world_units_and_pixels()
    {
        // Created first, so a helper that took any camera it found could report a height of 4
        // instead of 10.
        AddCamera("other", 2f, 800, 800);
        AddCamera("main", 5f, 1920, 1080, Camera.MainCameraTag);

        Assert.Equal(10f, ScreenUtils.GetHeight());
        // The height of 10 times the aspect ratio: 10 · 1920 / 1080 is about 17.7778.
        Assert.Equal(17.7778f, ScreenUtils.GetWidth(), 3);
        Assert.Equal(1080f, ScreenUtils.GetPixelHeight());
        Assert.Equal(1920f, ScreenUtils.GetPixelWidth(), 2);
    }

    [Theory]
    [InlineData(5f, 1920, 1080, 10f, 17.7778f)]
    [InlineData(3f, 1000, 500, 6f, 12f)]
    [InlineData(8f, 1080, 1920, 16f, 9f)]
    public void Given_camera_gives_its_own_visible_area(float orthographicSize, int pixelWidth, int pixelHeight, float height, float width)
    {
        // Its visible height is only 2, so a helper that ignored its argument would fail in every
        // row.
        AddCamera("main", 1f, 640, 480, Camera.MainCameraTag);
        var camera = AddCamera("given", orthographicSize, pixelWidth, pixelHeight);

        Assert.Equal(height, ScreenUtils.GetHeight(camera), 4);
        Assert.Equal(width, ScreenUtils.GetWidth(camera), 3);
    }

    [Fact]
    public void Without_a_camera_the_parameterless_helpers_say_so()
    {
        var error = Assert.Throws<InvalidOperationException>(() => ScreenUtils.GetWidth());

        Assert.Contains("main camera", error.Message);
        Assert.Throws<InvalidOperationException>(() => ScreenUtils.GetPixelHeight());
    }
}
