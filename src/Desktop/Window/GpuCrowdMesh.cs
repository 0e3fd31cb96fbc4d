using System.Numerics;
using Raylib_cs;

namespace SkyCrowd.Desktop;

/// <summary>
/// Every far copy of one impostor in shared device buffers: copy after copy of the impostor's vertices, posed here by
/// each copy's part matrices, drawn by the plain lit program in one draw per buffer. The software renderer runs a vertex
/// program that fetches a matrix per vertex several times slower than this loop poses the vertex, and what it draws is
/// tiny on screen, so the fewest device operations per vertex win. The buffers are kept, and only grow.
/// </summary>
/// <remarks>
/// Each buffer holds as many copies as 16-bit indices reach; a crowd larger than that spreads over several.
/// </remarks>
internal sealed unsafe class GpuCrowdMesh : IGpuResource
{
    /// <summary>Vertices one buffer takes; an impostor larger than this is not drawn this way.</summary>
    public const int MaxVertices = ushort.MaxValue;

    private readonly Vector3[] _vertices;
    private readonly Vector3[] _normals;
    private readonly (int Start, int End)[] _bones;
    private readonly Platform.Mesh _source;
    private readonly List<Raylib_cs.Mesh> _chunks = new();

    /// <summary>Prepares <paramref name="source"/>, an impostor mesh (vertices grouped by part), in raylib's space.</summary>
    public GpuCrowdMesh(Platform.Mesh source, int boneCount)
    {
        _source = source;
        var vertices = source.Vertices;
        var normals = source.Normals;
        var weights = source.BoneWeights;
        _vertices = new Vector3[vertices.Length];
        _normals = new Vector3[vertices.Length];
        for (var v = 0; v < vertices.Length; v++)
        {
            _vertices[v] = RayConvert.Point(vertices[v]);
            _normals[v] = RayConvert.Point(v < normals.Length ? normals[v] : Vector3.UnitY);
        }
        _bones = new (int, int)[boneCount];
        for (var bone = 0; bone < boneCount; bone++)
        {
            var start = Array.FindIndex(weights, w => w.BoneIndex0 == bone);
            var end = Array.FindLastIndex(weights, w => w.BoneIndex0 == bone);
            _bones[bone] = start < 0 ? (0, 0) : (start, end + 1);
        }
        CopiesPerChunk = Math.Max(1, MaxVertices / Math.Max(1, vertices.Length));
    }

    public long LastUsed { get; set; }

    /// <summary>How many copies one buffer (one draw) holds.</summary>
    public int CopiesPerChunk { get; }

    /// <summary>
    /// Poses <paramref name="copies"/> copies, starting at copy <paramref name="first"/> of <paramref name="rows"/> (three
    /// rows of each part's matrix per part, see <see cref="ImpostorBatch"/>), into buffer <paramref name="chunk"/>, and
    /// returns that buffer ready to draw.
    /// </summary>
    public Raylib_cs.Mesh Pose(int chunk, ReadOnlySpan<Vector4> rows, int first, int copies)
    {
        while (_chunks.Count <= chunk) _chunks.Add(NewChunk());
        var mesh = _chunks[chunk];
        var count = _vertices.Length;
        var positions = (Vector3*)mesh.Vertices;
        var normals = (Vector3*)mesh.Normals;
        var bones = _bones.Length;
        for (var copy = 0; copy < copies; copy++)
        {
            var at = copy * count;
            var row = (first + copy) * bones * 3;
            for (var bone = 0; bone < bones; bone++, row += 3)
            {
                var x = rows[row];
                var y = rows[row + 1];
                var z = rows[row + 2];
                var (start, end) = _bones[bone];
                for (var v = start; v < end; v++)
                {
                    var p = _vertices[v];
                    var n = _normals[v];
                    positions[at + v] = new Vector3(
                        x.X * p.X + x.Y * p.Y + x.Z * p.Z + x.W,
                        y.X * p.X + y.Y * p.Y + y.Z * p.Z + y.W,
                        z.X * p.X + z.Y * p.Y + z.Z * p.Z + z.W);
                    normals[at + v] = new Vector3(x.X * n.X + x.Y * n.Y + x.Z * n.Z, y.X * n.X + y.Y * n.Y + y.Z * n.Z,
                        z.X * n.X + z.Y * n.Y + z.Z * n.Z);
                }
            }
        }
        var bytes = copies * count * sizeof(Vector3);
        Raylib.UpdateMeshBuffer(mesh, 0, positions, bytes, 0);
        Raylib.UpdateMeshBuffer(mesh, 2, normals, bytes, 0);
        mesh.TriangleCount = copies * _source.TriangleCount;
        return mesh;
    }

    /// <summary>A buffer of <see cref="CopiesPerChunk"/> copies: texture coordinates, colours and indices written once.</summary>
    private Raylib_cs.Mesh NewChunk()
    {
        var copies = CopiesPerChunk;
        var count = _vertices.Length;
        var triangles = _source.Triangles;
        var uv = _source.Uv;
        var colors = _source.Colors;
        var mesh = new Raylib_cs.Mesh(copies * count, copies * triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        for (var copy = 0; copy < copies; copy++)
        {
            var at = copy * count;
            for (var v = 0; v < count; v++)
            {
                var t = v < uv.Length ? uv[v] : Vector2.Zero;
                mesh.TexCoords[(at + v) * 2] = t.X;
                mesh.TexCoords[(at + v) * 2 + 1] = t.Y;
                var (r, g, b, a) = (v < colors.Length ? colors[v] : Platform.Color.White).ToBytes();
                mesh.Colors[(at + v) * 4] = r;
                mesh.Colors[(at + v) * 4 + 1] = g;
                mesh.Colors[(at + v) * 4 + 2] = b;
                mesh.Colors[(at + v) * 4 + 3] = a;
            }
            for (var i = 0; i < triangles.Length; i++) mesh.Indices[copy * triangles.Length + i] = (ushort)(at + triangles[i]);
        }
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in _chunks) Raylib.UnloadMesh(mesh);
        _chunks.Clear();
    }
}
