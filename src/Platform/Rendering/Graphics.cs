namespace SkyCrowd.Platform;

/// <summary>Pixel copies between textures that need no camera.</summary>
public static class Graphics
{
    /// <summary>Copies <paramref name="source"/> into <paramref name="destination"/>, stretched to its size (nearest pixel).</summary>
    public static void Blit(Texture source, RenderTexture destination)
    {
        var pixels = destination.Pixels;
        int w = destination.Width, h = destination.Height;
        if (source.Width == w && source.Height == h)
        {
            // The same size: a plain copy.
            switch (source)
            {
                case Texture2D image:
                    image.PixelData.CopyTo(pixels);
                    destination.MarkModified();
                    return;
                case RenderTexture target:
                    target.Pixels.AsSpan().CopyTo(pixels);
                    destination.MarkModified();
                    return;
            }
        }
        for (var y = 0; y < h; y++)
        {
            var sy = (int)((y + 0.5f) * source.Height / h);
            for (var x = 0; x < w; x++)
            {
                var sx = (int)((x + 0.5f) * source.Width / w);
                pixels[y * w + x] = source.Texel(sx, sy);
            }
        }
        destination.MarkModified();
    }
}
