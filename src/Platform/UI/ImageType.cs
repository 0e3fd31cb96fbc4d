namespace SkyCrowd.Platform;

/// <summary>How an image fills its rectangle with its sprite.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>The sprite's borders kept, its middle stretched.</summary>
    Sliced = 1,

    /// <summary>The sprite repeated.</summary>
    Tiled = 2,

    /// <summary>Only <see cref="Image.FillAmount"/> of the rectangle drawn, by <see cref="Image.FillMethod"/>.</summary>
    Filled = 3,
}
