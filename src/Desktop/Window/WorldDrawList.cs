using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Desktop;

/// <summary>
/// What one camera sees, gathered by a walk over the active scene: meshes grouped by mesh and material (each group one
/// instanced draw), far figures as copies of their impostors (instanced draws posed by each copy's part matrices), skinned
/// meshes, sprites and world texts. Everything is reused from frame to frame.
/// </summary>
internal sealed class WorldDrawList
{
    private const long UnusedPasses = 600;

    private readonly Dictionary<(Platform.Mesh, Platform.Material), MeshBatch> _batches = new();
    private readonly List<MeshBatch> _opaque = new();
    private readonly List<MeshBatch> _transparent = new();
    private readonly Dictionary<(Platform.Mesh, Platform.Material), ImpostorBatch> _impostorBatches = new();
    private readonly List<ImpostorBatch> _impostors = new();
    private readonly List<SkinnedMeshRenderer> _skinned = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<TextMesh> _texts = new();
    private readonly List<(Platform.Mesh, Platform.Material)> _stale = new();
    private Matrix4x4 _toClip;
    private float _projectionY;
    private Vector3 _eye;
    private int _mask;
    private Platform.Material _fallback = null!;
    private long _pass;

    /// <summary>The impostor drawn (or culled whole) for the figure being walked, whose parts are then not drawn themselves.</summary>
    private Impostor? _standIn;

    public IReadOnlyList<MeshBatch> Opaque => _opaque;
    public IReadOnlyList<MeshBatch> Transparent => _transparent;
    public IReadOnlyList<ImpostorBatch> Impostors => _impostors;

    /// <summary>Whether far figures become their impostors; without the device program for them their parts are drawn.</summary>
    public bool UsesImpostors { get; init; } = true;
    public IReadOnlyList<SkinnedMeshRenderer> Skinned => _skinned;
    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;
    public IReadOnlyList<TextMesh> Texts => _texts;

    public void Collect(Camera camera, GraphicsDevice graphics, Scene scene)
    {
        _opaque.Clear();
        _transparent.Clear();
        _impostors.Clear();
        _standIn = null;
        _skinned.Clear();
        _sprites.Clear();
        _texts.Clear();
        _toClip = camera.ViewMatrix * camera.ProjectionMatrix;
        _projectionY = MathF.Abs(camera.ProjectionMatrix.M22);
        _eye = camera.Transform.Position;
        _mask = camera.CullingMask;
        _fallback = graphics.DefaultMaterial;
        _pass++;

        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i]);
        var kept = scene.PersistentRoots;
        for (var i = 0; i < kept.Count; i++) Walk(kept[i]);
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        if (_pass % 120 == 0) Sweep();
    }

    private void Walk(SceneObject obj)
    {
        if (!obj.ActiveSelf || !obj.IsAlive) return;
        var outer = _standIn;
        if ((_mask & (1 << obj.Layer)) != 0)
        {
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case Impostor { Enabled: true, Levels.Count: > 0 } impostor when UsesImpostors:
                        AddImpostor(impostor);
                        break;
                    case MeshRenderer { Enabled: true } renderer when !StandsIn(renderer):
                        AddMesh(renderer);
                        break;
                    case SkinnedMeshRenderer { Enabled: true, SharedMesh: not null } skinned when Camera.InClipVolume(skinned.Bounds, _toClip):
                        _skinned.Add(skinned);
                        break;
                    case SpriteRenderer { Enabled: true, Sprite: not null } sprite when Camera.InClipVolume(sprite.Bounds, _toClip):
                        _sprites.Add(sprite);
                        break;
                    case TextMesh { Enabled: true } text when text.Text.Length > 0:
                        _texts.Add(text);
                        break;
                }
            }
        }
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++) Walk(transform.GetChild(i).SceneObject);
        _standIn = outer;
    }

    private bool StandsIn(MeshRenderer renderer) => _standIn != null && Array.IndexOf(_standIn.Parts, renderer) >= 0;

    /// <summary>
    /// A figure small on screen becomes one copy of its impostor, posed by its parts; one out of view is dropped whole.
    /// Either way its parts are skipped below. A near figure in view leaves its parts to be drawn one by one.
    /// </summary>
    private void AddImpostor(Impostor impostor)
    {
        var bounds = impostor.Bounds;
        var seen = Camera.InClipVolume(bounds, _toClip);
        var levels = impostor.Levels;
        var height = seen ? ScreenHeight(bounds) : 0f;
        if (height >= levels[0].ScreenHeight) return;
        _standIn = impostor;
        if (!seen) return;
        var level = 0;
        while (level + 1 < levels.Count && height < levels[level + 1].ScreenHeight) level++;
        var mesh = levels[level].Mesh;
        var material = impostor.Material ?? _fallback;
        var parts = impostor.Parts;
        var key = (mesh, material);
        if (!_impostorBatches.TryGetValue(key, out var batch))
            _impostorBatches.Add(key, batch = new ImpostorBatch(mesh, material, parts.Length));
        if (batch.LastUsed != _pass)
        {
            batch.Clear();
            batch.LastUsed = _pass;
            _impostors.Add(batch);
        }
        batch.Add(parts);
    }

    private void AddMesh(MeshRenderer renderer)
    {
        var mesh = renderer.SceneObject.GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh == null || mesh.VertexCount == 0) return;
        var toWorld = renderer.Transform.LocalToWorldMatrix;
        var bounds = renderer.Bounds;
        if (!Camera.InClipVolume(bounds, _toClip)) return;
        var height = mesh.Lod is { VertexCount: > 0 } ? ScreenHeight(bounds) : 0f;
        while (mesh.Lod is { VertexCount: > 0 } lod && height < mesh.LodScreenHeight) mesh = lod;
        var material = renderer.SharedMaterial ?? _fallback;
        var key = (mesh, material);
        if (!_batches.TryGetValue(key, out var batch)) _batches.Add(key, batch = new MeshBatch(mesh, material));
        if (batch.LastUsed != _pass)
        {
            batch.Clear();
            batch.LastUsed = _pass;
            if (material.RenderQueue >= 3000 || material.Color.a < 0.999f) _transparent.Add(batch);
            else _opaque.Add(batch);
        }
        batch.Add(RayConvert.Transform(toWorld), Vector3.DistanceSquared(bounds.Center, _eye), toWorld.GetDeterminant() < 0f);
    }

    /// <summary>How much of the screen's height a box's diameter covers, seen from the camera.</summary>
    private float ScreenHeight(Bounds bounds)
    {
        var w = MathF.Abs(Vector4.Transform(new Vector4(bounds.Center, 1f), _toClip).W);
        return bounds.Size.Length() * _projectionY / (2f * MathF.Max(w, 1e-4f));
    }

    /// <summary>Forgets groups whose mesh or material nobody drew for a while, so they can be collected.</summary>
    private void Sweep()
    {
        _stale.Clear();
        foreach (var (key, batch) in _batches)
            if (_pass - batch.LastUsed > UnusedPasses) _stale.Add(key);
        foreach (var key in _stale) _batches.Remove(key);
        _stale.Clear();
        foreach (var (key, batch) in _impostorBatches)
            if (_pass - batch.LastUsed > UnusedPasses) _stale.Add(key);
        foreach (var key in _stale) _impostorBatches.Remove(key);
    }
}
