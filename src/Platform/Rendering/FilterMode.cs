namespace SkyCrowd.Platform;

/// <summary>How the window samples a texture between its pixels.</summary>
public enum FilterMode
{
    Point = 0,
    Bilinear = 1,
    Trilinear = 2,
}
