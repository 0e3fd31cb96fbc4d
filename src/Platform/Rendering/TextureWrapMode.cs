namespace SkyCrowd.Platform;

/// <summary>What reads outside a texture see: the edge pixels, or the texture tiled.</summary>
public enum TextureWrapMode
{
    Repeat = 0,
    Clamp = 1,
}
