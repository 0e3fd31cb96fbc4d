using System.Numerics;
using Raylib_cs;
using SkyCrowd.Platform;
using PColor = SkyCrowd.Platform.Color;
using PImage = SkyCrowd.Platform.Image;
using PRect = SkyCrowd.Platform.Rect;

namespace SkyCrowd.Desktop;

/// <summary>
/// Draws the canvases over the scene in the user interface's own order: images (colour, sprite, sliced, filled), raw
/// images, texts with the window's font, each clipped to the masks above it: to their rectangles by the scissor and to
/// their shapes by the stencil (<see cref="StencilMasks"/>). Our screen rectangles start at the lower-left
/// corner; raylib's 2D space starts at the top, so every rectangle is flipped on the way.
/// </summary>
internal sealed class CanvasPainter : IDisposable
{
    private const int Triangles = 4;
    private const int FanSteps = 48;

    private readonly GpuResources _resources;
    private readonly UiFont _font;
    private readonly FrameStats _stats;
    private readonly List<Graphic> _graphics = new();
    private readonly TextLayout _layout;
    private readonly StencilMasks _stencil = new();
    private Action<Graphic>? _drawShape;
    private bool _scissor;
    private PRect _clip;
    private float _screenHeight;

    public CanvasPainter(GpuResources resources, UiFont font, FrameStats stats)
    {
        _resources = resources;
        _font = font;
        _stats = stats;
        _layout = new TextLayout(font);
    }

    public void Draw(Scene scene, int screenHeight)
    {
        _screenHeight = screenHeight;
        _stencil.BeginFrame();
        scene.UI.CollectDrawList(_graphics);
        if (_graphics.Count == 0) return;
        for (var i = 0; i < _graphics.Count; i++)
        {
            var graphic = _graphics[i];
            var rect = graphic.ScreenRect;
            if (rect.Width <= 0f || rect.Height <= 0f) continue;
            var color = WithOverrideWhite(graphic.DrawColor, graphic.MaterialForRendering);
            if (color.a <= 0f) continue;
            Clip(graphic);
            _stencil.Prepare(graphic, _drawShape ??= DrawShape);
            switch (graphic)
            {
                case PImage image:
                    DrawImage(image, rect, color);
                    break;
                case RawImage raw:
                    DrawRaw(raw, rect, color);
                    break;
                case Text text:
                    DrawText(text, rect, color);
                    break;
            }
        }
        _stencil.EndFrame();
        if (_scissor) Raylib.EndScissorMode();
        _scissor = false;
        _graphics.Clear();
        _stats.Count();
    }

    public void Dispose() => _stencil.Dispose();

    /// <summary>A mask's shape for the stencil: its image (or raw image) at full strength, whatever its colour; a text marks its box.</summary>
    private void DrawShape(Graphic shape)
    {
        var rect = shape.ScreenRect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        switch (shape)
        {
            case PImage image:
                DrawImage(image, rect, PColor.White);
                break;
            case RawImage raw:
                DrawRaw(raw, rect, PColor.White);
                break;
            default:
                DrawPart(GpuResources.White, new PRect(0, 0, 1, 1), rect, RayConvert.Color(PColor.White));
                break;
        }
    }

    /// <summary>A material's "_OverrideWhite" (0 to 1) takes the colour that far towards white, its alpha kept: the flash of an image.</summary>
    private static PColor WithOverrideWhite(PColor color, SkyCrowd.Platform.Material? material)
    {
        if (material == null) return color;
        var white = Math.Clamp(material.GetFloat(OverrideWhite), 0f, 1f);
        if (white <= 0f) return color;
        return new PColor(color.r + (1f - color.r) * white, color.g + (1f - color.g) * white, color.b + (1f - color.b) * white, color.a);
    }

    private const string OverrideWhite = "_OverrideWhite";

