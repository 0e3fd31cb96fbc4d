namespace SkyCrowd.Platform;

/// <summary>
/// The display the game shows on: its size in pixels, density, safe area and orientation. Headless it is a 1080 x 1920
/// portrait phone screen at 160 dots per inch; the window sets the real values.
/// </summary>
public sealed class ScreenInfo
{
    public const int DefaultWidth = 1080;
    public const int DefaultHeight = 1920;

    private Rect? _safeArea;
    private Resolution[]? _resolutions;

    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;

    /// <summary>Dots per inch; 160 is the density at which one density-independent unit is one pixel.</summary>
    public float Dpi { get; set; } = 160f;

    public int RefreshRate { get; set; } = 60;
    public bool FullScreen { get; set; }
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;

    /// <summary>Grows when the size changes, so layouts know to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>The part of the screen clear of notches and rounded corners, in pixels; the whole screen until set.</summary>
    public Rect SafeArea
    {
        get => _safeArea ?? new Rect(0, 0, Width, Height);
        set => _safeArea = value;
    }

    public Resolution CurrentResolution => new(Width, Height, RefreshRate);

    /// <summary>The display modes, largest first; just the current size until the window sets a list.</summary>
    public Resolution[] Resolutions
    {
        get => _resolutions != null ? (Resolution[])_resolutions.Clone() : [CurrentResolution];
        set => _resolutions = value is { Length: > 0 } ? (Resolution[])value.Clone() : null;
    }

    /// <summary>Sets the size in pixels, as the window does when it opens or is resized.</summary>
    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A screen needs a positive size, not {width} x {height}.");
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
    }
}
