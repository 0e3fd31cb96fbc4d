namespace SkyCrowd.Platform;

/// <summary>How a texture stores its pixels.</summary>
public enum TextureFormat
{
    /// <summary>Alpha only; colour channels read as white.</summary>
    Alpha8 = 1,
    /// <summary>Red, green, blue, 8 bits each; alpha reads as opaque.</summary>
    RGB24 = 3,
    /// <summary>Red, green, blue, alpha, 8 bits each.</summary>
    RGBA32 = 4,
}
