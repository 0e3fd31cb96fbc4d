namespace SkyCrowd.Platform;

/// <summary>Application-wide settings of the running host that the window applies.</summary>
public static class Application
{
    /// <summary>Frames per second to aim at; -1 (or any value below 1) for no limit. Ignored while vertical sync is on.</summary>
    public static int TargetFrameRate
    {
        get => Device.TargetFrameRate;
        set => Device.TargetFrameRate = value < 1 ? -1 : value;
    }

    private static GraphicsDevice Device =>
        GameHost.Current?.Graphics ?? throw new InvalidOperationException("Application settings need a running host.");
}
