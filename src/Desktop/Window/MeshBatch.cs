using System.Numerics;

namespace SkyCrowd.Desktop;

/// <summary>
/// Every visible copy of one mesh with one material in the camera being drawn: one instanced draw for all of them,
/// so a crowd of a thousand costs what a crowd of two does.
/// </summary>
internal sealed class MeshBatch
{
    private Matrix4x4[] _transforms = new Matrix4x4[16];

    public MeshBatch(Platform.Mesh mesh, Platform.Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Platform.Mesh Mesh { get; }
    public Platform.Material Material { get; }
    public int Count { get; private set; }

    /// <summary>The camera pass this group was last filled in; a new pass starts it empty.</summary>
    public long LastUsed { get; set; } = -1;

    /// <summary>Nearest squared distance from the camera, for drawing see-through batches back to front.</summary>
    public float Distance { get; private set; }

    /// <summary>Whether any copy has a mirroring transform, which turns its faces inside out.</summary>
    public bool Mirrored { get; private set; }

    public Matrix4x4[] Transforms => _transforms;

    public void Clear()
    {
        Count = 0;
        Distance = float.MaxValue;
        Mirrored = false;
    }

    /// <summary>Adds one copy: its transform already in raylib's form, its squared distance and whether it mirrors.</summary>
    public void Add(in Matrix4x4 transform, float distance, bool mirrored)
    {
        if (Count == _transforms.Length) Array.Resize(ref _transforms, Count * 2);
        _transforms[Count++] = transform;
        if (distance < Distance) Distance = distance;
        Mirrored |= mirrored;
    }
}
