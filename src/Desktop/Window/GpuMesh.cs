using System.Numerics;
using Raylib_cs;
using SkyCrowd.Platform;

namespace SkyCrowd.Desktop;

/// <summary>
/// One of our meshes on the graphics device, mirrored into raylib's coordinates. Indexed while it has at most 65,535
/// vertices (raylib's index type), otherwise unrolled into plain triangles. A skinned copy keeps its buffers dynamic so
/// each frame's pose can be written over the uploaded one.
/// </summary>
internal sealed unsafe class GpuMesh : IGpuResource
{
    private const int MaxIndexedVertices = ushort.MaxValue;
    private Raylib_cs.Mesh _mesh;
    private bool _uploaded;
    private int[] _corner = [];

    public GpuMesh(bool dynamic) => Dynamic = dynamic;

    public bool Dynamic { get; }

    /// <summary>The version of our mesh last uploaded; -1 before the first upload.</summary>
    public int Version { get; private set; } = -1;

    /// <summary>The frame this mesh was last drawn in, so meshes nobody draws any more can be freed.</summary>
    public long LastUsed { get; set; }

    public bool IsEmpty => !_uploaded || _mesh.VertexCount == 0;

    public ref Raylib_cs.Mesh Mesh => ref _mesh;

    /// <summary>Uploads <paramref name="source"/> again when it changed since the last upload.</summary>
    public void Sync(Platform.Mesh source)
    {
        if (source.Version == Version && _uploaded) return;
        Free();
        Version = source.Version;
        var vertices = source.Vertices;
        var triangles = source.Triangles;
        if (vertices.Length == 0 || triangles.Length == 0) return;

        var indexed = vertices.Length <= MaxIndexedVertices;
        var count = indexed ? vertices.Length : triangles.Length;
        _corner = new int[count];
        for (var i = 0; i < count; i++) _corner[i] = indexed ? i : triangles[i];

        _mesh = new Raylib_cs.Mesh(count, triangles.Length / 3);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocTexCoords();
        if (source.Colors.Length == vertices.Length) _mesh.AllocColors();
        var weights = source.BoneWeights;
        // An impostor's vertices name their part here, for the program that poses them on the device.
        if (weights.Length == vertices.Length) _mesh.AllocTexCoords2();
        if (indexed)
        {
            _mesh.AllocIndices();
            for (var i = 0; i < triangles.Length; i++) _mesh.Indices[i] = (ushort)triangles[i];
        }
        WriteShape(vertices, source.Normals);
        var uv = source.Uv;
        var colors = source.Colors;
        for (var i = 0; i < count; i++)
        {
            var v = _corner[i];
            var t = v < uv.Length ? uv[v] : Vector2.Zero;
            _mesh.TexCoords[i * 2] = t.X;
            _mesh.TexCoords[i * 2 + 1] = t.Y;
            if (_mesh.TexCoords2 != null)
            {
                _mesh.TexCoords2[i * 2] = weights[v].BoneIndex0;
                _mesh.TexCoords2[i * 2 + 1] = 0f;
            }
            if (_mesh.Colors == null) continue;
            var (r, g, b, a) = colors[v].ToBytes();
            _mesh.Colors[i * 4] = r;
            _mesh.Colors[i * 4 + 1] = g;
            _mesh.Colors[i * 4 + 2] = b;
            _mesh.Colors[i * 4 + 3] = a;
        }
        Raylib.UploadMesh(ref _mesh, Dynamic);
        _uploaded = true;
    }

    /// <summary>Writes a new pose (same topology) into the uploaded buffers.</summary>
    public void UpdateShape(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals)
    {
        if (IsEmpty) return;
        WriteShape(vertices, normals);
        var bytes = _mesh.VertexCount * 3 * sizeof(float);
        Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, bytes, 0);
        Raylib.UpdateMeshBuffer(_mesh, 2, _mesh.Normals, bytes, 0);
    }

    private void WriteShape(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals)
    {
        for (var i = 0; i < _corner.Length; i++)
        {
            var v = _corner[i];
            var p = vertices[v];
            var n = v < normals.Length ? normals[v] : Vector3.UnitY;
            _mesh.Vertices[i * 3] = p.X;
            _mesh.Vertices[i * 3 + 1] = p.Y;
            _mesh.Vertices[i * 3 + 2] = -p.Z;
            _mesh.Normals[i * 3] = n.X;
            _mesh.Normals[i * 3 + 1] = n.Y;
            _mesh.Normals[i * 3 + 2] = -n.Z;
        }
    }

    private void Free()
    {
        if (!_uploaded) return;
        Raylib.UnloadMesh(_mesh);
        _mesh = default;
        _uploaded = false;
    }

    public void Dispose() => Free();
}
