using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// Draws a figure made of several part renderers, where it is small on screen, as one merged mesh in one copy: each
/// vertex of the merged mesh follows its own part, so the figure keeps its pose, while a far crowd costs one copy per
/// figure instead of one per part. The merged meshes are built once from the parts' stand-ins and shared by every copy.
/// </summary>
/// <remarks>
/// Level k merges each part's (k + 1)-th stand-in along its <see cref="Mesh.Lod"/> chain (its coarsest where the chain is
/// shorter), and takes over where every part already draws that stand-in, so a switch changes no shape. In a merged mesh,
/// bone i of a vertex is <see cref="Parts"/>[i] and the vertex sits in that part's own space; vertex colours carry the
/// parts' material colours, and <see cref="Material"/> carries the figure's one texture (the first part's that has one).
/// Parts with another texture or none are mapped onto the texture's whitest texel.
/// </remarks>
public sealed class Impostor : Component
{
    /// <summary>A part's box on screen grows as the part turns; switching a little later keeps every part on its stand-in.</summary>
    private const float SwitchMargin = 0.9f;

    private MeshRenderer[] _parts = [];
    private Level[] _levels = [];

    /// <summary>
    /// One merged mesh and the fraction of the screen's height, covered by the diagonal of <see cref="LocalBounds"/>, below
    /// which it is drawn.
    /// </summary>
    public readonly record struct Level(Mesh Mesh, float ScreenHeight);

    /// <summary>The renderers the merged meshes stand in for, in bone order.</summary>
    public MeshRenderer[] Parts => _parts;

    /// <summary>The merged meshes, finest first, each switching at a smaller screen height; none until <see cref="Merge"/>.</summary>
    public IReadOnlyList<Level> Levels => _levels;

    public Material? Material { get; private set; }

    /// <summary>Where the figure can reach, in this object's space: every part turned any way about its joint.</summary>
    public Bounds LocalBounds { get; private set; }

    /// <summary>The figure's reach in world space.</summary>
    public Bounds Bounds => Renderer.TransformBounds(LocalBounds, Transform.LocalToWorldMatrix);

    /// <summary>
    /// Builds the merged meshes, their material and switch heights from <paramref name="parts"/> as they are posed now.
    /// With an <paramref name="outline"/>, a last level follows where part i draws <paramref name="outline"/>[i] (nothing
    /// where null, its neighbours' shapes covering it), below <paramref name="outlineShare"/> of the coarsest stand-ins'
    /// switch height: a figure a few pixels tall keeps its moving parts on fewer corners.
    /// </summary>
    public void Merge(MeshRenderer[] parts, Mesh?[]? outline = null, float outlineShare = 0.5f)
    {
        if (parts.Length == 0) throw new ArgumentException("An impostor needs at least one part.", nameof(parts));
        if (outline != null && outline.Length != parts.Length)
            throw new ArgumentException("An outline has one shape per part.", nameof(outline));
        if (outline != null && outlineShare is not (> 0f and < 1f))
            throw new ArgumentOutOfRangeException(nameof(outlineShare), "An outline takes over below the coarsest stand-ins.");
        foreach (var part in parts)
            if (part.Transform == Transform || !part.Transform.IsChildOf(Transform))
                throw new ArgumentException($"Part '{part.SceneObject.Name}' does not lie below '{SceneObject.Name}'.", nameof(parts));
        var meshes = new Mesh?[parts.Length];
        var toFigure = new Matrix4x4[parts.Length];
        var toLocal = Transform.WorldToLocalMatrix;
        var bounds = default(Bounds);
        var depth = 0;
        var first = true;
        for (var i = 0; i < parts.Length; i++)
        {
            meshes[i] = parts[i].SceneObject.GetComponent<MeshFilter>()?.SharedMesh;
            toFigure[i] = parts[i].Transform.LocalToWorldMatrix * toLocal;
            if (meshes[i] == null) continue;
            var reach = Reach(meshes[i]!.Bounds, toFigure[i]);
            if (first) bounds = reach;
            else bounds.Encapsulate(reach);
            first = false;
            depth = Math.Max(depth, Depth(meshes[i]!));
        }
        var texture = FirstTexture(parts);
        var blank = texture is Texture2D pixels ? WhitestTexel(pixels) : Vector2.Zero;
        var levels = new Level[outline == null || depth == 0 ? depth : depth + 1];
        for (var level = 0; level < depth; level++)
        {
            var switchHeight = float.MaxValue;
            for (var i = 0; i < parts.Length; i++)
            {
                if (meshes[i] is not { } mesh || Depth(mesh) <= level) continue;
                var switching = StandIn(mesh, level);
                var size = Renderer.TransformBounds(mesh.Bounds, toFigure[i]).Size.Length();
                switchHeight = MathF.Min(switchHeight, SwitchMargin * switching.LodScreenHeight / MathF.Max(size, 1e-4f));
            }
            var shapes = meshes.Select(mesh => mesh == null ? null : StandIn(mesh, level + 1)).ToArray();
            levels[level] = new Level(Merged(parts, shapes, $"{level + 1}", texture, blank, bounds), switchHeight * bounds.Size.Length());
        }
        if (levels.Length > depth)
            levels[depth] = new Level(Merged(parts, outline!, "outline", texture, blank, bounds), outlineShare * levels[depth - 1].ScreenHeight);
        _parts = (MeshRenderer[])parts.Clone();
        _levels = levels;
        LocalBounds = bounds;
        var look = parts[0].SharedMaterial;
        Material = look == null
            ? null
            : new Material(look) { Name = look.Name + " impostor", Color = Color.White, MainTexture = texture };
    }

