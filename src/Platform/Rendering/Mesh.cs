using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// Triangle geometry shared by renderers and mesh colliders. Front faces wind clockwise seen from the front
/// (left-handed world), so a face normal is Cross(b - a, c - a). Arrays are held, not copied: after editing one in
/// place call <see cref="MarkModified"/> (or assign it again) so <see cref="Version"/> grows and GPU copies refresh.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[] _triangles = [];
    private BoneWeight[] _boneWeights = [];
    private Matrix4x4[] _bindPoses = [];
    private Bounds _bounds;

    public Mesh(string name = "Mesh") => Name = name;

    /// <summary>A deep copy with its own arrays.</summary>
    public Mesh(Mesh source)
    {
        Name = source.Name;
        _vertices = (Vector3[])source._vertices.Clone();
        _normals = (Vector3[])source._normals.Clone();
        _uv = (Vector2[])source._uv.Clone();
        _colors = (Color[])source._colors.Clone();
        _triangles = (int[])source._triangles.Clone();
        _boneWeights = (BoneWeight[])source._boneWeights.Clone();
        _bindPoses = (Matrix4x4[])source._bindPoses.Clone();
        _bounds = source._bounds;
    }

    public string Name { get; set; }

    /// <summary>
    /// A coarser stand-in for far copies: drawn instead of this mesh where its bounds cover less than
    /// <see cref="LodScreenHeight"/> of the screen's height. None by default.
    /// </summary>
    public Mesh? Lod { get; set; }

    /// <summary>Fraction of the screen's height below which <see cref="Lod"/> is drawn.</summary>
    public float LodScreenHeight { get; set; } = 0.04f;

    /// <summary>Grows on every change; a renderer compares it with the version it uploaded.</summary>
    public int Version { get; private set; }

    public int VertexCount => _vertices.Length;

    /// <summary>Setting vertices also recomputes the bounds.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            RecalculateBounds();
        }
    }

    public Vector3[] Normals { get => _normals; set { _normals = value ?? []; Version++; } }
    public Vector2[] Uv { get => _uv; set { _uv = value ?? []; Version++; } }

    /// <summary>Per-vertex colours; empty means white.</summary>
    public Color[] Colors { get => _colors; set { _colors = value ?? []; Version++; } }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            var tris = value ?? [];
            if (tris.Length % 3 != 0) throw new ArgumentException($"Mesh \"{Name}\": triangle index count {tris.Length} is not a multiple of 3.");
            _triangles = tris;
            Version++;
        }
    }

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Bone influences per vertex, for skinning; empty for rigid meshes.</summary>
    public BoneWeight[] BoneWeights { get => _boneWeights; set { _boneWeights = value ?? []; Version++; } }

    /// <summary>Per bone, the inverse of the bone's pose relative to the mesh at bind time (mesh space to bone space).</summary>
    public Matrix4x4[] BindPoses { get => _bindPoses; set { _bindPoses = value ?? []; Version++; } }

    public Bounds Bounds { get => _bounds; set { _bounds = value; Version++; } }

    public bool IsSkinned => _boneWeights.Length > 0 && _bindPoses.Length > 0;

    /// <summary>Tells renderers the arrays were edited in place.</summary>
    public void MarkModified() => Version++;

    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _colors = [];
        _triangles = [];
        _boneWeights = [];
        _bindPoses = [];
        _bounds = default;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            _bounds = default;
        }
        else
        {
            var min = _vertices[0];
            var max = min;
            for (var i = 1; i < _vertices.Length; i++)
            {
                min = Vector3.Min(min, _vertices[i]);
                max = Vector3.Max(max, _vertices[i]);
            }
            _bounds = Bounds.FromMinMax(min, max);
        }
        Version++;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var normals = _normals.Length == _vertices.Length ? _normals : new Vector3[_vertices.Length];
        Array.Clear(normals);
        for (var i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (var i = 0; i < normals.Length; i++)
        {
            var length = normals[i].Length();
            normals[i] = length > 1e-12f ? normals[i] / length : Vector3.UnitY;
        }
        _normals = normals;
        Version++;
    }

    public override string ToString() => $"Mesh \"{Name}\" ({VertexCount} vertices, {TriangleCount} triangles)";
}
