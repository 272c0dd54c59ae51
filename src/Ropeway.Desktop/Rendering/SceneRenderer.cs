using System.Numerics;
using Raylib_cs;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;

namespace Ropeway.Desktop.Rendering;

/// <summary>
/// Draws the scene's sprites, lines and texts through the main camera. Reads the scene, never
/// changes it. One renderer that fails is logged once and skipped; the rest of the frame draws.
/// </summary>
public sealed class SceneRenderer
{
    /// <summary>What the window shows when the scene has no camera to look through.</summary>
    public static readonly RlColor NoCameraBackground = new(16, 18, 24, 255);

    /// <summary>Corner radius of rounded rectangles as a share of half their shorter side.</summary>
    public const float Roundness = 0.5f;

    /// <summary>Inner radius of a ring as a share of its outer radius.</summary>
    public const float RingInnerRadius = 0.7f;

    // Tiling a huge area with a tiny tile would stall the frame; past this the tiles stop.
    const int MaxTiles = 4096;

    readonly RenderQueue _queue = new();
    readonly GameFont _font;
    readonly TextureCache _textures;
    readonly ErrorOnce _errors;
    ViewTransform _lastView;
    bool _overlays;

    /// <summary>How the last frame put the world on the window, for tools drawing over it.</summary>
    public ViewTransform LastView => _lastView;

    public SceneRenderer(GameFont font, TextureCache textures, ErrorOnce errors)
    {
        _font = font;
        _textures = textures;
        _errors = errors;
    }

