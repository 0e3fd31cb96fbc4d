using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>An undirected edge between two way points; only built links are walked by the path finder.</summary>
public class WayLink : Script
{
    public static bool isDebug;
    public static Color debugColor = new(1f, 0.5f, 0f);

    private WayPoint? p1;
    private WayPoint? p2;
    public bool isInitialized;
    public bool isBuilt;
    public float distance;

    /// <summary>The first end; a designer may set it before the link wakes, which attaches both ends.</summary>
    public WayPoint? P1
    {
        get => p1;
        set => p1 = value;
    }

    /// <summary>The second end.</summary>
    public WayPoint? P2
    {
        get => p2;
        set => p2 = value;
    }

    protected override void Awake()
    {
        WayPointSystem.Instance?.RegisterLink(this);
        if (p1 != null && p2 != null) SetWayPoints(p1, p2);
    }

    /// <summary>Stores the ends and enters this link in each end's list.</summary>
    public void SetWayPoints(WayPoint? p1, WayPoint? p2)
    {
        if (p1 == null || p2 == null)
        {
            Log.Error("Cant set empty p1, p2");
            return;
        }
        this.p1 = p1;
        this.p2 = p2;
        if (!p1.wayLinks.Contains(this)) p1.wayLinks.Add(this);
        if (!p2.wayLinks.Contains(this)) p2.wayLinks.Add(this);
        isInitialized = true;
    }

    public void Build() => isBuilt = true;

    public void Destruct() => isBuilt = false;

    public bool Contains(WayPoint? p) => p != null && (p == p1 || p == p2);

    /// <summary>The other end, or none when <paramref name="p"/> is neither end.</summary>
    public WayPoint? GetInverse(WayPoint? p) => p == null ? null : p == p1 ? p2 : p == p2 ? p1 : null;

    public void CalcDistance()
    {
        if (p1 is { IsAlive: true } && p2 is { IsAlive: true }) distance = Vector3.Distance(p1.Transform.Position, p2.Transform.Position);
    }
}
