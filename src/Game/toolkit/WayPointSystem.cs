using System.Globalization;
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The navigation graph of the scene: every way point and link registers here, new ones can be made, and
/// <see cref="BuildPath"/> fills a next-hop table over every ordered pair of points, shortest by travelled distance,
/// except that a direct neighbour is always its own next hop.
/// </summary>
public class WayPointSystem : Script
{
    private static WayPointSystem? _instance;

    public SceneObject? wayPointPrefab;
    public SceneObject? wayLinkPrefab;
    public Transform? wayLinksTr;
    public List<WayLink> wayLinks = new();
    public List<WayPoint> wayPoints = new();
    public Dictionary<(WayPoint From, WayPoint To), WayPoint> pathMap = new();
    public Dictionary<(WayPoint From, WayPoint To), WayPoint> pathMapBuilt = new();
    public WayPoint? testPathFrom;
    public WayPoint? testPathTo;
    public WayPoint? testNextPoint;

    /// <summary>The scene's one way-point system, found again when none is stored or it was destroyed.</summary>
    public static WayPointSystem? Instance => Singleton.Resolve(ref _instance, Init);

    public List<WayPoint> WayPoints => wayPoints;

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: false, disableDuplicate: true);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    private static void Init() => _instance = SceneObject.FindObjectOfType<WayPointSystem>();

    public void RegisterWP(WayPoint wp) => wayPoints.Add(wp);

    public void RegisterLink(WayLink wl) => wayLinks.Add(wl);

    /// <summary>A new point under <paramref name="parent"/>: a copy of the point template, or a plain "WayPoint" object.</summary>
    public WayPoint AddPoint(Transform? parent)
    {
        if (wayPointPrefab != null) return SceneObject.Instantiate(wayPointPrefab, parent).GetComponent<WayPoint>()!;
        var obj = new SceneObject("WayPoint");
        obj.Transform.SetParent(parent, false);
        obj.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        return obj.AddComponent<WayPoint>();
    }

    /// <summary>A new link between two points under <see cref="wayLinksTr"/>; none when either is empty or they are linked already.</summary>
    public WayLink? AddLink(WayPoint? p1, WayPoint? p2)
    {
        if (p1 == null || p2 == null || p1.TryGetLinkToPoint(p2) != null) return null;
        WayLink link;
        if (wayLinkPrefab != null)
        {
            link = SceneObject.Instantiate(wayLinkPrefab, wayLinksTr).GetComponent<WayLink>()!;
        }
        else
        {
            var obj = new SceneObject("WayLink");
            obj.Transform.SetParent(wayLinksTr, false);
            obj.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            link = obj.AddComponent<WayLink>();
        }
        link.SetWayPoints(p1, p2);
        return link;
    }

    /// <summary>The registered point nearest to <paramref name="pos"/>; the first of equally near ones.</summary>
    public WayPoint? GetNearestPoint(Vector3 pos)
    {
        WayPoint? nearest = null;
        var best = 1e36f;
        foreach (var point in wayPoints)
        {
            var d = Vector3.Distance(point.Transform.Position, pos);
            if (d >= best) continue;
            best = d;
            nearest = point;
        }
        return nearest;
    }

    /// <summary>The next hop from <paramref name="current"/> toward <paramref name="next"/> in the last built table.</summary>
    public WayPoint? GetNextMovePoint(WayPoint current, WayPoint next, bool isBuiltOnly = false) =>
        (isBuiltOnly ? pathMapBuilt : pathMap).GetValueOrDefault((current, next));

    /// <summary>Every point from <paramref name="current"/> to <paramref name="next"/> by the table; none when the table has no route.</summary>
    public List<WayPoint>? GetMovePath(WayPoint current, WayPoint next, bool isBuiltOnly = false)
    {
        if (!(isBuiltOnly ? pathMapBuilt : pathMap).ContainsKey((current, next))) return null;
        var path = new List<WayPoint> { current };
        while (path[^1] != next)
        {
            // A table built before the graph changed may have lost a hop on the way.
            if (GetNextMovePoint(path[^1], next) is not { } hop) return null;
            path.Add(hop);
        }
        return path;
    }

    /// <summary>Whether <paramref name="p1"/> has a link to <paramref name="p2"/>, and a built one when <paramref name="isBuiltOnly"/> is set.</summary>
    public bool IsLinkAdded(WayPoint p1, WayPoint p2, bool isBuiltOnly = false)
    {
        var link = p1.TryGetLinkToPoint(p2);
        return link != null && (!isBuiltOnly || link.isBuilt);
    }

    /// <summary>Destroys every registered point (at once outside play, at the end of the frame during play) and forgets them.</summary>
    [DevCommand]
    public void DestroyPoints()
    {
        foreach (var point in wayPoints)
            if (point.IsAlive) SceneMode.DestroyByMode(point.SceneObject);
        wayPoints = new List<WayPoint>();
    }

    /// <summary>Destroys every registered link (at once outside play, at the end of the frame during play) and forgets them.</summary>
    [DevCommand]
    public void DestroyLinks()
    {
        foreach (var link in wayLinks)
            if (link.IsAlive) SceneMode.DestroyByMode(link.SceneObject);
        wayLinks = new List<WayLink>();
    }

    /// <summary>
    /// Fills <see cref="pathMap"/> for every ordered pair of registered points that has a route, logging each pair it
    /// enters, then the number of entries.
    /// </summary>
    [DevCommand]
    public void BuildPath()
    {
        foreach (var link in wayLinks) link.CalcDistance();
        pathMap = NextHopTable();
        foreach (var from in wayPoints)
        foreach (var to in wayPoints)
            if (pathMap.ContainsKey((from, to))) Log.Info(string.Format(CultureInfo.InvariantCulture, "Contains {0} => {1}", from, to));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Created paths: {0}", pathMap.Count));
    }

    /// <summary>The table <see cref="BuildPath"/> fills, with one shortest-route tree per source point; nothing is logged.</summary>
    internal Dictionary<(WayPoint From, WayPoint To), WayPoint> NextHopTable()
    {
        var table = new Dictionary<(WayPoint, WayPoint), WayPoint>();
        var tree = new ShortestRouteTree(wayPoints);
        foreach (var from in wayPoints)
        {
            tree.Grow(from);
            foreach (var to in wayPoints)
                if ((IsOwnNextHop(from, to) ? to : tree.FirstHop(to)) is { } next) TryAdd(table, from, to, next);
        }
        return table;
    }

    /// <summary>The same table with a search over partial routes for every pair that is not its own next hop.</summary>
    internal Dictionary<(WayPoint From, WayPoint To), WayPoint> NextHopTableByPartialRoutes()
    {
        var table = new Dictionary<(WayPoint, WayPoint), WayPoint>();
        foreach (var from in wayPoints)
        foreach (var to in wayPoints)
        {
            if (IsOwnNextHop(from, to))
            {
                TryAdd(table, from, to, to);
                continue;
            }
            var (found, route) = BuildFromPointToPoint(from, to);
            if (found) TryAdd(table, from, to, route[1]);
        }
        return table;
    }

    private static bool IsOwnNextHop(WayPoint from, WayPoint to) => from == to || from.TryGetLinkToPoint(to) != null;

    /// <summary>
    /// The shortest route from <paramref name="from"/> to <paramref name="to"/> by a first-in-first-out search over whole
    /// partial routes, each queued again only when it strictly improves its last point. Kept as the reference the
    /// per-source trees of <see cref="BuildPath"/> are checked and measured against: it costs far more.
    /// </summary>
    internal (bool Found, List<WayPoint> Path) BuildFromPointToPoint(WayPoint from, WayPoint to)
    {
        var queue = new Queue<List<WayPoint>>();
        queue.Enqueue(new List<WayPoint> { from });
        var best = new Dictionary<WayPoint, float>();
        var found = false;
        var result = new List<WayPoint>();
        while (queue.TryDequeue(out var route))
        {
            foreach (var n in route[^1].GetNeighborPoints())
            {
                var candidate = new List<WayPoint>(route) { n };
                var d = GetDistance(candidate);
                if (best.TryGetValue(n, out var known) && d >= known) continue;
                best[n] = d;
                if (n == to)
                {
                    found = true;
                    result = candidate;
                }
                else
                {
                    queue.Enqueue(candidate);
                }
            }
        }
        return (found, result);
    }

    private static float GetDistance(List<WayPoint> path)
    {
        var sum = 0f;
        for (var i = 1; i < path.Count; i++) sum += Vector3.Distance(path[i - 1].Transform.Position, path[i].Transform.Position);
        return sum;
    }


    /// <summary>The designer's probe: the next hop from <see cref="testPathFrom"/> toward <see cref="testPathTo"/>.</summary>
    [DevCommand]
    private void TestFromTo()
    {
        if (testPathFrom != null && testPathTo != null && pathMap.TryGetValue((testPathFrom, testPathTo), out var next)) testNextPoint = next;
    }

    private static void TryAdd(Dictionary<(WayPoint, WayPoint), WayPoint> table, WayPoint from, WayPoint to, WayPoint next) => table[(from, to)] = next;
}
