using Raylib_cs;
using SkyCrowd.Platform;

namespace SkyCrowd.Desktop;

/// <summary>
/// Device copies of our meshes, textures and render targets, made on first use, refreshed when their version grows, and
/// freed once nothing drew them for a while (levels come and go, and their meshes with them).
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private const long UnusedFrames = 600;

    private readonly Dictionary<Platform.Mesh, GpuMesh> _meshes = new();
    private readonly Dictionary<SkinnedMeshRenderer, GpuMesh> _skinned = new();
    private readonly Dictionary<Platform.Texture2D, GpuTexture> _textures = new();
    private readonly Dictionary<Platform.RenderTexture, GpuTarget> _targets = new();
    private readonly List<object> _stale = new();
    private Raylib_cs.Texture2D _particle;

    public long Frame { get; set; }

    public GpuMesh Mesh(Platform.Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu)) _meshes.Add(mesh, gpu = new GpuMesh(dynamic: false));
        gpu.Sync(mesh);
        gpu.LastUsed = Frame;
        return gpu;
    }

    /// <summary>The renderer's own dynamic copy of its mesh, to be posed every frame.</summary>
    public GpuMesh Skinned(SkinnedMeshRenderer renderer, Platform.Mesh mesh)
    {
        if (!_skinned.TryGetValue(renderer, out var gpu)) _skinned.Add(renderer, gpu = new GpuMesh(dynamic: true));
        gpu.Sync(mesh);
        gpu.LastUsed = Frame;
        return gpu;
    }

    /// <summary>What a material texture samples: an uploaded image, a camera's target, or raylib's white pixel.</summary>
    public Raylib_cs.Texture2D Texture(Texture? texture)
    {
        switch (texture)
        {
            case Platform.Texture2D image:
                if (!_textures.TryGetValue(image, out var gpu)) _textures.Add(image, gpu = new GpuTexture());
                gpu.Sync(image);
                gpu.LastUsed = Frame;
                return gpu.Texture;
            case Platform.RenderTexture target when target.IsCreated:
                return Target(target).Target.Texture;
            default:
                return White;
        }
    }

    public GpuTarget Target(Platform.RenderTexture texture)
    {
        if (!_targets.TryGetValue(texture, out var gpu)) _targets.Add(texture, gpu = new GpuTarget());
        gpu.Sync(texture);
        gpu.LastUsed = Frame;
        return gpu;
    }

    public static Raylib_cs.Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>A soft round spot, what particles without a texture of their own look like.</summary>
    public Raylib_cs.Texture2D ParticleSpot
    {
        get
        {
            if (_particle.Id != 0) return _particle;
            var image = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
            _particle = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(_particle, TextureFilter.Bilinear);
            return _particle;
        }
    }

    /// <summary>Frees the device copy of a texture the game is done with, at once.</summary>
    public void Forget(Platform.Texture texture)
    {
        switch (texture)
        {
            case Platform.Texture2D image when _textures.Remove(image, out var gpu):
                gpu.Dispose();
                break;
            case Platform.RenderTexture target when _targets.Remove(target, out var gpu):
                gpu.Dispose();
                break;
        }
    }

    /// <summary>Frees what nothing used for a while; called once a frame, does its sweep now and then.</summary>
    public void Sweep()
    {
        if (Frame % 120 != 0) return;
        Collect(_meshes);
        Collect(_skinned);
        Collect(_textures);
        Collect(_targets);
    }

    private void Collect<TKey, TValue>(Dictionary<TKey, TValue> cache) where TKey : notnull where TValue : IGpuResource
    {
        _stale.Clear();
        foreach (var (key, value) in cache)
            if (Frame - value.LastUsed > UnusedFrames) _stale.Add(key);
        foreach (var key in _stale)
        {
            var k = (TKey)key;
            cache[k].Dispose();
            cache.Remove(k);
        }
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) m.Dispose();
        foreach (var m in _skinned.Values) m.Dispose();
        foreach (var t in _textures.Values) t.Dispose();
        foreach (var t in _targets.Values) t.Dispose();
        _meshes.Clear();
        _skinned.Clear();
        _textures.Clear();
        _targets.Clear();
        if (_particle.Id != 0) Raylib.UnloadTexture(_particle);
        _particle = default;
    }
}
