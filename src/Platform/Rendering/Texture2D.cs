using StbImageWriteSharp;

namespace SkyCrowd.Platform;

/// <summary>
/// A texture whose pixels the game reads and writes. Pixels are held as <see cref="Color32"/> whatever the format; the
/// format decides what a write keeps (RGB24 drops alpha, Alpha8 keeps only alpha). Writes show once <see cref="Apply"/> runs.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[] _pixels;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = true) : base(width, height)
    {
        if (!Enum.IsDefined(format)) throw new ArgumentOutOfRangeException(nameof(format), $"Unknown texture format {format}.");
        Format = format;
        MipmapCount = mipChain ? MipLevels(width, height) : 1;
        _pixels = new Color32[width * height];
        var blank = Normalize(new Color32(0, 0, 0, 0));
        if (blank != default) Array.Fill(_pixels, blank);
    }

    public TextureFormat Format { get; private set; }

    /// <summary>1 without a mip chain; the window builds the smaller levels from the full one.</summary>
    public int MipmapCount { get; private set; }

    /// <summary>The pixels as the window uploads them, bottom row first. Read-only view; write through the Set methods.</summary>
    public ReadOnlySpan<Color32> PixelData => _pixels;

    /// <summary>Changes the size (and format), dropping the pixels.</summary>
    public void Reinitialize(int width, int height, TextureFormat format, bool mipChain)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width} x {height}.");
        Width = width;
        Height = height;
        Format = format;
        MipmapCount = mipChain ? MipLevels(width, height) : 1;
        _pixels = new Color32[width * height];
        Version++;
    }

    /// <summary>The pixel at (x, y); outside the texture, the edge pixel (Clamp) or the tiled one (Repeat).</summary>
    public Color GetPixel(int x, int y) => GetPixel32(x, y);

    public Color32 GetPixel32(int x, int y) => _pixels[Wrap(y, Height) * Width + Wrap(x, Width)];

    /// <summary>Sets one pixel; writes outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        _pixels[y * Width + x] = Normalize(color);
    }

    public Color[] GetPixels() => GetPixels(0, 0, Width, Height);

    /// <summary>A block of pixels, row by row from its bottom row.</summary>
    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        var result = new Color[blockWidth * blockHeight];
        for (var row = 0; row < blockHeight; row++)
            for (var col = 0; col < blockWidth; col++)
                result[row * blockWidth + col] = _pixels[(y + row) * Width + x + col];
        return result;
    }

    public void SetPixels(Color[] colors) => SetPixels(0, 0, Width, Height, colors);

    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        CheckLength(colors.Length, blockWidth * blockHeight);
        for (var row = 0; row < blockHeight; row++)
            for (var col = 0; col < blockWidth; col++)
                _pixels[(y + row) * Width + x + col] = Normalize(colors[row * blockWidth + col]);
    }

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void SetPixels32(Color32[] colors)
    {
        CheckLength(colors.Length, _pixels.Length);
        for (var i = 0; i < colors.Length; i++) _pixels[i] = Normalize(colors[i]);
    }

    /// <summary>Every pixel set to one colour.</summary>
    public void Fill(Color color) => Array.Fill(_pixels, Normalize(color));

    /// <summary>Makes the writes so far visible: the window uploads the pixels again.</summary>
    public void Apply() => Version++;

    /// <summary>
    /// Copies the <paramref name="source"/> rectangle of the active render target (<see cref="RenderTexture.Active"/>, or the
    /// screen when none is active) to (<paramref name="destX"/>, <paramref name="destY"/>) of this texture. Parts outside
    /// either are left out. Like other writes it shows after <see cref="Apply"/>.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        var graphics = GameHost.Current?.Graphics ?? throw new InvalidOperationException("ReadPixels needs a running host.");
        Texture target = graphics.ActiveTarget ?? graphics.ReadScreen();
        var sx = (int)MathF.Floor(source.X);
        var sy = (int)MathF.Floor(source.Y);
        var w = (int)MathF.Round(source.Width);
        var h = (int)MathF.Round(source.Height);
        if (Format == TextureFormat.RGBA32 && target is RenderTexture whole && sx == 0 && sy == 0 && destX == 0 && destY == 0
            && w == Width && h == Height && whole.Width == Width && whole.Height == Height)
        {
            // The whole of a target of the same size, kept as it is: one copy.
            whole.Pixels.AsSpan().CopyTo(_pixels);
            return;
        }
        for (var row = 0; row < h; row++)
        {
            int srcY = sy + row, dstY = destY + row;
            if ((uint)srcY >= (uint)target.Height || (uint)dstY >= (uint)Height) continue;
            for (var col = 0; col < w; col++)
            {
                int srcX = sx + col, dstX = destX + col;
                if ((uint)srcX >= (uint)target.Width || (uint)dstX >= (uint)Width) continue;
                _pixels[dstY * Width + dstX] = Normalize(target.Texel(srcX, srcY));
            }
        }
    }

    /// <summary>The texture as a PNG file: RGB for RGB24, RGBA otherwise; top row first, as PNG keeps it.</summary>
    public byte[] EncodeToPNG()
    {
        var rgbOnly = Format == TextureFormat.RGB24;
        var channels = rgbOnly ? 3 : 4;
        var data = new byte[Width * Height * channels];
        var o = 0;
        for (var y = Height - 1; y >= 0; y--)
            for (var x = 0; x < Width; x++)
            {
                var p = _pixels[y * Width + x];
                data[o++] = p.r;
                data[o++] = p.g;
                data[o++] = p.b;
                if (!rgbOnly) data[o++] = p.a;
            }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(data, Width, Height, rgbOnly ? ColorComponents.RedGreenBlue : ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    internal override Color32 Texel(int x, int y) => _pixels[y * Width + x];

    private Color32 Normalize(Color32 c) => Format switch
    {
        TextureFormat.RGB24 => new Color32(c.r, c.g, c.b, 255),
        TextureFormat.Alpha8 => new Color32(255, 255, 255, c.a),
        _ => c,
    };

    private int Wrap(int v, int size)
    {
        if ((uint)v < (uint)size) return v;
        if (WrapMode == TextureWrapMode.Clamp) return Math.Clamp(v, 0, size - 1);
        var m = v % size;
        return m < 0 ? m + size : m;
    }

    private void CheckBlock(int x, int y, int w, int h)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > Width || y + h > Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Block ({x}, {y}, {w} x {h}) is outside the {Width} x {Height} texture \"{Name}\".");
    }

    private void CheckLength(int given, int needed)
    {
        if (given != needed) throw new ArgumentException($"Texture \"{Name}\" needs {needed} pixels, got {given}.");
    }

    private static int MipLevels(int width, int height) => 1 + (int)MathF.Floor(MathF.Log2(Math.Max(width, height)));
}
