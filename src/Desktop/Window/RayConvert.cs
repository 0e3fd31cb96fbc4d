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
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>
    /// A local-to-world matrix of ours (row vectors) as raylib takes it: mirrored on both sides, then transposed, since
    /// raylib keeps its translation where System.Numerics keeps the last row.
    /// </summary>
    public static Matrix4x4 Transform(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(Mirrored(localToWorld));

    /// <summary>A local-to-world matrix of ours mirrored on both sides, still in row-vector form: z rows and columns change sign.</summary>
    private static Matrix4x4 Mirrored(in Matrix4x4 m)
    {
        var r = m;
        r.M13 = -m.M13;
        r.M23 = -m.M23;
        r.M43 = -m.M43;
        r.M31 = -m.M31;
        r.M32 = -m.M32;
        r.M34 = -m.M34;
        return r;
    }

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
