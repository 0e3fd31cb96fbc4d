namespace SkyCrowd.Platform;

/// <summary>How a filled image grows with its fill amount.</summary>
public enum FillMethod
{
    /// <summary>From the left edge (origin 0) or the right (origin 1).</summary>
    Horizontal = 0,

    /// <summary>From the bottom edge (origin 0) or the top (origin 1).</summary>
    Vertical = 1,

    /// <summary>A quarter turn around a corner.</summary>
    Radial90 = 2,

    /// <summary>A half turn around the middle of an edge.</summary>
    Radial180 = 3,

    /// <summary>A full turn around the centre, starting at the bottom (origin 0), right (1), top (2) or left (3).</summary>
    Radial360 = 4,
}