    /// <summary>Clears to the camera's background and draws the scene into a surface of the given pixel size.</summary>
    public void Draw(Scene scene, int width, int height)
    {
        var camera = MainCamera.Find(scene);
        if (camera == null)
        {
            Raylib.ClearBackground(NoCameraBackground);
            return;
        }

        // The window itself is opaque whatever the camera's alpha says.
        Raylib.ClearBackground(camera.backgroundColor.WithAlpha(1f).ToRaylib());
        var centre = camera.Transform.Position;
        var view = new ViewTransform(new Vector2(centre.X, centre.Y) + camera.shakeOffset, camera.orthographicSize, width, height);

        _lastView = view;
        _overlays = false;
        _queue.Collect(scene);
        var items = _queue.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var renderer = items[i].Renderer;
            try
            {
                switch (renderer)
                {
                    case SpriteRenderer sprite: DrawSprite(sprite, view); break;
                    case LineRenderer line: DrawLine(line, view); break;
                    case TextRenderer text: DrawText(text, view); break;
                    case ParticleLayer particles:
                        if (!particles.overInterface)
                            DrawParticles(particles, view);
                        else
                            _overlays = true;
                        break;
                }
            }
            catch (Exception ex)
            {
                _errors.Report($"drawing {renderer.GetType().Name} on '{renderer.Name}'", ex);
            }
        }
    }

    /// <summary>Draws the particle layers that go over the interface, through the view of the last <see cref="Draw"/>.</summary>
    public void DrawOverInterface()
    {
        if (!_overlays)
            return;
        var items = _queue.Items;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Renderer is not ParticleLayer { overInterface: true } layer)
                continue;
            try
            {
                DrawParticles(layer, _lastView);
            }
            catch (Exception ex)
            {
                _errors.Report($"drawing particles on '{layer.Name}'", ex);
            }
        }
    }

    void DrawSprite(SpriteRenderer renderer, in ViewTransform view)
    {
        var sprite = renderer.sprite;
        if (sprite == null)
            return;
        var color = renderer.color.ToRaylib();
        if (color.A == 0)
            return;

        var pose = ScreenPose.Of(renderer.Transform, view);
        var scale = new Vector2(pose.ScaleX, pose.ScaleY) * view.PixelsPerUnit;
        var size = renderer.DrawnSize * scale;
        if (!IsDrawable(size))
            return;

        // A mirrored transform flips the sprite's own y axis: the pivot is measured from the
        // other edge and the picture is turned over.
        bool flipX = renderer.flipX;
        bool flipY = renderer.flipY ^ pose.Mirrored;
        var pivot = sprite.pivot;
        var origin = new Vector2(pivot.X * size.X, (pose.Mirrored ? pivot.Y : 1f - pivot.Y) * size.Y);
        var local = new Rectangle(-origin.X, -origin.Y, size.X, size.Y);

        Rlgl.PushMatrix();
        try
        {
            Rlgl.Translatef(pose.Position.X, pose.Position.Y, 0f);
            if (pose.Degrees != 0f)
                Rlgl.Rotatef(pose.Degrees, 0f, 0f, 1f);

            if (sprite.texture.Length > 0 && _textures.TryGet(sprite.texture, out var texture))
            {
                if (renderer.drawMode == SpriteDrawMode.Tiled)
                    DrawTiled(texture, local, sprite.size * scale, flipX, flipY, color);
                else
                    DrawTexture(texture, local, flipX, flipY, color);
            }
            else
            {
                DrawShape(sprite.shape, local, flipY, color);
            }
        }
        finally
        {
            Rlgl.PopMatrix();
        }
    }

    internal static void DrawShape(SpriteShape shape, Rectangle rect, bool pointDown, RlColor color)
    {
        switch (shape)
        {
            case SpriteShape.Rectangle:
                Raylib.DrawRectangleRec(rect, color);
                break;
            case SpriteShape.RoundedRectangle:
                // Zero segments lets raylib pick enough for the corner's radius in pixels.
                Raylib.DrawRectangleRounded(rect, Roundness, 0, color);
                break;
            case SpriteShape.Circle:
            case SpriteShape.Ring:
                DrawEllipse(rect, shape == SpriteShape.Ring, color);
                break;
            case SpriteShape.Triangle:
                DrawTriangle(rect, pointDown, color);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(shape), shape, "no such sprite shape");
        }
    }

    // A unit circle scaled to the rectangle: one path for round and stretched sprites alike.
    static void DrawEllipse(Rectangle rect, bool ring, RlColor color)
    {
        float rx = rect.Width * 0.5f, ry = rect.Height * 0.5f;
        int segments = Math.Clamp((int)(MathF.Sqrt(MathF.Max(rx, ry)) * 5f), 24, 120);
        Rlgl.PushMatrix();
        try
        {
            Rlgl.Translatef(rect.X + rx, rect.Y + ry, 0f);
            Rlgl.Scalef(rx, ry, 1f);
            if (ring)
                Raylib.DrawRing(Vector2.Zero, RingInnerRadius, 1f, 0f, 360f, segments, color);
            else
                Raylib.DrawCircleSector(Vector2.Zero, 1f, 0f, 360f, segments, color);
        }
        finally
        {
            Rlgl.PopMatrix();
        }
    }

    static void DrawTriangle(Rectangle rect, bool pointDown, RlColor color)
    {
        float left = rect.X, right = rect.X + rect.Width, top = rect.Y, bottom = rect.Y + rect.Height;
        float middle = rect.X + rect.Width * 0.5f;
        // raylib culls clockwise triangles, so both cases list their corners counter-clockwise on screen.
        if (pointDown)
            Raylib.DrawTriangle(new Vector2(left, top), new Vector2(middle, bottom), new Vector2(right, top), color);
        else
            Raylib.DrawTriangle(new Vector2(middle, top), new Vector2(left, bottom), new Vector2(right, bottom), color);
    }

    internal static void DrawTexture(Texture2D texture, Rectangle rect, bool flipX, bool flipY, RlColor color)
    {
        // A negative source width or height is raylib's way of mirroring.
        var source = new Rectangle(0f, 0f, flipX ? -texture.Width : texture.Width, flipY ? -texture.Height : texture.Height);
        Raylib.DrawTexturePro(texture, source, rect, Vector2.Zero, 0f, color);
    }

    static void DrawTiled(Texture2D texture, Rectangle rect, Vector2 tile, bool flipX, bool flipY, RlColor color)
    {
        if (!IsDrawable(tile) || (rect.Width / tile.X) * (rect.Height / tile.Y) > MaxTiles)
        {
            DrawTexture(texture, rect, flipX, flipY, color);
            return;
        }

        for (float y = 0f; y < rect.Height; y += tile.Y)
        {
            float h = MathF.Min(tile.Y, rect.Height - y);
            for (float x = 0f; x < rect.Width; x += tile.X)
            {
                float w = MathF.Min(tile.X, rect.Width - x);
                // The last tile in a row or column shows only the part of the picture that fits.
                float sw = texture.Width * (w / tile.X), sh = texture.Height * (h / tile.Y);
                var source = new Rectangle(0f, 0f, flipX ? -sw : sw, flipY ? -sh : sh);
                Raylib.DrawTexturePro(texture, source, new Rectangle(rect.X + x, rect.Y + y, w, h), Vector2.Zero, 0f, color);
            }
        }
    }

    static void DrawParticles(ParticleLayer layer, in ViewTransform view)
    {
        var live = layer.Live;
        float ppu = view.PixelsPerUnit;
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            var color = p.Color.WithAlpha(p.Color.A * p.Opacity).ToRaylib();
            var size = p.Size * ppu;
            if (color.A == 0 || !IsDrawable(size))
                continue;
            var at = view.WorldToScreen(p.Position);
            Rlgl.PushMatrix();
            try
            {
                Rlgl.Translatef(at.X, at.Y, 0f);
                if (p.Angle != 0f)
                    Rlgl.Rotatef(-p.Angle, 0f, 0f, 1f);
                DrawShape(p.Shape, new Rectangle(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y), pointDown: false, color);
            }
            finally
            {
                Rlgl.PopMatrix();
            }
        }
    }

    static void DrawLine(LineRenderer line, in ViewTransform view)
    {
        var points = line.Points;
        if (points.Count == 0)
            return;
        var color = line.color.ToRaylib();
        float width = line.width * view.PixelsPerUnit;
        if (color.A == 0 || !float.IsFinite(width) || width <= 0f)
            return;
        float radius = width * 0.5f;
        float dash = line.dash * view.PixelsPerUnit;
        if (float.IsFinite(dash) && dash >= MinDashPixels)
        {
            DrawDashed(points, dash, width, color, view);
            return;
        }

        var previous = ToScreen(points[0], view);
        if (line.roundCaps)
            Raylib.DrawCircleV(previous, radius, color);
        for (int i = 1; i < points.Count; i++)
        {
            var current = ToScreen(points[i], view);
            Raylib.DrawLineEx(previous, current, width, color);
            // A disc at every joint and end rounds the corners the segments leave open.
            if (line.roundCaps)
                Raylib.DrawCircleV(current, radius, color);
            previous = current;
        }
    }

    /// <summary>
    /// Dash after gap along the whole line, the pattern running on round the corners. Dashes
    /// shorter than this would cost a draw call a pixel or two and read as a solid line anyway.
    /// </summary>
    const float MinDashPixels = 2f;

    // A line too long for its dashes (a typo, a line to the far side of the world) is drawn with
    // this many dashes at the most; the rest of it is left out.
    const int MaxDashes = 4096;

    static void DrawDashed(IReadOnlyList<Vector3> points, float dash, float width, RlColor color, in ViewTransform view)
    {
        bool on = true;
        float left = dash;
        int dashes = 0;
        var a = ToScreen(points[0], view);
        for (int i = 1; i < points.Count && dashes < MaxDashes; i++)
        {
            var b = ToScreen(points[i], view);
            float length = Vector2.Distance(a, b);
            if (!float.IsFinite(length))
                return;
            float done = 0f;
            while (length - done > left && dashes < MaxDashes)
            {
                if (on)
                {
                    Raylib.DrawLineEx(Vector2.Lerp(a, b, done / length), Vector2.Lerp(a, b, (done + left) / length), width, color);
                    dashes++;
                }

                done += left;
                on = !on;
                left = dash;
            }

            if (on && length > done)
                Raylib.DrawLineEx(Vector2.Lerp(a, b, done / length), b, width, color);
            left -= length - done;
            a = b;
        }
    }

    void DrawText(TextRenderer text, in ViewTransform view)
    {
        if (string.IsNullOrEmpty(text.text))
            return;
        var color = text.color.ToRaylib();
        if (color.A == 0)
            return;
        var pose = ScreenPose.Of(text.Transform, view);
        float pixelHeight = text.fontSize * pose.ScaleY * view.PixelsPerUnit;
        if (!float.IsFinite(pixelHeight) || pixelHeight < 1f)
            return;

        // The transform marks the middle of the text's height, and its left end, centre or
        // right end as the alignment says.
        var size = _font.Measure(text.text, pixelHeight);
        float originX = text.alignment switch
        {
            TextAlignment.Left => 0f,
            TextAlignment.Right => size.X,
            _ => size.X * 0.5f,
        };
        _font.Draw(text.text, pose.Position, new Vector2(originX, size.Y * 0.5f), pose.Degrees, pixelHeight, color);
    }

    static Vector2 ToScreen(Vector3 world, in ViewTransform view) => view.WorldToScreen(new Vector2(world.X, world.Y));

    static bool IsDrawable(Vector2 size) =>
        float.IsFinite(size.X) && float.IsFinite(size.Y) && size.X >= 0.01f && size.Y >= 0.01f;
}
