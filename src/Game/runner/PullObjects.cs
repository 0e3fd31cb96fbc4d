using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>One series of the formation: a holder object whose places each hold a follower or nothing.</summary>
public class PullObjects : Script
{
    public Follower?[] followers = Array.Empty<Follower?>();

    /// <summary>Places that hold a follower; kept by the formation so emptiness and fullness need no scan.</summary>
    [NonSerialized] internal int occupied;
}
