using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// Builds the meshes of the built-in shapes, centred on the origin: a cube of side 1, a sphere of diameter 1, a
/// capsule and a cylinder of height 2 and radius 0.5 along y, a 10 x 10 plane facing +y and a 1 x 1 quad facing -z.
/// </summary>
public static class PrimitiveMesh
{
    private const int Segments = 24;
    private const int Rings = 16;

    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(Segments, Rings),
        PrimitiveType.Capsule => Capsule(Segments, Rings),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), $"Unknown primitive {type}."),
    };

    private static Mesh Cube()
    {
        var b = new MeshBuilder();
        Vector3[] axes = [Vec3.Right, Vec3.Left, Vec3.Up, Vec3.Down, Vec3.Forward, Vec3.Back];
        foreach (var n in axes)
        {
            // Two directions spanning the face, chosen so (u, v) reads upright when the face is looked at.
            var v = MathF.Abs(n.Y) > 0.5f ? Vec3.Forward : Vec3.Up;
            var u = Vector3.Cross(v, n);
            var centre = n * 0.5f;
            var i0 = b.Add(centre - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            var i1 = b.Add(centre + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            var i2 = b.Add(centre + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            var i3 = b.Add(centre - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.ToMesh("Cube");
    }

    /// <summary>
    /// The sphere of diameter 1 with about <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole:
    /// segments are rounded up to a multiple of 4 and rings to an even count (at least 4 and 2), so the shape still
    /// reaches its full size along every axis.
    /// </summary>
    public static Mesh Sphere(int segments, int rings) => RoundShape("Sphere", 0f, AroundCount(segments), PoleCount(rings));

    /// <summary>The capsule of height 2 and radius 0.5 with about <paramref name="segments"/> around and <paramref name="rings"/> over its two caps, rounded as for <see cref="Sphere"/>.</summary>
    public static Mesh Capsule(int segments, int rings) => RoundShape("Capsule", 0.5f, AroundCount(segments), PoleCount(rings));

    /// <summary>
    /// The cube of size 1 on its eight corners alone, each corner's normal pointing out through it: the fewest vertices a
    /// solid can have and still be lit from every side, for stand-ins a few pixels across.
    /// </summary>
    public static Mesh Corners()
    {
        var b = new MeshBuilder();
        for (var i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            b.Add(p, Vector3.Normalize(p), new Vector2(0.5f, 0.5f));
        }
        // The six faces by their corner indices, each turned so that its face normal points out of the cube.
        int[][] faces = [[0, 1, 3, 2], [4, 6, 7, 5], [0, 4, 5, 1], [2, 3, 7, 6], [0, 2, 6, 4], [1, 5, 7, 3]];
        foreach (var face in faces)
        {
            var corner = (int k) => new Vector3((face[k] & 1) == 0 ? -0.5f : 0.5f, (face[k] & 2) == 0 ? -0.5f : 0.5f, (face[k] & 4) == 0 ? -0.5f : 0.5f);
            var outward = Vector3.Dot(Vector3.Cross(corner(1) - corner(0), corner(2) - corner(0)), corner(0) + corner(2)) > 0f;
            if (outward) b.Quad(face[0], face[1], face[2], face[3]);
            else b.Quad(face[3], face[2], face[1], face[0]);
        }
        return b.ToMesh("Corners");
    }

    /// <summary>
    /// A wedge of size 1 on four corners: an edge along x across the top and one along z across the bottom, so it is as
    /// wide as the cube at one end seen from the front or back and at the other seen from a side. The fewest vertices of
    /// any solid, for limbs a pixel or two across.
    /// </summary>
    public static Mesh Wedge()
    {
        var b = new MeshBuilder();
        Vector3[] corners = [new(-0.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f), new(0f, -0.5f, -0.5f), new(0f, -0.5f, 0.5f)];
        foreach (var p in corners) b.Add(p, Vector3.Normalize(p), new Vector2(0.5f, 0.5f));
        // Each face leaves out one corner; wound so that its normal points away from the corner it leaves out.
        for (var left = 0; left < 4; left++)
        {
            int a = (left + 1) % 4, c = (left + 2) % 4, d = (left + 3) % 4;
            var face = Vector3.Cross(corners[c] - corners[a], corners[d] - corners[a]);
            if (Vector3.Dot(face, corners[a] - corners[left]) > 0f) b.Triangle(a, c, d);
            else b.Triangle(a, d, c);
        }
        return b.ToMesh("Wedge");
    }

    private static int AroundCount(int segments) => Math.Max((segments + 3) / 4 * 4, 4);

    private static int PoleCount(int rings) => Math.Max(rings + (rings & 1), 2);

    /// <summary>A sphere of radius 0.5 whose two halves are pulled apart by <paramref name="halfStretch"/> along y (a capsule when not 0).</summary>
    private static Mesh RoundShape(string name, float halfStretch, int segments, int rings)
    {
        var b = new MeshBuilder();
        const float r = 0.5f;
        // Ring 0 is the top pole; a stretched shape repeats the equator so the straight part joins both halves.
        var ringCount = halfStretch > 0f ? rings + 2 : rings + 1;
        var totalHeight = 2f * (r + halfStretch);
        var rows = new int[ringCount];
        for (var ring = 0; ring < ringCount; ring++)
        {
            var lat = halfStretch > 0f
                ? (ring <= rings / 2 ? ring : ring - 1) * MathF.PI / rings
                : ring * MathF.PI / rings;
            var offset = halfStretch > 0f ? (ring <= rings / 2 ? halfStretch : -halfStretch) : 0f;
            var y = MathF.Cos(lat);
            var radial = MathF.Sin(lat);
            rows[ring] = -1;
            for (var seg = 0; seg <= segments; seg++)
            {
                var lon = seg * 2f * MathF.PI / segments;
                var n = new Vector3(radial * MathF.Sin(lon), y, radial * MathF.Cos(lon));
                var p = n * r + new Vector3(0, offset, 0);
                var index = b.Add(p, n, new Vector2((float)seg / segments, (p.Y + totalHeight / 2f) / totalHeight));
                if (seg == 0) rows[ring] = index;
            }
        }
        for (var ring = 0; ring + 1 < ringCount; ring++)
            for (var seg = 0; seg < segments; seg++)
            {
                int a = rows[ring] + seg, c = rows[ring + 1] + seg;
                b.Quad(a, a + 1, c + 1, c);
            }
        return b.ToMesh(name);
    }

    private static Mesh Cylinder()
    {
        var b = new MeshBuilder();
        const float r = 0.5f, half = 1f;
        var top = new int[Segments + 1];
        var bottom = new int[Segments + 1];
        for (var seg = 0; seg <= Segments; seg++)
        {
            var lon = seg * 2f * MathF.PI / Segments;
            var n = new Vector3(MathF.Sin(lon), 0, MathF.Cos(lon));
            var u = (float)seg / Segments;
            top[seg] = b.Add(n * r + new Vector3(0, half, 0), n, new Vector2(u, 1));
            bottom[seg] = b.Add(n * r - new Vector3(0, half, 0), n, new Vector2(u, 0));
        }
        for (var seg = 0; seg < Segments; seg++) b.Quad(top[seg], top[seg + 1], bottom[seg + 1], bottom[seg]);

        foreach (var sign in (ReadOnlySpan<float>)[1f, -1f])
        {
            var n = new Vector3(0, sign, 0);
            var centre = b.Add(n * half, n, new Vector2(0.5f, 0.5f));
            var first = -1;
            for (var seg = 0; seg <= Segments; seg++)
            {
                var lon = seg * 2f * MathF.PI / Segments;
                var dir = new Vector3(MathF.Sin(lon), 0, MathF.Cos(lon));
                var i = b.Add(dir * r + n * half, n, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
                if (seg == 0) first = i;
            }
            for (var seg = 0; seg < Segments; seg++) b.Triangle(centre, first + seg, first + seg + 1);
        }
        return b.ToMesh("Cylinder");
    }

    private static Mesh Plane()
    {
        var b = new MeshBuilder();
        const int cells = 10;
        for (var z = 0; z <= cells; z++)
            for (var x = 0; x <= cells; x++)
                b.Add(new Vector3(x - 5f, 0, z - 5f), Vec3.Up, new Vector2((float)x / cells, (float)z / cells));
        for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
            {
                var i = z * (cells + 1) + x;
                b.Quad(i, i + 1, i + cells + 2, i + cells + 1);
            }
        return b.ToMesh("Plane");
    }

    private static Mesh Quad()
    {
        var b = new MeshBuilder();
        var n = Vec3.Back;
        var i0 = b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        var i1 = b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        var i2 = b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        var i3 = b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.Quad(i0, i1, i2, i3);
        return b.ToMesh("Quad");
    }
}
