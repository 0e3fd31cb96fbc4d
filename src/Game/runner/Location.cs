namespace SkyCrowd.Game;

/// <summary>Where a follower stands in the formation: the key of its series and its place in that series.</summary>
public struct Location
{
    public int series;
    public int place;

    public Location(int series, int place)
    {
        this.series = series;
        this.place = place;
    }

    public override readonly string ToString() => $"({series}, {place})";
}
