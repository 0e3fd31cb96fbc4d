namespace SkyCrowd.Platform;

/// <summary>
/// The host's drawing state: the enabled cameras and lights, the active render target, the sky and ambient light,
/// frame-rate settings, and the backend that draws. Every frame, at the host's render point, the enabled cameras draw
/// in rising depth order, each raising its pre- and post-render events; the window's own render handlers run after.
/// </summary>
public sealed class GraphicsDevice
{
    private readonly GameHost _host;
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly Mesh?[] _primitives = new Mesh?[6];
    private Camera[] _drawOrder = new Camera[4];
    private RenderTexture? _screen;
    private Material? _defaultMaterial;
    private Light? _sun;
    private readonly List<RenderTexture> _temporaries = new();
    private readonly List<Texture2D> _spareTextures = new();

    internal GraphicsDevice(GameHost host)
    {
        _host = host;
        DebugLines = new DebugLines(host.Time);
        host.Render += static h => h.Graphics.RenderFrame();
    }

    /// <summary>What draws; the window installs its own, headless runs keep <see cref="HeadlessRenderBackend"/>.</summary>
    public IRenderBackend Backend { get; set; } = new HeadlessRenderBackend();

    /// <summary>Timed debugging lines over the scene.</summary>
    public DebugLines DebugLines { get; }

    /// <summary>The render target pixel reads use; null means the screen.</summary>
    public RenderTexture? ActiveTarget { get; set; }

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Enabled lights, in the order they were enabled.</summary>
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < _cameras.Count; i++)
                if (_cameras[i].IsActiveAndEnabled && _cameras[i].CompareTag(Camera.MainCameraTag)) return _cameras[i];
            return null;
        }
    }

    /// <summary>The sky cameras with <see cref="CameraClearFlags.Skybox"/> clear to.</summary>
    public Material? Skybox { get; set; }

    public Color AmbientLight { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = Color.Gray;
    public float FogDensity { get; set; } = 0.01f;

    /// <summary>The light the sky takes its sun from; the first directional light when unset.</summary>
    public Light? Sun
    {
        get
        {
            if (_sun != null && _sun.IsAlive) return _sun;
            for (var i = 0; i < _lights.Count; i++)
                if (_lights[i].Type == LightType.Directional) return _lights[i];
            return null;
        }
        set => _sun = value;
    }

    /// <summary>Frames per second the window aims at; -1 for as fast as it can (or the display's rate with vertical sync).</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>0 for no vertical sync, 1 to wait for every display refresh, 2 for every second one.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>The material primitives and renderers without one are drawn with.</summary>
    public Material DefaultMaterial => _defaultMaterial ??= new Material(Shader.Find("Standard")!) { Name = "Default-Material" };

    /// <summary>Raised when the game is done with a texture, so whoever keeps a device copy of it frees that at once.</summary>
    public event Action<Texture>? TextureReleased;

    /// <summary>
    /// Says the game no longer uses <paramref name="texture"/>: textures replaced every frame must not wait for a sweep. A
    /// released texture without mipmaps may come back from <see cref="RentTexture"/>, so nothing may keep using it.
    /// </summary>
    public void ReleaseTexture(Texture? texture)
    {
        if (texture == null) return;
        TextureReleased?.Invoke(texture);
        if (texture is not Texture2D { MipmapCount: 1 } spare || _spareTextures.Contains(spare)) return;
        _spareTextures.Add(spare);
        if (_spareTextures.Count > 4) _spareTextures.RemoveAt(0);
    }

    /// <summary>
    /// A texture without mipmaps of this size and format for the caller to fill: one released earlier when there is one
    /// (its pixels are whatever they were), else a new one. Conversions made every frame then allocate nothing.
    /// </summary>
    public Texture2D RentTexture(int width, int height, TextureFormat format)
    {
        for (var i = 0; i < _spareTextures.Count; i++)
        {
            var t = _spareTextures[i];
            if (t.Width != width || t.Height != height || t.Format != format) continue;
            _spareTextures.RemoveAt(i);
            t.FilterMode = FilterMode.Bilinear;
            t.WrapMode = TextureWrapMode.Repeat;
            return t;
        }
        return new Texture2D(width, height, format, false);
    }

    /// <summary>The shared mesh of a built-in shape; built once per host.</summary>
    public Mesh GetPrimitiveMesh(PrimitiveType type)
    {
        var slot = (int)type;
        if ((uint)slot >= (uint)_primitives.Length) throw new ArgumentOutOfRangeException(nameof(type), $"Unknown primitive {type}.");
        return _primitives[slot] ??= PrimitiveMesh.Create(type);
    }

    /// <summary>Draws every enabled camera, lowest depth first (ties in enable order).</summary>
    public void RenderFrame()
    {
        var count = _cameras.Count;
        if (count == 0) return;
        if (_drawOrder.Length < count) _drawOrder = new Camera[Math.Max(count, _drawOrder.Length * 2)];
        for (var i = 0; i < count; i++)
        {
            // Insertion sort: stable, no allocation, and the list is short.
            var camera = _cameras[i];
            var j = i - 1;
            while (j >= 0 && _drawOrder[j].Depth > camera.Depth)
            {
                _drawOrder[j + 1] = _drawOrder[j];
                j--;
            }
            _drawOrder[j + 1] = camera;
        }
        for (var i = 0; i < count; i++)
        {
            var camera = _drawOrder[i];
            _drawOrder[i] = null!;
            if (camera.IsActiveAndEnabled) RenderCamera(camera);
        }
    }

    /// <summary>Draws one camera: its pre-render event, the backend's drawing, its post-render event.</summary>
    public void RenderCamera(Camera camera)
    {
        var lifecycle = camera.SceneObject.Scene?.Lifecycle;
        try
        {
            camera.RaisePreRender();
            Backend.DrawCamera(camera, this);
            camera.RaisePostRender();
        }
        catch (Exception e) when (lifecycle != null && lifecycle.Report(camera, e))
        {
        }
    }

    /// <summary>The screen's current pixels, at the screen's size.</summary>
    public RenderTexture ReadScreen()
    {
        var screen = _host.Screen;
        if (_screen == null || _screen.Width != screen.Width || _screen.Height != screen.Height)
            _screen = new RenderTexture(screen.Width, screen.Height) { Name = "Screen" };
        Backend.ReadScreen(_screen);
        _screen.MarkModified();
        return _screen;
    }

    /// <summary>A free temporary of this size and depth, or null.</summary>
    internal RenderTexture? TakeTemporary(int width, int height, int depth)
    {
        for (var i = 0; i < _temporaries.Count; i++)
        {
            var t = _temporaries[i];
            if (t.Width != width || t.Height != height || t.Depth != depth) continue;
            _temporaries.RemoveAt(i);
            t.Create();
            return t;
        }
        return null;
    }

    /// <summary>Keeps a few temporaries for reuse; beyond them the oldest is released.</summary>
    internal void ReturnTemporary(RenderTexture texture)
    {
        if (_temporaries.Contains(texture)) return;
        _temporaries.Add(texture);
        if (_temporaries.Count <= 4) return;
        _temporaries[0].Release();
        ReleaseTexture(_temporaries[0]);
        _temporaries.RemoveAt(0);
    }

    internal void AddCamera(Camera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);

    internal void AddLight(Light light)
    {
        if (!_lights.Contains(light)) _lights.Add(light);
    }

    internal void RemoveLight(Light light) => _lights.Remove(light);
}
