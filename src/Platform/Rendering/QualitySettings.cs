namespace SkyCrowd.Platform;

/// <summary>The running host's vertical-sync setting; the window applies it.</summary>
public static class QualitySettings
{
    /// <summary>0 off, 1 every display refresh, 2 every second one.</summary>
    public static int VSyncCount
    {
        get => Device.VSyncCount;
        set => Device.VSyncCount = Math.Clamp(value, 0, 4);
    }

    private static GraphicsDevice Device =>
        GameHost.Current?.Graphics ?? throw new InvalidOperationException("Quality settings need a running host.");
}
