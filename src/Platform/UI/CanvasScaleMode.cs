namespace SkyCrowd.Platform;

/// <summary>How a canvas picks its scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>The scale factor set on the canvas, whatever the screen.</summary>
    ConstantPixelSize = 0,

    /// <summary>The screen compared with the reference resolution, matching its width, its height or between.</summary>
    ScaleWithScreenSize = 1,
}
