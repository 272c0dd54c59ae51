using System.Numerics;
using Raylib_cs;
using Ropeway.Platform;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;
using Ropeway.Platform.UI;
using Color = Ropeway.Platform.Rendering.Color;
using Image = Ropeway.Platform.UI.Image;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;
using Text = Ropeway.Platform.UI.Text;

namespace Ropeway.Desktop.Rendering;

/// <summary>
/// Draws the user interface over the world: every active canvas by its sorting order, each
/// element after its parent and after its earlier siblings, so the picture agrees with what the
/// hit tests find on top. Controls tint their target graphic by their state, masks clip their
/// subtree. Reads the interface, never changes it apart from laying it out for the surface; one
/// element that fails is logged once and skipped.
/// </summary>
public sealed class UiRenderer
{
    readonly GameFont _font;
    readonly GameFont _smallFont;
    readonly TextureCache _textures;
    readonly ErrorOnce _errors;
    readonly List<Tint> _tints = [];
    readonly List<TextLine> _lines = [];
    PixelRect[] _clips = new PixelRect[8];
    int _clipCount;
    int _width, _height;

    /// <param name="font">Drawn for large text.</param>
    /// <param name="smallFont">Drawn for text up to its own size, where the large atlas shrunk down would smear.</param>
    public UiRenderer(GameFont font, GameFont smallFont, TextureCache textures, ErrorOnce errors)
    {
        _font = font;
        _smallFont = smallFont;
        _textures = textures;
        _errors = errors;
    }

