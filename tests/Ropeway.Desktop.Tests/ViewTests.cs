/*
 * Pins down two conversions from world to window pixels: ViewTransform for points, and ScreenPose
 * for an object's place, turn, scale and mirroring. The surface is 1280 by 800, so with a camera
 * size of 5 one unit is 800 / 10 = 80 pixels and the centre is (640, 400). World y points up and
 * screen y down, which is why signs flip between inputs and expected values.
 */
using System.Numerics;
using Ropeway.Desktop.Rendering;
using Ropeway.Platform;
using Ropeway.Platform.Scene;

namespace Ropeway.Desktop.Tests;

public class ViewTests
{
    [Theory]
    // Camera at the origin, 5 units up and down in 800 pixels: 80 pixels per unit.
    [InlineData(0f, 0f, 0f, 0f, 640f, 400f)]
    [InlineData(0f, 0f, 1f, 1f, 720f, 320f)]
    [InlineData(0f, 0f, -8f, -5f, 0f, 800f)]
    [InlineData(0f, 0f, 8f, 5f, 1280f, 0f)]
    // The camera's position is the middle of the screen.
    [InlineData(2f, -1f, 2f, -1f, 640f, 400f)]
    [InlineData(2f, -1f, 0f, 0f, 480f, 320f)]
    public void MapsWorldToPixels(float camX, float camY, float worldX, float worldY, float screenX, float screenY)
    {
        var view = new ViewTransform(new Vector2(camX, camY), 5f, 1280, 800);
        var screen = view.WorldToScreen(new Vector2(worldX, worldY));
        Assert.Equal(new Vector2(screenX, screenY), screen);
        // The way back must give exactly the starting point. For camera (2, -1) and world (0, 0)
        // the pixel is 640 - 2 * 80 = 480 across and 400 - 1 * 80 = 320 down.
        Assert.Equal(new Vector2(worldX, worldY), view.ScreenToWorld(screen));
    }

    /// <summary>
    /// Zero, negative and NaN sizes need only give finite coordinates; which ones is left open.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void ABrokenCameraSizeStillGivesFiniteCoordinates(float size)
    {
        var view = new ViewTransform(Vector2.Zero, size, 1280, 800);
        var screen = view.WorldToScreen(new Vector2(3f, 4f));
        Assert.True(float.IsFinite(screen.X) && float.IsFinite(screen.Y), $"{screen}");
    }

    [Theory]
    // Counter-clockwise in the world is clockwise-negative on screen.
    [InlineData(30f, 1f, 1f, -30f, false)]
    [InlineData(0f, 2f, 0.5f, 0f, false)]
    [InlineData(0f, 1f, -1f, 0f, true)]
    // A negative x scale reads as a half turn of a picture mirrored top to bottom.
    [InlineData(0f, -1f, 1f, -180f, true)]
    public void ReadsTurnScaleAndMirrorFromTheWorldMatrix(float zDegrees, float scaleX, float scaleY, float expectedDegrees, bool mirrored)
    {
        var engine = new Engine(new EngineOptions { DataDirectory = Path.GetTempPath() });
        var parent = engine.Scene.CreateObject("parent");
        parent.Transform.LocalScale = new Vector3(scaleX, scaleY, 1f);
        var child = parent.CreateChild("child");
        // The turn sits on the child and the scale on the parent, so the pose has to come from the
        // combined world matrix, not from the child's local values.
        child.Transform.LocalEulerAngles = new Vector3(0f, 0f, zDegrees);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);

        var pose = ScreenPose.Of(child.Transform, new ViewTransform(Vector2.Zero, 5f, 1280, 800));

        // The parent's scale stretches the child's offset of 1: at scaleX 2 it lies at 640 + 160 =
        // 800.
        Assert.Equal(new Vector2(640f + 80f * scaleX, 400f), pose.Position);
        // A half turn may come out as 180 or -180, so the sign is compared only for smaller
        // angles.
        Assert.Equal(MathF.Abs(expectedDegrees), MathF.Abs(pose.Degrees), 3);
        if (expectedDegrees is > -180f and < 180f)
            Assert.Equal(expectedDegrees, pose.Degrees, 3);
        Assert.Equal(MathF.Abs(scaleX), pose.ScaleX, 4);
        Assert.Equal(MathF.Abs(scaleY), pose.ScaleY, 4);
        Assert.Equal(mirrored, pose.Mirrored);
    }
}
