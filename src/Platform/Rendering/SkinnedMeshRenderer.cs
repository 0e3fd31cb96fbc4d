using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// Draws a mesh deformed by a skeleton: vertex i follows the bones of <c>SharedMesh.BoneWeights[i]</c>. Bone j moves a
/// vertex by <c>BindPoses[j] * Bones[j].LocalToWorldMatrix</c> (row vectors), taking it from the mesh's bind space to the world.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? _sharedMesh;
    private Transform?[] _bones = [];
    private Transform? _rootBone;

    public Mesh? SharedMesh { get => _sharedMesh; set => _sharedMesh = value; }

    /// <summary>The skeleton, indexed like the mesh's bind poses; a copy of the array.</summary>
    public Transform?[] Bones
    {
        get => (Transform?[])_bones.Clone();
        set => _bones = (Transform?[])(value ?? []).Clone();
    }

    public int BoneCount => _bones.Length;

    public Transform? GetBone(int index) => _bones[index];

    /// <summary>The bone the bounds follow; the renderer's own transform when unset.</summary>
    public Transform? RootBone { get => _rootBone; set => _rootBone = value; }

    public Matrix4x4[] BindPoses => _sharedMesh?.BindPoses ?? [];

    public override Bounds LocalBounds => _sharedMesh?.Bounds ?? default;

    protected override Transform BoundsSpace => _rootBone != null && _rootBone.IsAlive ? _rootBone : Transform;

    /// <summary>
    /// Fills <paramref name="into"/> (one per bone) with the matrices that take a bind-pose vertex into this renderer's
    /// local space. A missing bone leaves its vertices in the bind pose.
    /// </summary>
    public void ComputeSkinMatrices(Span<Matrix4x4> into)
    {
        var bindPoses = BindPoses;
        var worldToLocal = Transform.WorldToLocalMatrix;
        for (var i = 0; i < into.Length; i++)
        {
            var bone = i < _bones.Length ? _bones[i] : null;
            into[i] = bone != null && bone.IsAlive && i < bindPoses.Length
                ? bindPoses[i] * bone.LocalToWorldMatrix * worldToLocal
                : Matrix4x4.Identity;
        }
    }

    /// <summary>Writes the current deformed shape into <paramref name="target"/>, in this renderer's local space.</summary>
    public void BakeMesh(Mesh target)
    {
        var mesh = _sharedMesh;
        if (mesh == null)
        {
            target.Clear();
            return;
        }
        var source = mesh.Vertices;
        var normals = mesh.Normals;
        var weights = mesh.BoneWeights;
        var skin = new Matrix4x4[Math.Max(mesh.BindPoses.Length, 1)];
        ComputeSkinMatrices(skin);

        var vertices = target.VertexCount == source.Length ? target.Vertices : new Vector3[source.Length];
        var outNormals = target.Normals.Length == normals.Length ? target.Normals : new Vector3[normals.Length];
        for (var i = 0; i < source.Length; i++)
        {
            var m = i < weights.Length ? weights[i].Blend(skin) : Matrix4x4.Identity;
            vertices[i] = Vector3.Transform(source[i], m);
            if (i < normals.Length) outNormals[i] = Vec3.Normalized(Vector3.TransformNormal(normals[i], m));
        }
        target.Name = mesh.Name;
        target.Vertices = vertices;
        target.Normals = outNormals;
        if (!ReferenceEquals(target.Triangles, mesh.Triangles)) target.Triangles = mesh.Triangles;
        if (!ReferenceEquals(target.Uv, mesh.Uv)) target.Uv = mesh.Uv;
        if (!ReferenceEquals(target.Colors, mesh.Colors)) target.Colors = mesh.Colors;
    }
}
