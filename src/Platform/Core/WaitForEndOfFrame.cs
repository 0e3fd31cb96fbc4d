namespace SkyCrowd.Platform;

/// <summary>Suspends a routine until the end of the frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>The wait holds no state, so one instance serves every routine.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}
