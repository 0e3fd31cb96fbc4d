namespace SkyCrowd.Platform;

/// <summary>Where a canvas is placed: over the whole screen, or on a plane in front of a camera.</summary>
public enum RenderMode
{
    /// <summary>Drawn over everything; its world space is the screen in pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Placed <see cref="Canvas.PlaneDistance"/> in front of <see cref="Canvas.WorldCamera"/>, filling its view.</summary>
    ScreenSpaceCamera = 1,
}
