namespace SkyCrowd.Platform;

/// <summary>
/// A texture cameras draw into. The window draws into it on the graphics device and writes the result back into
/// <see cref="Pixels"/>; headless, a camera fills it with its clear colour. Pixels are allocated on first use.
/// </summary>
public sealed class RenderTexture : Texture
{
    private Color32[]? _pixels;

    /// <param name="width">Width in pixels.</param>
    /// <param name="height">Height in pixels.</param>
    /// <param name="depth">Bits of the depth buffer: 0, 16, 24 or 32.</param>
    public RenderTexture(int width, int height, int depth = 24) : base(width, height)
    {
        if (depth is not (0 or 16 or 24 or 32)) throw new ArgumentOutOfRangeException(nameof(depth), $"Depth buffer bits must be 0, 16, 24 or 32, not {depth}.");
        Depth = depth;
    }

    /// <summary>The render target that reads (<see cref="Texture2D.ReadPixels"/>) take pixels from; null for the screen.</summary>
    public static RenderTexture? Active
    {
        get => GameHost.Current?.Graphics.ActiveTarget;
        set
        {
            var graphics = GameHost.Current?.Graphics ?? throw new InvalidOperationException("Setting the active render target needs a running host.");
            graphics.ActiveTarget = value;
        }
    }

    /// <summary>
    /// A render texture for short use, one handed back earlier when its size and depth match (conversions done every
    /// frame then reuse one); pair it with <see cref="ReleaseTemporary"/>.
    /// </summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0) =>
        GameHost.Current?.Graphics.TakeTemporary(width, height, depth) ?? new(width, height, depth) { Name = "Temporary" };

    /// <summary>Hands a temporary back for reuse; without a running host it is released.</summary>
    public static void ReleaseTemporary(RenderTexture texture)
    {
        if (GameHost.Current is { } host) host.Graphics.ReturnTemporary(texture);
        else texture.Release();
    }

    public int Depth { get; }

    /// <summary>False after <see cref="Release"/>; the window frees the device copy then.</summary>
    public bool IsCreated { get; private set; } = true;

    /// <summary>The drawn pixels, bottom row first. Whoever writes them calls <see cref="MarkModified"/>.</summary>
    public Color32[] Pixels => _pixels ??= new Color32[Width * Height];

    public void MarkModified() => Version++;

    /// <summary>Every pixel set to one colour, as a clear does.</summary>
    public void Fill(Color color)
    {
        Array.Fill(Pixels, (Color32)color);
        Version++;
    }

    /// <summary>Makes it usable again after a release.</summary>
    public void Create() => IsCreated = true;

    public void Release()
    {
        IsCreated = false;
        _pixels = null;
    }

    internal override Color32 Texel(int x, int y) => Pixels[y * Width + x];
}
