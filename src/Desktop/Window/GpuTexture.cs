/*
 * Keeps one raylib texture in step with a source image. Sync compares versions, then overwrites
 * the device texture or frees and reloads it, and finally reapplies mipmaps, filter and wrap.
 * GpuResources calls Sync before it hands out Texture, and stamps LastUsed so that its sweep can
 * dispose of idle copies.
 */
using Raylib_cs;
using SkyCrowd.Platform;

namespace SkyCrowd.Desktop;

/// <summary>
/// A texture of ours on the graphics device. Our pixel rows run bottom first, so row 0 lands at texture coordinate
/// v = 0 and our meshes' coordinates need no flipping.
/// </summary>
internal sealed unsafe class GpuTexture : IGpuResource
{
    private Raylib_cs.Texture2D _texture;

    public int Version { get; private set; } = -1;
    public long LastUsed { get; set; }
    public Raylib_cs.Texture2D Texture => _texture;

    public void Sync(Platform.Texture2D source)
    {
        // After Dispose the version still matches but the id is 0, so the id test forces a new
        // upload.
        if (source.Version == Version && _texture.Id != 0) return;
        Version = source.Version;
        var pixels = source.PixelData;
        fixed (Color32* data = pixels)
        {
            // UpdateTexture reads as many pixels as the device texture holds, so a resized source,
            // say 64x64 grown to 128x128, must take the reload branch.
            if (_texture.Id != 0 && _texture.Width == source.Width && _texture.Height == source.Height)
            {
                Raylib.UpdateTexture(_texture, data);
            }
            else
            {
                Free();
                var image = new Raylib_cs.Image
                {
                    Data = data,
                    Width = source.Width,
                    Height = source.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                _texture = Raylib.LoadTextureFromImage(image);
            }
        }
        // Runs after either branch, because overwriting the pixels replaces only the base level
        // and would leave smaller levels showing the old image.
        var mipmaps = source.MipmapCount > 1 && source.FilterMode != FilterMode.Point;
        if (mipmaps) Raylib.GenTextureMipmaps(ref _texture);
        Raylib.SetTextureFilter(_texture, source.FilterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            _ when mipmaps => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(_texture, source.WrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
    }

    private void Free()
    {
        if (_texture.Id == 0) return;
        Raylib.UnloadTexture(_texture);
        _texture = default;
    }

    public void Dispose() => Free();
}