    /// <summary>Lays the interface out for a surface of the given pixel size and draws it.</summary>
    public void Draw(Engine engine, int width, int height)
    {
        var ui = engine.Ui;
        if (ui == null)
            return;
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        ui.SetScreenSize(_width, _height);
        ui.Layout();

        // Under a canvas, world space is screen pixels from the bottom left: a view one pixel per
        // unit, centred on the surface, turns them into raylib's top-left pixels.
        var view = new ViewTransform(new Vector2(_width * 0.5f, _height * 0.5f), _height * 0.5f, _width, _height);
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled)
                continue;
            try
            {
                DrawTree(canvas.SceneObject, view);
            }
            catch (Exception ex)
            {
                _errors.Report($"drawing the canvas '{canvas.Name}'", ex);
            }
            finally
            {
                _tints.Clear();
                if (_clipCount > 0)
                {
                    _clipCount = 0;
                    Raylib.EndScissorMode();
                }
            }
        }
    }

    void DrawTree(SceneObject obj, in ViewTransform view)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return;

        var rect = obj.GetComponent<RectTransform>();
        float drawScale = rect?.drawScale ?? 1f;
        if (!(drawScale > 0.001f) || !float.IsFinite(drawScale))
            return;
        var offset = rect?.drawOffset ?? Vector2.Zero;
        bool scaled = drawScale != 1f || offset != Vector2.Zero;
        if (scaled)
        {
            var pose = ScreenPose.Of(obj.Transform, view);
            var pivot = pose.Position;
            Rlgl.PushMatrix();
            // Canvas units to pixels by the element's own scale; raylib's y runs down.
            Rlgl.Translatef(pivot.X + offset.X * pose.ScaleX, pivot.Y - offset.Y * pose.ScaleY, 0f);
            Rlgl.Scalef(drawScale, drawScale, 1f);
            Rlgl.Translatef(-pivot.X, -pivot.Y, 0f);
        }

        try
        {
            DrawElement(obj, view);
        }
        finally
        {
            if (scaled)
                Rlgl.PopMatrix();
        }
    }

    void DrawElement(SceneObject obj, in ViewTransform view)
    {
        int tintsBefore = _tints.Count;
        bool clipping = false;
        Graphic? graphic = null;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || !SceneObject.IsAlive(c))
                continue;
            switch (c)
            {
                case Selectable selectable when selectable.targetGraphic != null:
                    _tints.Add(new Tint(selectable.targetGraphic, selectable.TintColor));
                    break;
                case RectMask2D when !clipping && obj.GetComponent<RectTransform>() is { } maskRect:
                    PushClip(PixelRect.FromScreen(maskRect.ScreenRect(), _width, _height));
                    clipping = true;
                    break;
                case Graphic g when graphic == null:
                    graphic = g;
                    break;
            }
        }

        if (graphic != null)
            DrawGraphic(graphic, view);

        var transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
            DrawTree(transform.GetChild(i).SceneObject, view);

        if (clipping)
            PopClip();
        _tints.RemoveRange(tintsBefore, _tints.Count - tintsBefore);
    }

    void DrawGraphic(Graphic graphic, in ViewTransform view)
    {
        try
        {
            var rt = graphic.rectTransform;
            if (rt == null)
                return;
            var color = Tinted(graphic).ToRaylib();
            if (color.A == 0)
                return;
            var pose = ScreenPose.Of(graphic.Transform, view);
            var r = rt.rect;
            // The element's rectangle in pixels around its pivot, y down; a mirrored element
            // measures it from the other edge.
            var local = new Rectangle(
                r.X * pose.ScaleX,
                (pose.Mirrored ? r.Y : -(r.Y + r.Height)) * pose.ScaleY,
                r.Width * pose.ScaleX,
                r.Height * pose.ScaleY);
            switch (graphic)
            {
                case Image image:
                    DrawImage(image, pose, local, color);
                    break;
                case Text text:
                    DrawText(text, pose, local, color);
                    break;
            }
        }
        catch (Exception ex)
        {
            _errors.Report($"drawing {graphic.GetType().Name} on '{graphic.Name}'", ex);
        }
    }

    Color Tinted(Graphic graphic)
    {
        var c = graphic.color;
        // The innermost control that targets this graphic sets its tint.
        for (int i = _tints.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_tints[i].Target, graphic))
            {
                var t = _tints[i].Color;
                return new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
            }
        }

        return c;
    }

    void DrawImage(Image image, in ScreenPose pose, Rectangle local, RlColor color)
    {
        if (!IsDrawable(local))
            return;
        Rlgl.PushMatrix();
        try
        {
            Rlgl.Translatef(pose.Position.X, pose.Position.Y, 0f);
            if (pose.Degrees != 0f)
                Rlgl.Rotatef(pose.Degrees, 0f, 0f, 1f);

            var sprite = image.sprite;
            if (sprite != null && sprite.texture.Length > 0 && _textures.TryGet(sprite.texture, out var texture))
            {
                var target = image.preserveAspect ? FitInside(local, texture.Width, texture.Height) : local;
                SceneRenderer.DrawTexture(texture, target, flipX: false, flipY: pose.Mirrored, color);
            }
            else if (sprite == null || sprite.shape is SpriteShape.Rectangle or SpriteShape.RoundedRectangle)
            {
                DrawPanel(local, image.cornerRadius * MathF.Min(pose.ScaleX, pose.ScaleY), color);
            }
            else
            {
                SceneRenderer.DrawShape(sprite.shape, local, pose.Mirrored, color);
            }
        }
        finally
        {
            Rlgl.PopMatrix();
        }
    }

    static void DrawPanel(Rectangle rect, float radius, RlColor color)
    {
        float shorter = MathF.Min(rect.Width, rect.Height);
        // raylib rounds by a share of half the shorter side; a radius past that is a full round end.
        float roundness = float.IsFinite(radius) && radius > 0f ? MathF.Min(1f, 2f * radius / shorter) : 0f;
        if (roundness > 0f)
            Raylib.DrawRectangleRounded(rect, roundness, 0, color);
        else
            Raylib.DrawRectangleRec(rect, color);
    }

    void DrawText(Text text, in ScreenPose pose, Rectangle local, RlColor color)
    {
        string content = text.text;
        if (string.IsNullOrEmpty(content))
            return;
        float pixelHeight = text.fontSize * pose.ScaleY;
        if (!float.IsFinite(pixelHeight) || pixelHeight < 1f)
            return;

        var font = pixelHeight <= _smallFont.BaseSize ? _smallFont : _font;
        TextLines.Break(content, text.wrap ? local.Width : float.PositiveInfinity, pixelHeight, font, _lines);
        float total = _lines.Count * pixelHeight;
        float top = text.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => local.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => local.Y + local.Height - total,
            _ => local.Y + (local.Height - total) * 0.5f,
        };

        for (int i = 0; i < _lines.Count; i++)
        {
            var line = content.AsSpan(_lines[i].Start, _lines[i].Length);
            if (line.IsEmpty)
                continue;
            float width = font.Width(line, pixelHeight);
            float left = text.alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => local.X,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => local.X + local.Width - width,
                _ => local.X + (local.Width - width) * 0.5f,
            };
            // raylib turns text about its origin: the element's pivot, measured from the line's top left.
            var origin = new Vector2(-left, -(top + i * pixelHeight));
            font.Draw(line, pose.Position, origin, pose.Degrees, pixelHeight, color);
        }
    }

    void PushClip(PixelRect rect)
    {
        if (_clipCount > 0)
            rect = rect.Intersect(_clips[_clipCount - 1]);
        if (_clipCount == _clips.Length)
            Array.Resize(ref _clips, _clips.Length * 2);
        _clips[_clipCount++] = rect;
        Raylib.BeginScissorMode(rect.X, rect.Y, rect.Width, rect.Height);
    }

    // raylib keeps one scissor box, not a stack: leaving a mask restores the one around it.
    void PopClip()
    {
        _clipCount--;
        if (_clipCount > 0)
        {
            var outer = _clips[_clipCount - 1];
            Raylib.BeginScissorMode(outer.X, outer.Y, outer.Width, outer.Height);
        }
        else
        {
            Raylib.EndScissorMode();
        }
    }

    static Rectangle FitInside(Rectangle rect, int width, int height)
    {
        if (width <= 0 || height <= 0)
            return rect;
        float scale = MathF.Min(rect.Width / width, rect.Height / height);
        float w = width * scale, h = height * scale;
        return new Rectangle(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
    }

    static bool IsDrawable(Rectangle r) =>
        float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Width) && float.IsFinite(r.Height) && r.Width >= 0.01f && r.Height >= 0.01f;

    readonly record struct Tint(Graphic Target, Color Color);
}