    /// <summary>Switches the scissor only when the clip changes, since each switch ends a batch.</summary>
    private void Clip(Graphic graphic)
    {
        var clipped = graphic.TryGetClipRect(out var clip);
        if (clipped == _scissor && (!clipped || clip.Equals(_clip))) return;
        if (_scissor) Raylib.EndScissorMode();
        _scissor = clipped;
        _clip = clip;
        if (clipped)
        {
            Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(_screenHeight - clip.YMax),
                (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
            _stats.Count();
        }
    }

    private Rectangle Flip(PRect r) => new(r.X, _screenHeight - r.YMax, r.Width, r.Height);

    private void DrawImage(PImage image, PRect rect, PColor color)
    {
        var sprite = image.ActiveSprite;
        if (image.MaterialForRendering is { } material && material.HasProperty("_TopLeftColor"))
        {
            DrawCorners(rect, material, color);
            return;
        }
        if (image.PreserveAspect && sprite != null) rect = Fit(rect, sprite.Rect.Size);
        var texture = sprite != null ? _resources.Texture(sprite.Texture) : GpuResources.White;
        var source = sprite?.Rect ?? new PRect(0, 0, 1, 1);
        var tint = RayConvert.Color(color);
        switch (image.Type)
        {
            case ImageType.Filled when image.FillMethod is FillMethod.Horizontal or FillMethod.Vertical:
                DrawLinearFill(image, texture, source, rect, tint);
                break;
            case ImageType.Filled:
                DrawRadialFill(image, texture, source, rect, tint);
                break;
            case ImageType.Sliced when sprite != null && sprite.Border != Vector4.Zero:
                DrawSliced(texture, sprite, rect, image.PixelScale, tint);
                break;
            default:
                DrawPart(texture, source, rect, tint);
                break;
        }
    }

    /// <summary>A part of a texture (pixels from its lower-left corner) stretched over a screen rectangle.</summary>
    private void DrawPart(Raylib_cs.Texture2D texture, PRect source, PRect rect, Raylib_cs.Color tint)
    {
        // Our rows run bottom first, raylib's top first: a negative height flips the part back upright.
        var from = new Rectangle(source.X, source.Y, source.Width, -source.Height);
        Raylib.DrawTexturePro(texture, from, Flip(rect), Vector2.Zero, 0f, tint);
    }

    private void DrawLinearFill(PImage image, Raylib_cs.Texture2D texture, PRect source, PRect rect, Raylib_cs.Color tint)
    {
        var t = image.FillAmount;
        if (t <= 0f) return;
        var fromEnd = image.FillOrigin == 1;
        if (image.FillMethod == FillMethod.Horizontal)
        {
            var w = rect.Width * t;
            var sw = source.Width * t;
            rect = new PRect(fromEnd ? rect.XMax - w : rect.X, rect.Y, w, rect.Height);
            source = new PRect(fromEnd ? source.XMax - sw : source.X, source.Y, sw, source.Height);
        }
        else
        {
            var h = rect.Height * t;
            var sh = source.Height * t;
            rect = new PRect(rect.X, fromEnd ? rect.YMax - h : rect.Y, rect.Width, h);
            source = new PRect(source.X, fromEnd ? source.YMax - sh : source.Y, source.Width, sh);
        }
        DrawPart(texture, source, rect, tint);
    }

    /// <summary>
    /// A radial fill as a fan from its centre (the middle, an edge's middle or a corner) to the rectangle's edge, swept
    /// through the filled share of its turn.
    /// </summary>
    private void DrawRadialFill(PImage image, Raylib_cs.Texture2D texture, PRect source, PRect rect, Raylib_cs.Color tint)
    {
        var t = image.FillAmount;
        if (t <= 0f) return;
        var origin = image.FillOrigin & 3;
        Vector2 centre;
        float start, sweep;
        switch (image.FillMethod)
        {
            case FillMethod.Radial90:
                // Origins 0..3: bottom-left, top-left, top-right, bottom-right corner.
                centre = new Vector2(origin is 2 or 3 ? 1f : 0f, origin is 1 or 2 ? 1f : 0f);
                start = origin switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
                sweep = 90f;
                if (!image.FillClockwise) start -= 90f;
                break;
            case FillMethod.Radial180:
                // Origins 0..3: bottom, left, top, right edge.
                centre = origin switch { 0 => new Vector2(0.5f, 0f), 1 => new Vector2(0f, 0.5f), 2 => new Vector2(0.5f, 1f), _ => new Vector2(1f, 0.5f) };
                start = origin switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f };
                sweep = 180f;
                if (!image.FillClockwise) start -= 180f;
                break;
            default:
                // Origins 0..3: the turn starts at the bottom, right, top or left.
                centre = new Vector2(0.5f, 0.5f);
                start = origin switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                sweep = 360f;
                break;
        }
        // Angles run counter-clockwise from +x; a clockwise fill walks them downwards.
        var direction = image.FillClockwise ? -1f : 1f;
        var from = start;
        var amount = sweep * t;
        var steps = Math.Max(2, (int)MathF.Ceiling(FanSteps * amount / 360f));

        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var previous = EdgePoint(centre, from);
        for (var i = 1; i <= steps; i++)
        {
            var next = EdgePoint(centre, from + direction * amount * i / steps);
            // Both windings, so the slice shows whichever way the fill turns and however the flip to raylib's rows
            // turns the triangle, with back faces culled.
            FanVertex(centre, rect, source, texture);
            FanVertex(previous, rect, source, texture);
            FanVertex(next, rect, source, texture);
            FanVertex(centre, rect, source, texture);
            FanVertex(next, rect, source, texture);
            FanVertex(previous, rect, source, texture);
            previous = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Where a ray from <paramref name="centre"/> at <paramref name="degrees"/> leaves the unit square.</summary>
    private static Vector2 EdgePoint(Vector2 centre, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var tx = d.X > 1e-6f ? (1f - centre.X) / d.X : d.X < -1e-6f ? -centre.X / d.X : float.MaxValue;
        var ty = d.Y > 1e-6f ? (1f - centre.Y) / d.Y : d.Y < -1e-6f ? -centre.Y / d.Y : float.MaxValue;
        return Vector2.Clamp(centre + d * MathF.Min(tx, ty), Vector2.Zero, Vector2.One);
    }

    private void FanVertex(Vector2 unit, PRect rect, PRect source, Raylib_cs.Texture2D texture)
    {
        Rlgl.TexCoord2f((source.X + unit.X * source.Width) / texture.Width, (source.Y + unit.Y * source.Height) / texture.Height);
        Rlgl.Vertex2f(rect.X + unit.X * rect.Width, _screenHeight - (rect.Y + unit.Y * rect.Height));
    }

    /// <summary>Nine parts: the corners keep their size (times the canvas scale), the edges stretch one way, the middle both.</summary>
    private void DrawSliced(Raylib_cs.Texture2D texture, Sprite sprite, PRect rect, float pixelScale, Raylib_cs.Color tint)
    {
        var s = sprite.Rect;
        var b = sprite.Border;
        float l = b.X, bo = b.Y, r = b.Z, t = b.W;
        var scale = MathF.Min(pixelScale, MathF.Min(rect.Width / MathF.Max(l + r, 1e-3f), rect.Height / MathF.Max(bo + t, 1e-3f)));
        Span<float> sx = [s.X, s.X + l, s.XMax - r, s.XMax];
        Span<float> sy = [s.Y, s.Y + bo, s.YMax - t, s.YMax];
        Span<float> dx = [rect.X, rect.X + l * scale, rect.XMax - r * scale, rect.XMax];
        Span<float> dy = [rect.Y, rect.Y + bo * scale, rect.YMax - t * scale, rect.YMax];
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                if (sx[col + 1] <= sx[col] || sy[row + 1] <= sy[row] || dx[col + 1] <= dx[col] || dy[row + 1] <= dy[row]) continue;
                DrawPart(texture, PRect.MinMaxRect(sx[col], sy[row], sx[col + 1], sy[row + 1]),
                    PRect.MinMaxRect(dx[col], dy[row], dx[col + 1], dy[row + 1]), tint);
            }
    }

    private void DrawRaw(RawImage raw, PRect rect, PColor color)
    {
        var texture = raw.Texture;
        var gpu = _resources.Texture(texture);
        var uv = raw.UvRect;
        var source = texture == null
            ? new PRect(0, 0, 1, 1)
            : new PRect(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        DrawPart(gpu, source, rect, RayConvert.Color(color));
    }

    /// <summary>A full-rectangle gradient from the four corner colours of a background material.</summary>
    private void DrawCorners(PRect rect, Platform.Material material, PColor tint)
    {
        var top = _screenHeight - rect.YMax;
        var bottom = _screenHeight - rect.Y;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(7);
        CornerVertex(material.GetColor("_TopLeftColor") * tint, rect.X, top);
        CornerVertex(material.GetColor("_BottomLeftColor") * tint, rect.X, bottom);
        CornerVertex(material.GetColor("_BottomRightColor") * tint, rect.XMax, bottom);
        CornerVertex(material.GetColor("_TopRightColor") * tint, rect.XMax, top);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void CornerVertex(PColor c, float x, float y)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.Vertex2f(x, y);
    }

    private void DrawText(Text text, PRect rect, PColor color)
    {
        var size = text.PixelFontSize;
        if (size < 1f || text.Content.Length == 0) return;
        var lines = _layout.Lines(text, rect.Width, size);
        var lineHeight = size * TextLayout.LineSpacing;
        var total = lines.Count * lineHeight;
        var anchor = (int)text.Alignment;
        var column = anchor % 3;
        var row = anchor / 3;
        var top = (_screenHeight - rect.YMax) + row switch { 0 => 0f, 1 => (rect.Height - total) * 0.5f, _ => rect.Height - total };
        var tint = RayConvert.Color(color);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var left = rect.X + column switch { 0 => 0f, 1 => (rect.Width - line.Width) * 0.5f, _ => rect.Width - line.Width };
            _font.Draw(line.Text, new Vector2(MathF.Round(left), MathF.Round(top + i * lineHeight)), size, tint);
        }
    }

    private static PRect Fit(PRect rect, Vector2 size)
    {
        if (size.X <= 0f || size.Y <= 0f) return rect;
        var scale = MathF.Min(rect.Width / size.X, rect.Height / size.Y);
        var w = size.X * scale;
        var h = size.Y * scale;
        return new PRect(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
    }
}
