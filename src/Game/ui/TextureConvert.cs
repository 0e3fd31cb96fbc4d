using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>The texture conversions the painter and the masks share: render target to texture, any texture to texture, texture to sprite.</summary>
public static class TextureConvert
{
    /// <summary>
    /// A new 8-bit RGBA texture without mipmaps holding the pixels of <paramref name="rTex"/> (one released earlier is
    /// reused when the host has one of that size); the active target is put back.
    /// </summary>
    public static Texture2D ToTexture2D(RenderTexture rTex)
    {
        var graphics = GameHost.Current?.Graphics ?? throw new InvalidOperationException("Reading a render texture needs a running host.");
        var texture = graphics.RentTexture(rTex.Width, rTex.Height, TextureFormat.RGBA32);
        texture.Name = rTex.Name;
        var previous = RenderTexture.Active;
        RenderTexture.Active = rTex;
        texture.ReadPixels(new Rect(0, 0, rTex.Width, rTex.Height), 0, 0);
        texture.Apply();
        RenderTexture.Active = previous;
        return texture;
    }

    /// <summary>A new 8-bit RGBA texture without mipmaps of any texture, copied through a temporary render target.</summary>
    public static Texture2D ToTexture2D(Texture texture)
    {
        var temporary = RenderTexture.GetTemporary(texture.Width, texture.Height, 32);
        Graphics.Blit(texture, temporary);
        var copy = ToTexture2D(temporary);
        RenderTexture.ReleaseTemporary(temporary);
        return copy;
    }

    /// <summary>A sprite over the whole texture, pivot at its centre.</summary>
    public static Sprite ToSprite(Texture2D texture2D) =>
        Sprite.Create(texture2D, new Rect(0, 0, texture2D.Width, texture2D.Height), new Vector2(0.5f, 0.5f));

    /// <summary>Frees the device copy of the texture under <paramref name="replaced"/>, a sprite this code made and no longer shows.</summary>
    public static void Release(Sprite? replaced)
    {
        if (replaced != null) GameHost.Current?.Graphics.ReleaseTexture(replaced.Texture);
    }
}
