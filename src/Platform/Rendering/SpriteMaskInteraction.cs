namespace SkyCrowd.Platform;

/// <summary>How a sprite renderer meets the sprite masks in view.</summary>
public enum SpriteMaskInteraction
{
    None = 0,

    /// <summary>Drawn only where a sprite mask covers it.</summary>
    VisibleInsideMask = 1,

    /// <summary>Drawn only where no sprite mask covers it.</summary>
    VisibleOutsideMask = 2,
}
