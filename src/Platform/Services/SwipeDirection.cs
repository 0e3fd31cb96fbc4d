namespace SkyCrowd.Platform;

/// <summary>The main direction of a swipe on the screen (y up).</summary>
public enum SwipeDirection
{
    None = 0,
    Left = 1,
    Right = 2,
    Up = 3,
    Down = 4,
}
