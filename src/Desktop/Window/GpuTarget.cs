using Raylib_cs;
using SkyCrowd.Platform;

namespace SkyCrowd.Desktop;

/// <summary>A render texture of ours as a raylib frame buffer, and the read-back of what a camera drew into it.</summary>
internal sealed unsafe class GpuTarget : IGpuResource
{
    private RenderTexture2D _target;

    public long LastUsed { get; set; }
    public RenderTexture2D Target => _target;

    public void Sync(Platform.RenderTexture texture)
    {
        if (_target.Id != 0 && _target.Texture.Width == texture.Width && _target.Texture.Height == texture.Height) return;
        Dispose();
        _target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        Raylib.SetTextureFilter(_target.Texture, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
    }

    /// <summary>Copies the drawn pixels into <paramref name="texture"/>; frame buffers keep the bottom row first, as we do.</summary>
    public void ReadBack(Platform.RenderTexture texture)
    {
        var pixels = (Color32*)Rlgl.ReadTexturePixels(_target.Texture.Id, _target.Texture.Width, _target.Texture.Height, PixelFormat.UncompressedR8G8B8A8);
        if (pixels == null) return;
        new ReadOnlySpan<Color32>(pixels, texture.Width * texture.Height).CopyTo(texture.Pixels);
        Raylib.MemFree(pixels);
        texture.MarkModified();
    }

    /// <summary>Puts pixels drawn on the CPU into the frame buffer's texture, for what samples it.</summary>
    public void Upload(Platform.RenderTexture texture)
    {
        fixed (Color32* pixels = texture.Pixels) Raylib.UpdateTexture(_target.Texture, pixels);
    }

    public void Dispose()
    {
        if (_target.Id == 0) return;
        Raylib.UnloadRenderTexture(_target);
        _target = default;
    }
}
