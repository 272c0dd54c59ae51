/*
 * Checks how an orthographic camera converts between screen, viewport and world points, and which
 * camera Camera.Main picks. MakeCamera puts a camera with a given size, surface and position into
 * an engine's scene, and the conversion tests compare its answers with points worked out by hand.
 * The Main tests change tags, active state and the current engine, and look at the answer after
 * each change. Creating an engine also makes it current, so the order of creation matters there.
 */
using System.Numerics;
using Ropeway.Platform.Scene;
using Cam = Ropeway.Platform.Camera.Camera;

namespace Ropeway.Platform.Tests.Camera;

// Camera.Main answers for Engine.Current, which every new engine takes over.
public class CameraTests
{
    static Engine NewEngine() => new(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "ropeway-camera-tests") });

    static Cam MakeCamera(Engine engine, float size, int width, int height, Vector3 position, string name = "Camera")
    {
        var camera = engine.Scene.CreateObject(name).AddComponent<Cam>();
        camera.orthographicSize = size;
        camera.SetSurface(width, height);
        camera.Transform.Position = position;
        return camera;
    }

    /// <summary>
    /// Size is half the view's height in world units, and the width follows from the surface: size
    /// 8 on 1080 by 1920 gives a half width of 8 * 1080 / 1920 = 4.5. Screen z is the distance in
    /// front of the camera, so 10 from a camera at z -10 lands on world z 0, and 0 stays on the
    /// camera's own plane.
    /// </summary>
    public static TheoryData<float, int, int, Vector3, Vector3, Vector3> ScreenToWorldCases => new()
    {
        // size, width, height, camera position, screen point, world point
        { 5f, 1280, 720, new(0, 0, -10), new(640, 360, 10), new(0, 0, 0) },
        { 5f, 1280, 720, new(0, 0, -10), new(0, 0, 10), new(-5f * 16f / 9f, -5f, 0) },
        { 5f, 1280, 720, new(0, 0, -10), new(1280, 720, 10), new(5f * 16f / 9f, 5f, 0) },
        { 5f, 1280, 720, new(2, 3, -10), new(1280, 720, 10), new(2f + 5f * 16f / 9f, 8f, 0) },
        { 8f, 1080, 1920, new(0, 0, -10), new(1080, 0, 10), new(4.5f, -8f, 0) },
        { 3.6f, 720, 720, new(1, -1, -10), new(460, 360, 0), new(2f, -1f, -10) },
    };

    [Theory]
    [MemberData(nameof(ScreenToWorldCases))]
    public void Screen_points_map_to_the_view_centred_on_the_camera(float size, int width, int height, Vector3 cameraPosition, Vector3 screen, Vector3 world)
    {
        var camera = MakeCamera(NewEngine(), size, width, height, cameraPosition);

        AssertNear(world, camera.ScreenToWorldPoint(screen));
        // The same row is checked backwards, so both directions must agree with the hand-worked
        // point and not merely with each other.
        AssertNear(screen, camera.WorldToScreenPoint(world));
    }

    /// <summary>
    /// Covers a point far outside the view, a rolled camera, and a point off the z 0 plane, whose
    /// depth must survive the trip.
    /// </summary>
    public static TheoryData<float, Vector3> RoundTripCases => new()
    {
        { 0f, new(3.3f, -1.25f, 0f) },
        { 0f, new(-40f, 12f, 0f) },
        { 90f, new(3.3f, -1.25f, 0f) },
        { 30f, new(-7f, 2f, 4f) },
    };

    [Theory]
    [MemberData(nameof(RoundTripCases))]
    public void World_to_screen_and_back_returns_the_point(float cameraRollDegrees, Vector3 world)
    {
        var camera = MakeCamera(NewEngine(), 6.5f, 1920, 1080, new Vector3(1.5f, -2f, -10f));
        camera.Transform.LocalEulerAngles = new Vector3(0f, 0f, cameraRollDegrees);

        AssertNear(world, camera.ScreenToWorldPoint(camera.WorldToScreenPoint(world)));
    }

    [Fact]
    public void A_camera_showing_100_pixels_per_unit_puts_two_units_200_pixels_apart()
    {
        // 720 pixels over a view 2 * 3.6 = 7.2 units high is 100 pixels per unit.
        var camera = MakeCamera(NewEngine(), 3.6f, 1280, 720, new Vector3(0, 0, -10));

        var a = camera.WorldToScreenPoint(new Vector3(0, 0, 0));
        var b = camera.WorldToScreenPoint(new Vector3(2, 0, 0));

        Assert.Equal(200f, b.X - a.X, 3);
        Assert.Equal(10f, a.Z, 5);
    }

    [Fact]
    public void Viewport_corners_are_the_corners_of_the_view()
    {
        // The surface is twice as wide as high, so a half height of 5 gives a half width of 10.
        // Viewport coordinates run from 0 to 1 across the view.
        var camera = MakeCamera(NewEngine(), 5f, 1000, 500, new Vector3(0, 0, -10));

        AssertNear(new Vector3(10f, 5f, 0f), camera.ViewportToWorldPoint(new Vector3(1, 1, 10)));
        AssertNear(new Vector3(-10f, -5f, 0f), camera.ViewportToWorldPoint(new Vector3(0, 0, 10)));
        AssertNear(new Vector3(0.5f, 0.5f, 10f), camera.WorldToViewportPoint(Vector3.Zero));
    }

    [Fact]
    public void Main_prefers_the_tagged_camera_and_follows_tags_and_lifetimes()
    {
        var engine = NewEngine();
        engine.MakeCurrent();
        Assert.Null(Cam.Main);

        var first = MakeCamera(engine, 5, 100, 100, Vector3.Zero, "First");
        var tagged = MakeCamera(engine, 5, 100, 100, Vector3.Zero, "Tagged");
        // Without a tag anywhere, the first camera is the fallback.
        Assert.Same(first, Cam.Main);

        tagged.SceneObject.Tag = Cam.MainCameraTag;
        Assert.Same(tagged, Cam.Main);

        tagged.SceneObject.SetActive(false);
        Assert.Same(first, Cam.Main);

        tagged.SceneObject.SetActive(true);
        first.SceneObject.Destroy();
        // The tick lets the destruction take effect before the checks that follow.
        engine.Tick(1f / 60f);
        Assert.Same(tagged, Cam.Main);

        tagged.Enabled = false;
        // This also proves that the destroyed camera is gone; if it still counted, it would be the
        // fallback here instead of null.
        Assert.Null(Cam.Main);
    }

    [Fact]
    public void Main_answers_for_the_current_engine_without_allocating()
    {
        var a = NewEngine();
        var camA = MakeCamera(a, 5, 100, 100, Vector3.Zero);
        var b = NewEngine();
        var camB = MakeCamera(b, 5, 100, 100, Vector3.Zero);

        // Creating b took over as current, so a has to be made current again. The two reads that
        // follow also warm up the lookup before allocations are measured.
        a.MakeCurrent();
        Assert.Same(camA, Cam.Main);
        b.MakeCurrent();
        Assert.Same(camB, Cam.Main);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
            _ = Cam.Main;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Compares by distance, because float conversions do not come back bit for bit.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
