namespace SkyCrowd.Platform;

/// <summary>The running host's <see cref="ScreenInfo"/>, for code that has no host at hand; defaults without one.</summary>
public static class Screen
{
    private static readonly ScreenInfo Idle = new();

    public static ScreenInfo Current => GameHost.Current?.Screen ?? Idle;

    public static int Width => Current.Width;
    public static int Height => Current.Height;
    public static float Dpi => Current.Dpi;
    public static Rect SafeArea => Current.SafeArea;
    public static ScreenOrientation Orientation => Current.Orientation;
    public static Resolution CurrentResolution => Current.CurrentResolution;
    public static Resolution[] Resolutions => Current.Resolutions;
}
