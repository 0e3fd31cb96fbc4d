using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A node of the navigation graph, registered with the way-point system as it wakes.</summary>
public class WayPoint : Script
{
    public List<WayLink> wayLinks = new();

    protected override void Awake() => WayPointSystem.Instance?.RegisterWP(this);

    /// <summary>The first link of this point that also touches <paramref name="p"/>.</summary>
    public WayLink? TryGetLinkToPoint(WayPoint? p)
    {
        foreach (var link in wayLinks)
            if (link.Contains(p)) return link;
        return null;
    }

    /// <summary>The other end of every link, in link order; a link with no other end adds nothing.</summary>
    public List<WayPoint> GetNeighborPoints() => Neighbors(builtOnly: false);

    /// <summary>As <see cref="GetNeighborPoints"/>, over built links only.</summary>
    public List<WayPoint> GetBuiltNeighborPoints() => Neighbors(builtOnly: true);

    /// <summary>Forgets every link of this point; outside play only.</summary>
    [DevCommand]
    private void Editor_RemoveLinks()
    {
        if (!SceneMode.OutsidePlay(this, nameof(Editor_RemoveLinks))) return;
        wayLinks = new List<WayLink>();
    }

    private List<WayPoint> Neighbors(bool builtOnly)
    {
        var neighbors = new List<WayPoint>(wayLinks.Count);
        foreach (var link in wayLinks)
        {
            if (builtOnly && !link.isBuilt) continue;
            if (link.GetInverse(this) is { } other) neighbors.Add(other);
        }
        return neighbors;
    }
}
