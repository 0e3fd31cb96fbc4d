using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SkyCrowd.Platform;

/// <summary>
/// The triangles of a <see cref="Mesh"/> as a collider. Triangles are one-sided for ray casts (a ray meets a face
/// from its front), and a hit reports the mesh texture coordinate there. Meant for static and kinematic geometry: on
/// a dynamic body it collides but adds no mass. Assign the mesh again after editing its arrays in place.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    [NonSerialized] private Vector3[] _placedVertices = [];

    public Mesh? Mesh
    {
        get => _mesh;
        set { _mesh = value; OnGeometryChanged(); }
    }

    public override Bounds Bounds
    {
        get
        {
            var vertices = _mesh?.Vertices;
            if (vertices == null || vertices.Length == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var m = Transform.LocalToWorldMatrix;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in vertices)
            {
                var w = Vector3.Transform(v, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>The nearest point of the mesh's world bounds; a mesh is not treated as a solid.</summary>
    public override Vector3 ClosestPoint(Vector3 position) => Bounds.ClosestPoint(position);

    internal override void CreateShapes(in ShapePose pose, List<RigidBodyShape> into)
    {
        _placedVertices = [];
        if (_mesh == null) return;
        var vertices = _mesh.Vertices;
        var triangles = _mesh.Triangles;
        var placed = new Vector3[vertices.Length];
        for (var i = 0; i < vertices.Length; i++) placed[i] = pose.Apply(vertices[i]);

        // Degenerate and malformed triangles are left out here, so Jitter keeps every triangle handed to it and
        // its triangle order maps back to the mesh through `source`.
        var indices = new List<int>(triangles.Length);
        var source = new List<int>(triangles.Length / 3);
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= (uint)placed.Length || (uint)b >= (uint)placed.Length || (uint)c >= (uint)placed.Length) continue;
            if (Vector3.Cross(placed[b] - placed[a], placed[c] - placed[a]).LengthSquared() < 1e-14f) continue;
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
            source.Add(t / 3);
        }
        if (source.Count == 0) return;

        var mesh = new TriangleMesh(MemoryMarshal.Cast<Vector3, JVector>(placed.AsSpan()), CollectionsMarshal.AsSpan(indices));
        for (var i = 0; i < mesh.Indices.Length; i++) into.Add(new MeshTriangleShape(this, mesh, i, source[i]));
        _placedVertices = placed;
    }

    internal override Vector2 TextureCoordAt(RigidBodyShape shape, Vector3 worldPoint)
    {
        if (shape is not MeshTriangleShape triangle || _mesh == null || shape.RigidBody == null) return Vector2.Zero;
        var uv = _mesh.Uv;
        var triangles = _mesh.Triangles;
        var first = triangle.MeshTriangle * 3;
        if (first + 2 >= triangles.Length) return Vector2.Zero;
        int ia = triangles[first], ib = triangles[first + 1], ic = triangles[first + 2];
        if (ia >= uv.Length || ib >= uv.Length || ic >= uv.Length || ia >= _placedVertices.Length || ib >= _placedVertices.Length || ic >= _placedVertices.Length)
            return Vector2.Zero;

        var body = shape.RigidBody;
        Vector3 bodyPosition = body.Position;
        Quaternion bodyRotation = body.Orientation;
        var p = Vector3.Transform(worldPoint - bodyPosition, Quaternion.Conjugate(bodyRotation));
        var (u, v, w) = Barycentric(p, _placedVertices[ia], _placedVertices[ib], _placedVertices[ic]);
        return uv[ia] * u + uv[ib] * v + uv[ic] * w;
    }

    private static (float U, float V, float W) Barycentric(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d00 = Vector3.Dot(ab, ab), d01 = Vector3.Dot(ab, ac), d11 = Vector3.Dot(ac, ac);
        float d20 = Vector3.Dot(ap, ab), d21 = Vector3.Dot(ap, ac);
        var denominator = d00 * d11 - d01 * d01;
        if (MathF.Abs(denominator) < 1e-20f) return (1f, 0f, 0f);
        var v = (d11 * d20 - d01 * d21) / denominator;
        var w = (d00 * d21 - d01 * d20) / denominator;
        return (1f - v - w, v, w);
    }
}
