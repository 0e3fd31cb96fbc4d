namespace SkyCrowd.Platform;

/// <summary>
/// Pixels the window uploads to the graphics device. Rows run from the bottom (y = 0) to the top, as in screen space.
/// <see cref="Version"/> grows when the pixels change so the window knows to upload them again.
/// </summary>
public abstract class Texture
{
    protected Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width} x {height}.");
        Width = width;
        Height = height;
    }

    public string Name { get; set; } = "";
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Grows whenever the pixels the window should show change.</summary>
    public int Version { get; protected set; }

    /// <summary>One pixel; x and y are inside the texture.</summary>
    internal abstract Color32 Texel(int x, int y);

    public override string ToString() => $"{GetType().Name} \"{Name}\" {Width}x{Height}";
}
