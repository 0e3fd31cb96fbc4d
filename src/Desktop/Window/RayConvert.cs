using System.Numerics;
using SkyCrowd.Platform;
using RlColor = Raylib_cs.Color;

namespace SkyCrowd.Desktop;

/// <summary>
/// Our world is left-handed (+z forward); raylib's is right-handed. Every position, direction and transform crosses over
/// through the same mirror of z, so a mirrored scene seen by a mirrored camera gives the very picture our camera math
/// promises. The picture keeps its windings too: our front faces still show clockwise, so meshes are drawn culling
/// what OpenGL calls front faces.
/// </summary>
internal static class RayConvert
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>
    /// A local-to-world matrix of ours (row vectors) as raylib takes it: mirrored on both sides, then transposed, since
    /// raylib keeps its translation where System.Numerics keeps the last row.
    /// </summary>
    public static Matrix4x4 Transform(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(Mirror * localToWorld * Mirror);

    public static RlColor Color(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public static RlColor Color(Color c, float alphaScale)
    {
        var (r, g, b, a) = new Color(c.r, c.g, c.b, c.a * alphaScale).ToBytes();
        return new RlColor(r, g, b, a);
    }
}
