/*
 * Converts implicitly to and from Color, leaving the scaling and rounding to Color's own byte
 * methods, and compares by exact channel values.
 */
namespace SkyCrowd.Platform;

/// <summary>An RGBA colour with one byte per channel, the layout textures keep their pixels in.</summary>
[Serializable]
public struct Color32 : IEquatable<Color32>
{
    /// <summary>
    /// Structs lay fields out in declaration order, so each pixel is four bytes, r first;
    /// reordering them changes what raw pixel copies mean.
    /// </summary>
    public byte r, g, b, a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static implicit operator Color32(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color32(r, g, b, a);
    }

    public static implicit operator Color(Color32 c) => Color.FromBytes(c.r, c.g, c.b, c.a);

    public readonly bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    /// <summary>
    /// Hashes the same four channels Equals compares; HashCode is seeded per process, so don't
    /// store the result.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    public override readonly string ToString() => $"RGBA32({r}, {g}, {b}, {a})";
}
