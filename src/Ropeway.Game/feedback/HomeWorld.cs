using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Resources;
using Ropeway.Platform.Scene;
using EngineCamera = Ropeway.Platform.Camera.Camera;

namespace Ropeway.Game.Feedback;

/// <summary>
/// The game's own world behind the home screen: people ride a rope between two cliffs, one
/// after another, while clouds drift and stars twinkle. Shown only while the home screen is,
/// fitted each frame to what the camera shows.
/// </summary>
public sealed class HomeWorld : Component
{
    /// <summary>The height the world is laid out for, in world units.</summary>
    public const float DesignHeight = 10f;

    /// <summary>Seconds a rider takes from one cliff to the other.</summary>
    public const float RideSeconds = 7.5f;

    /// <summary>How far the rope sags in its middle, in design units.</summary>
    public const float Sag = 0.55f;

    const int RopePoints = 16;

    public Template? prefWorld;

    /// <summary>The home screen: the world shows exactly while it does.</summary>
    public UIHome? home;

    SceneObject? _world;
    Transform? _startLand, _endLand, _anchor, _ring;
    LineRenderer? _rope;
    readonly List<Transform> _riders = [];
    readonly List<Transform> _figures = [];
    readonly List<Transform> _clouds = [];
    readonly List<float> _cloudSpeeds = [];
    readonly List<SpriteRenderer> _stars = [];
    readonly List<Color> _starColours = [];
    float _clock;

    public bool Shown => _world != null && _world.ActiveSelf;

    protected override void Awake()
    {
        var template = SceneFields.Require(this, prefWorld, nameof(prefWorld));
        _world = template.Instantiate(Scene, Transform);
        _startLand = _world.Find("StartLand")?.Transform;
        _endLand = _world.Find("EndLand")?.Transform;
        _anchor = _world.Find("StartLand/Anchor")?.Transform;
        _ring = _world.Find("EndLand/Ring")?.Transform;
        _rope = _world.Find("Rope")?.GetComponent<LineRenderer>();
        _rope?.SetPositionCount(RopePoints);
        var t = _world.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.Name.StartsWith("Rider", StringComparison.Ordinal))
            {
                _riders.Add(child);
                _figures.Add(child.SceneObject.Find("Figure")?.Transform ?? child);
            }
            else if (child.SceneObject.Name.StartsWith("Cloud", StringComparison.Ordinal))
            {
                _clouds.Add(child);
                _cloudSpeeds.Add(0.25f + 0.12f * _clouds.Count);
            }
        }

        var backdrop = _world.Find("Backdrop")?.Transform;
        for (int i = 0; backdrop != null && i < backdrop.ChildCount; i++)
        {
            var star = backdrop.GetChild(i).SceneObject;
            if (star.Name.StartsWith("Star", StringComparison.Ordinal) && star.GetComponent<SpriteRenderer>() is { } sprite)
            {
                _stars.Add(sprite);
                _starColours.Add(sprite.color);
            }
        }

        SceneFields.Require(this, home, nameof(home));
    }

    protected override void LateUpdate()
    {
        // Follows the home panel itself rather than its announcements, so the order in which
        // the scene wakes cannot leave the world hidden behind a shown home screen.
        bool show = home != null && home.SceneObject.ActiveInHierarchy;
        if (_world != null && _world.ActiveSelf != show)
            _world.SetActive(show);
        if (!Shown)
            return;
        _clock += Engine.Clock.DeltaTime;
        var camera = EngineCamera.MainOf(Engine);
        float halfHeight = camera?.orthographicSize ?? DesignHeight * 0.5f;
        float aspect = camera?.Aspect ?? 16f / 9f;
        var centre = camera?.Transform.Position ?? Vector3.Zero;
        float scale = halfHeight * 2f / DesignHeight;
        var root = _world!.Transform;
        root.LocalScale = new Vector3(scale, scale, 1f);
        root.Position = new Vector3(centre.X, centre.Y, 0f);

        // The cliffs stand near the edges of a wide view and keep a gap between them on a narrow one.
        float halfWidth = DesignHeight * 0.5f * aspect;
        float landX = MathF.Max(3.2f, halfWidth - 1.5f);
        if (_startLand != null)
            _startLand.LocalPosition = new Vector3(-landX, -2f, 0f);
        if (_endLand != null)
            _endLand.LocalPosition = new Vector3(landX, -2f, 0f);

        if (_anchor == null || _ring == null || _rope == null)
            return;
        var from = root.InverseTransformPoint(_anchor.Position);
        var to = root.InverseTransformPoint(_ring.Position);
        for (int i = 0; i < RopePoints; i++)
            _rope.SetPosition(i, root.TransformPoint(OnRope(from, to, i / (float)(RopePoints - 1))));

        for (int i = 0; i < _riders.Count; i++)
        {
            float t = (_clock / RideSeconds + i / (float)_riders.Count) % 1f;
            _riders[i].LocalPosition = OnRope(from, to, t);
            // Riders fade in at the anchor and out at the ring rather than pop.
            bool shown = t > 0.04f && t < 0.96f;
            if (_riders[i].SceneObject.ActiveSelf != shown)
                _riders[i].SceneObject.SetActive(shown);
            float degrees = RideLook.SwingDegrees * MathF.Sin(MathF.Tau * (_clock / RideLook.SwingSeconds + i * 0.37f));
            _figures[i].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
        }

        float span = halfWidth / scale + 3f;
        for (int i = 0; i < _clouds.Count; i++)
        {
            var p = _clouds[i].LocalPosition;
            float x = p.X + _cloudSpeeds[i] * Engine.Clock.DeltaTime;
            if (x > span)
                x = -span;
            _clouds[i].LocalPosition = new Vector3(x, p.Y, p.Z);
        }

        for (int i = 0; i < _stars.Count; i++)
        {
            float glow = 0.55f + 0.45f * MathF.Sin(_clock * (1.3f + 0.4f * i) + i);
            _stars[i].color = _starColours[i].WithAlpha(_starColours[i].A * glow);
        }
    }

    /// <summary>A point of the sagging rope, <paramref name="t"/> of the way along it.</summary>
    static Vector3 OnRope(Vector3 from, Vector3 to, float t)
    {
        var p = Vector3.Lerp(from, to, t);
        return new Vector3(p.X, p.Y - Sag * 4f * t * (1f - t), 0f);
    }
}
