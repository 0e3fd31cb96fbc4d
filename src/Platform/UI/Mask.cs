namespace SkyCrowd.Platform;

/// <summary>
/// Clips everything below it in the hierarchy to its own screen rectangle, for drawing and for pointer hits.
/// Its own graphic is drawn only when <see cref="ShowMaskGraphic"/> is set.
/// </summary>
public sealed class Mask : Component
{
    public bool ShowMaskGraphic { get; set; } = true;
}
