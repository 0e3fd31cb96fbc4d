using Jitter2.Collision.Shapes;

namespace SkyCrowd.Platform;

/// <summary>One triangle of a mesh collider, remembering its collider and the mesh triangle it came from.</summary>
internal sealed class MeshTriangleShape : TriangleShape
{
    public MeshTriangleShape(MeshCollider owner, TriangleMesh mesh, int index, int meshTriangle) : base(mesh, index)
    {
        Owner = owner;
        MeshTriangle = meshTriangle;
    }

    public MeshCollider Owner { get; }
    public int MeshTriangle { get; }
}
