using System.Numerics;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Scene;
using EngineCamera = Ropeway.Platform.Camera.Camera;

namespace Ropeway.Game.Feedback;

/// <summary>
/// Keeps a standing person's figure from shrinking below a share of the screen's shorter side
/// when the camera stands far out (a phone held upright on a level whose lands lie wide apart):
/// the figure is drawn larger then, grown from the feet, up to <see cref="maxScale"/>. The
/// shorter side is what a hand holds, so the floor means the same size on a 16:9 phone and a
/// 21:9 one. On the rope the figure keeps its authored size: the rope keeps a hanging body's
/// height above the rocks, and a larger figure would either poke its feet into them or hold on
/// above its pulley. Only the drawing changes; the person's place and collider are the rules'.
/// </summary>
public sealed class FigureSize : Component
{
    /// <summary>How quickly the figure takes its new size, per second: a departure reads as one move, not a pop.</summary>
    public const float Rate = 12f;

    public PersonScript? person;

    public Transform? figure;

    /// <summary>A standing figure from the top of the head to the feet at scale 1, in world units.</summary>
    public float height = 0.52f;

    /// <summary>How far below the person's origin (the hands) a standing person's feet are.</summary>
    public float feet = 0.57f;

    /// <summary>The least share of the screen's shorter side a standing figure is drawn at.</summary>
    public float minScreenShare = 0.0455f;

    /// <summary>The most the figure is grown to, however far out the camera stands.</summary>
    public float maxScale = 1.375f;

    float _baseScale = 1f;
    bool _placed;
    EngineCamera? _camera;

    /// <summary>The figure's scale now: its own as authored, or larger to keep its share of the screen.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The scale a standing figure takes under the main camera as it frames now.</summary>
    public float StandingScale
    {
        get
        {
            var camera = MainCamera();
            if (camera == null || !(height > 0f))
                return _baseScale;
            float shorterSide = 2f * camera.orthographicSize * MathF.Min(1f, camera.Aspect);
            return Math.Clamp(minScreenShare * shorterSide / height, _baseScale, Math.Max(_baseScale, maxScale));
        }
    }

    protected override void Awake()
    {
        if (figure != null)
            Scale = _baseScale = figure.LocalScale.Y;
    }

    // Late: the level frames its camera in its Start and whenever the screen changes shape.
    protected override void LateUpdate()
    {
        if (figure == null || (person != null && person.isDied))
            return;
        float target = person != null && person.isTransferring ? _baseScale : StandingScale;
        if (target == Scale && _placed)
            return;
        // The first frame places the figure at once; later changes ease in.
        Scale = _placed ? Approach(Scale, target, Engine.Clock.DeltaTime) : target;
        _placed = true;
        figure.LocalScale = new Vector3(Scale, Scale, Scale);
        // Grown from the feet: the person stays on the ground it stands on.
        figure.LocalPosition = new Vector3(figure.LocalPosition.X, feet * (Scale - 1f), figure.LocalPosition.Z);
    }

    // Looked up again only when the one found last has gone: every person asks every frame.
    EngineCamera? MainCamera()
    {
        if (_camera == null || !SceneObject.IsAlive(_camera) || !_camera.IsActiveAndEnabled)
            _camera = EngineCamera.MainOf(Engine);
        return _camera;
    }

    static float Approach(float from, float to, float dt)
    {
        float next = from + (to - from) * MathF.Min(1f, dt * Rate);
        return MathF.Abs(next - to) < 1e-3f ? to : next;
    }
}
