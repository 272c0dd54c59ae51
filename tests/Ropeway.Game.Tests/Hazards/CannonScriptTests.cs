using System.Numerics;
using Ropeway.Game.Hazards;
using Ropeway.Platform.Pool;

namespace Ropeway.Game.Tests.Hazards;

public sealed class CannonScriptTests : IDisposable
{
    readonly HazardScene _h = new();

    public CannonScriptTests() => _h.Engine.Clock.MaximumDeltaTime = 1f;

    public void Dispose() => _h.Dispose();

    ObjectPool Pool => ObjectPool.For(_h.Scene);

    Platform.Resources.Template Bullet => _h.Engine.Content.LoadTemplate("Prefabs/Hazards/Bullet");

    /// <summary>timeFire, the time already gathered, the frame's length, and the frames (from 1) that fire.</summary>
    public static TheoryData<float, float, float, int[]> FireTimes => new()
    {
        { 1, 0, 0.25f, [4, 8, 12] },
        // 1.2 s gathered: one shot, and the 0.2 over is dropped, so the next comes 4 frames later, not 3.
        { 1, 0, 0.3f, [4, 8, 12] },
        { 1, 0.9f, 0.3f, [1, 5, 9] },
        { 0.5f, 0, 0.25f, [2, 4, 6, 8, 10, 12] },
        // A huge frame still fires once.
        { 0.25f, 0, 1f, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12] },
        { 0, 0, 0.25f, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12] },
        { -1, 0, 0.25f, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12] },
    };

    [Theory]
    [MemberData(nameof(FireTimes))]
    public void The_cannon_fires_once_each_time_timeFire_has_gathered_dropping_the_excess(float timeFire, float gathered, float frame, int[] firing)
    {
        _h.Hazard("Cannon", "CannonScript", $$"""{ "timeFire": {{timeFire}}, "tmpTimeFire": {{gathered}}, "speedFire": 0.01 }""");
        var fired = new List<int>();
        for (int f = 1; f <= 12; f++)
        {
            int before = _h.FlyingBullets().Count;
            _h.Tick(frame, 1);
            if (_h.FlyingBullets().Count > before)
                fired.Add(f);
        }

        Assert.Equal(firing, fired);
    }

    [Fact]
    public void The_timer_restarts_at_zero_after_a_shot()
    {
        var cannon = _h.Hazard("Cannon", "CannonScript", """{ "timeFire": 1, "tmpTimeFire": 0.9 }""").GetComponent<CannonScript>()!;
        _h.Tick(0.3f, 1);
        Assert.Single(_h.FlyingBullets());
        Assert.Equal(0f, cannon.tmpTimeFire);
    }

    /// <summary>Cannon position and turn, the muzzle's local place, and where a bullet starts and which way it flies.</summary>
    public static TheoryData<Vector2, float, Vector2, Vector2, Vector2> Aim => new()
    {
        { new(0, 0), 0, new(1, 0), new(1, 0), new(1, 0) },
        { new(0, 0), 0, new(0, 2), new(0, 2), new(0, 1) },
        { new(0, 0), 0, new(1, 1), new(1, 1), new(0.70711f, 0.70711f) },
        // Turning the cannon moves its muzzle, and only that turns the shot.
        { new(0, 0), 90, new(1, 0), new(0, 1), new(0, 1) },
        { new(3, -1), 180, new(1, 0), new(2, -1), new(-1, 0) },
        // Only the two positions count: the muzzle's distance does not change the speed.
        { new(-2, 0), 0, new(5, 0), new(3, 0), new(1, 0) },
    };

    [Theory]
    [MemberData(nameof(Aim))]
    public void Bullets_start_at_the_muzzle_and_fly_away_from_the_cannon_at_speedFire(Vector2 at, float turn, Vector2 muzzle, Vector2 start, Vector2 direction)
    {
        _h.Level($$"""
            { "template": "Prefabs/Hazards/Cannon", "position": [{{at.X}}, {{at.Y}}], "rotation": {{turn}},
              "set": { "": { "CannonScript": { "timeFire": 100, "tmpTimeFire": 100, "speedFire": 3 } },
                       "Muzzle": { "position": [{{muzzle.X}}, {{muzzle.Y}}] } } }
            """);

        _h.Tick();
        var bullet = Assert.Single(_h.FlyingBullets());
        GearScriptTests.AssertNear(start, bullet.Transform.Position, 1e-4f);

        _h.Tick(HazardScene.Frames(2));
        GearScriptTests.AssertNear(start + direction * 6, bullet.Transform.Position, 1e-3f);
        Assert.Equal(Vector3.One, bullet.Transform.LocalScale);
    }

    [Fact]
    public void A_bullet_goes_back_to_the_pool_in_the_first_frame_it_is_farther_than_20_units()
    {
        // 9 units a second from (0, 2) straight up: 0.15 a frame, so 19.95 after 133 frames and 20.1 after 134.
        _h.Level("""
            { "template": "Prefabs/Hazards/Cannon", "rotation": 90,
              "set": { "": { "CannonScript": { "timeFire": 1000, "tmpTimeFire": 1000, "speedFire": 9 } }, "Muzzle": { "position": [2, 0] } } }
            """);
        _h.Tick();
        var bullet = Assert.Single(_h.FlyingBullets());

        _h.Tick(133);
        Assert.True(bullet.SceneObject.ActiveSelf);
        Assert.InRange(bullet.Transform.Position.Y, 21.94f, 21.96f);

        _h.Tick();
        Assert.False(bullet.SceneObject.ActiveSelf);
        Assert.False(bullet.isFiring);
        Assert.Equal(Pool.CopyCount(Bullet), Pool.IdleCount(Bullet));
        Assert.InRange(bullet.Transform.Position.Y, 22.09f, 22.11f);
    }

    /// <summary>Where the cannon stands and which way it fires; the camera shows ±8.9 by ±5 around the origin.</summary>
    [Theory]
    // From inside the view straight up: out past the top edge and its margin (y 6) after 27 frames.
    [InlineData(0f, 0f, 90f, 27)]
    // From above the view downwards, across it and out at the bottom: not recycled on the way in.
    [InlineData(0f, 10f, -90f, 94)]
    public void A_bullet_goes_back_to_the_pool_once_it_has_flown_off_the_screen(float x, float y, float turn, int frames)
    {
        var camera = _h.Scene.CreateObject("Main Camera");
        camera.Tag = Ropeway.Platform.Camera.Camera.MainCameraTag;
        camera.AddComponent<Ropeway.Platform.Camera.Camera>().SetSurface(1280, 720);
        _h.Level($$"""
            { "template": "Prefabs/Hazards/Cannon", "position": [{{x}}, {{y}}], "rotation": {{turn}},
              "set": { "": { "CannonScript": { "timeFire": 1000, "tmpTimeFire": 1000, "speedFire": 9 } }, "Muzzle": { "position": [2, 0] } } }
            """);
        _h.Tick();
        var bullet = Assert.Single(_h.FlyingBullets());

        _h.Tick(frames - 1);
        Assert.True(bullet.SceneObject.ActiveSelf, "still in flight just before it leaves");
        _h.Tick();
        Assert.False(bullet.SceneObject.ActiveSelf);
        Assert.True(Vector3.Distance(bullet.positionStart, bullet.Transform.Position) < BulletCannon.Range);
    }

    [Fact]
    public void Bullets_are_reused_from_the_pool_so_a_thousand_shots_make_no_more_copies()
    {
        // A shot every frame, 10 units a frame: each bullet lives three frames.
        _h.Hazard("Cannon", "CannonScript", """{ "timeFire": 0, "speedFire": 600 }""");
        _h.Tick(10);
        int copies = Pool.CopyCount(Bullet);
        Assert.InRange(copies, 3, 5);

        _h.Tick(1000);

        Assert.Equal(copies, Pool.CopyCount(Bullet));
    }

    [Fact]
    public void Two_idle_bullets_are_made_ahead_when_the_cannon_starts()
    {
        _h.Hazard("Cannon", "CannonScript", """{ "timeFire": 100 }""");
        _h.Tick();
        Assert.Equal((2, 2), (Pool.CopyCount(Bullet), Pool.IdleCount(Bullet)));
    }

    [Fact]
    public void A_bullet_switched_off_in_flight_stops_where_it_is_and_stays_stopped()
    {
        _h.Hazard("Cannon", "CannonScript", """{ "timeFire": 100, "tmpTimeFire": 100, "speedFire": 6 }""");
        _h.Tick(30);
        var bullet = Assert.Single(_h.FlyingBullets());
        var at = bullet.Transform.Position;

        bullet.SceneObject.SetActive(false);
        Assert.False(bullet.isFiring);
        _h.Tick(60);
        bullet.SceneObject.SetActive(true);
        _h.Tick(600);

        Assert.Equal(at, bullet.Transform.Position);
        // Not recycled by distance either: it is nobody's idle bullet until someone recycles it.
        Assert.True(bullet.SceneObject.ActiveSelf);
        Assert.Equal(1, Pool.IdleCount(Bullet));
    }

    [Fact]
    public void Replacing_the_level_stops_the_firing_at_once_while_flying_bullets_finish_their_run()
    {
        // 20 units a second: each bullet flies a little over a second.
        const string Cannon = """{ "template": "Prefabs/Hazards/Cannon", "set": { "": { "CannonScript": { "timeFire": 0.25, "speedFire": 20 } } } }""";
        var next = _h.Write(Cannon);
        var level = _h.Level(Cannon);
        _h.Tick(HazardScene.Frames(0.6f));
        var flying = _h.FlyingBullets();
        Assert.Equal(2, flying.Count);

        _h.Scene.Destroy(level);
        _h.Tick();
        Assert.Equal(flying, _h.FlyingBullets());

        _h.Tick(HazardScene.Frames(1));
        Assert.Empty(_h.FlyingBullets());
        Assert.Equal(Pool.CopyCount(Bullet), Pool.IdleCount(Bullet));

        // The pool outlives the cannon: a later cannon with the same template reuses its bullets.
        int copies = Pool.CopyCount(Bullet);
        _h.Load(next);
        _h.Tick(HazardScene.Frames(0.6f));
        Assert.Equal(2, _h.FlyingBullets().Count);
        Assert.Equal(copies, Pool.CopyCount(Bullet));
    }
}