    /// <summary>How many usable stand-ins follow <paramref name="mesh"/> along its chain.</summary>
    private static int Depth(Mesh mesh)
    {
        var depth = 0;
        for (var m = mesh.Lod; m is { VertexCount: > 0 }; m = m.Lod) depth++;
        return depth;
    }

    /// <summary>The <paramref name="steps"/>-th stand-in along the chain, or the coarsest there is.</summary>
    private static Mesh StandIn(Mesh mesh, int steps)
    {
        for (var i = 0; i < steps && mesh.Lod is { VertexCount: > 0 } lod; i++) mesh = lod;
        return mesh;
    }

    private Mesh Merged(MeshRenderer[] parts, Mesh?[] shapes, string name, Texture? texture, Vector2 blank, Bounds bounds)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var colors = new List<Color>();
        var bones = new List<BoneWeight>();
        var triangles = new List<int>();
        for (var bone = 0; bone < parts.Length; bone++)
        {
            if (shapes[bone] is not { } shape) continue;
            var material = parts[bone].SharedMaterial;
            var tint = material?.Color ?? Color.White;
            var textured = texture != null && ReferenceEquals(material?.MainTexture, texture);
            var offset = vertices.Count;
            for (var v = 0; v < shape.VertexCount; v++)
            {
                vertices.Add(shape.Vertices[v]);
                normals.Add(v < shape.Normals.Length ? shape.Normals[v] : Vector3.UnitY);
                uv.Add(textured && v < shape.Uv.Length ? shape.Uv[v] : blank);
                colors.Add(v < shape.Colors.Length ? shape.Colors[v] * tint : tint);
                bones.Add(BoneWeight.Single(bone));
            }
            foreach (var index in shape.Triangles) triangles.Add(offset + index);
        }
        var mesh = new Mesh($"{SceneObject.Name} impostor {name}")
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uv = uv.ToArray(),
            Colors = colors.ToArray(),
            BoneWeights = bones.ToArray(),
            Triangles = triangles.ToArray(),
        };
        // The shape is spread over the parts' spaces, so the merged mesh's own bounds say nothing; the figure's do.
        mesh.Bounds = bounds;
        return mesh;
    }

    /// <summary>The box around the sphere a part's shape sweeps when it turns about its own origin, in the figure's space.</summary>
    private static Bounds Reach(Bounds shape, Matrix4x4 toFigure)
    {
        var joint = toFigure.Translation;
        var radius = 0f;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? shape.Min.X : shape.Max.X, (i & 2) == 0 ? shape.Min.Y : shape.Max.Y,
                (i & 4) == 0 ? shape.Min.Z : shape.Max.Z);
            radius = MathF.Max(radius, Vector3.Distance(Vector3.Transform(corner, toFigure), joint));
        }
        return new Bounds(joint, new Vector3(2f * radius));
    }

    private static Texture? FirstTexture(MeshRenderer[] parts)
    {
        foreach (var part in parts)
            if (part.SharedMaterial?.MainTexture is { } texture) return texture;
        return null;
    }

    /// <summary>The centre of the texel nearest to white, where untextured parts read their plain colour.</summary>
    private static Vector2 WhitestTexel(Texture2D texture)
    {
        var best = (X: 0, Y: 0, Value: -1);
        for (var y = 0; y < texture.Height; y++)
            for (var x = 0; x < texture.Width; x++)
            {
                var c = texture.GetPixel32(x, y);
                var value = Math.Min(c.r, Math.Min(c.g, c.b));
                if (value > best.Value) best = (x, y, value);
            }
        return new Vector2((best.X + 0.5f) / texture.Width, (best.Y + 0.5f) / texture.Height);
    }
}
