using System.Numerics;

namespace SkyCrowd.Desktop;

/// <summary>
/// Every far figure drawn through one impostor mesh and material: each copy's part matrices, copy after copy (three rows
/// of each part's affine matrix), as the impostor program takes them. Kept and written over from frame to frame.
/// </summary>
internal sealed class ImpostorBatch
{
    private Vector4[] _rows;

    public ImpostorBatch(Platform.Mesh mesh, Platform.Material material, int boneCount)
    {
        Mesh = mesh;
        Material = material;
        BoneCount = boneCount;
        _rows = new Vector4[16 * 3 * boneCount];
    }

    public Platform.Mesh Mesh { get; }
    public Platform.Material Material { get; }
    public int BoneCount { get; }
    public int Count { get; private set; }

    /// <summary>The camera pass this batch was last filled in; a new pass starts it empty.</summary>
    public long LastUsed { get; set; } = -1;

    /// <summary>Each copy's part matrices in raylib's space (column vectors), three rows each: the fourth is always 0, 0, 0, 1.</summary>
    public Vector4[] Rows => _rows;

    public void Clear() => Count = 0;

    /// <summary>Adds one copy posed by <paramref name="parts"/>' world matrices (ours, row vectors).</summary>
    public void Add(Platform.MeshRenderer[] parts)
    {
        var start = Count * BoneCount * 3;
        if (start + BoneCount * 3 > _rows.Length) Array.Resize(ref _rows, _rows.Length * 2);
        for (var i = 0; i < parts.Length; i++)
        {
            var m = RayConvert.Transform(parts[i].Transform.LocalToWorldMatrix);
            _rows[start++] = new Vector4(m.M11, m.M12, m.M13, m.M14);
            _rows[start++] = new Vector4(m.M21, m.M22, m.M23, m.M24);
            _rows[start++] = new Vector4(m.M31, m.M32, m.M33, m.M34);
        }
        Count++;
    }
}
