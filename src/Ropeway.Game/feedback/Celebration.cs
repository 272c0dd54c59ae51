using System.Numerics;
using Ropeway.Platform.Rendering;
using EngineCamera = Ropeway.Platform.Camera.Camera;

namespace Ropeway.Game.Feedback;

/// <summary>Confetti for a won level: two poppers from the lower corners of the view, then a gentle fall.</summary>
public static class Celebration
{
    /// <summary>Pieces per popper per wave.</summary>
    public const int PiecesPerSide = 60;

    public const float Lifetime = 2.6f;

    /// <summary>Fires one wave of confetti from both lower corners of what the camera shows.</summary>
    public static void Pop(ParticleLayer layer, EngineCamera camera)
    {
        var centre = camera.Transform.Position;
        float halfHeight = camera.orthographicSize;
        float halfWidth = halfHeight * camera.Aspect;
        float bottom = centre.Y - halfHeight;
        var colours = Palette.Confetti;
        for (int side = -1; side <= 1; side += 2)
        {
            var from = new Vector2(centre.X + side * halfWidth * 0.92f, bottom + halfHeight * 0.1f);
            for (int i = 0; i < PiecesPerSide; i++)
            {
                ref var p = ref layer.Emit();
                // Up and in towards the middle, fanned over about 35 degrees.
                float angle = MathF.PI * 0.5f + side * layer.Range(0.18f, 0.8f);
                float speed = halfHeight * layer.Range(1.8f, 3.2f);
                p.Position = from + new Vector2(layer.Range(-0.3f, 0.3f), layer.Range(-0.3f, 0.3f));
                p.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
                float w = halfHeight * layer.Range(0.025f, 0.04f);
                p.Size = new Vector2(w, w * layer.Range(0.45f, 0.75f));
                p.Color = colours[i % colours.Length];
                p.Shape = i % 5 == 0 ? SpriteShape.Circle : SpriteShape.Rectangle;
                p.Angle = layer.Range(0f, 360f);
                p.Spin = layer.Range(-540f, 540f);
                p.Drag = 0.9f;
                p.GravityScale = halfHeight / 20f;
                p.Lifetime = Lifetime * layer.Range(0.75f, 1f);
            }
        }
    }
}
