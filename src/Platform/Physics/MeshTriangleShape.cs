using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SkyCrowd.Platform;

/// <summary>One triangle of a mesh collider, remembering its collider and the mesh triangle it came from.</summary>
internal sealed class MeshTriangleShape : TriangleShape
{
    /// <summary>How far outside its edges (in barycentric terms) a ray still meets the triangle, so rays along a shared edge hit.</summary>
    private const float EdgeTolerance = 1e-5f;

    public MeshTriangleShape(MeshCollider owner, TriangleMesh mesh, int index, int meshTriangle) : base(mesh, index)
    {
        Owner = owner;
        MeshTriangle = meshTriangle;
    }

    public MeshCollider Owner { get; }
    public int MeshTriangle { get; }

    /// <summary>A one-sided ray test (from the front face only) that counts the edges as inside.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        ref readonly var triangle = ref Mesh.Indices[Index];
        var vertices = Mesh.Vertices;
        Vector3 a = vertices[triangle.IndexA], b = vertices[triangle.IndexB], c = vertices[triangle.IndexC];
        Vector3 o = origin, d = direction;
        var n = Vector3.Cross(b - a, c - a);
        Vector3 front = triangle.Normal;
        if (Vector3.Dot(n, front) < 0f) n = -n;
        var facing = Vector3.Dot(d, n);
        if (facing >= 0f) return false;
        var t = Vector3.Dot(a - o, n) / facing;
        if (t < 0f) return false;
        var p = o + d * t;
        var tolerance = -EdgeTolerance * n.LengthSquared();
        if (Vector3.Dot(Vector3.Cross(b - a, p - a), n) < tolerance
            || Vector3.Dot(Vector3.Cross(c - b, p - b), n) < tolerance
            || Vector3.Dot(Vector3.Cross(a - c, p - c), n) < tolerance)
            return false;
        normal = Vector3.Normalize(n);
        lambda = t;
        return true;
    }
}
