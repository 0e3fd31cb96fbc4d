using System.Numerics;

namespace SkyCrowd.Game;

/// <summary>
/// Shortest routes by travelled distance from one source to every point, grown once per source. Ties are broken as a
/// first-in-first-out search over partial routes breaks them: fewer hops first, then the route whose steps come earlier
/// in each point's neighbour order, counted from the source. Distances are summed from the source outward, step by step,
/// so they carry the same rounding as summing a whole route.
/// </summary>
internal sealed class ShortestRouteTree
{
    private readonly List<WayPoint> _points = new();
    private readonly Dictionary<WayPoint, int> _index = new();
    private readonly List<int[]> _neighbors = new();
    private readonly List<float[]> _weights = new();
    private float[] _distance = Array.Empty<float>();
    private int[] _hops = Array.Empty<int>();
    private int[] _parent = Array.Empty<int>();
    private int[] _step = Array.Empty<int>();
    private int[] _firstHop = Array.Empty<int>();
    private bool[] _settled = Array.Empty<bool>();
    private readonly PriorityQueue<int, (float Distance, int Hops)> _open = new();
    private int _source = -1;

    /// <summary>Takes the graph as it stands: the given points first, then any point their links reach.</summary>
    public ShortestRouteTree(IReadOnlyList<WayPoint> points)
    {
        foreach (var point in points) IndexOf(point);
        for (var i = 0; i < _points.Count; i++)
        {
            var from = _points[i];
            var neighbors = from.GetNeighborPoints();
            var ids = new int[neighbors.Count];
            var weights = new float[neighbors.Count];
            for (var k = 0; k < neighbors.Count; k++)
            {
                ids[k] = IndexOf(neighbors[k]);
                weights[k] = Vector3.Distance(from.Transform.Position, neighbors[k].Transform.Position);
            }
            _neighbors.Add(ids);
            _weights.Add(weights);
        }
        var n = _points.Count;
        _distance = new float[n];
        _hops = new int[n];
        _parent = new int[n];
        _step = new int[n];
        _firstHop = new int[n];
        _settled = new bool[n];
    }

    /// <summary>Grows the tree from <paramref name="source"/>.</summary>
    public void Grow(WayPoint source)
    {
        Array.Fill(_distance, float.PositiveInfinity);
        Array.Fill(_parent, -1);
        Array.Fill(_firstHop, -1);
        Array.Clear(_settled);
        _open.Clear();
        _source = _index[source];
        _distance[_source] = 0f;
        _hops[_source] = 0;
        _open.Enqueue(_source, (0f, 0));
        while (_open.TryDequeue(out var u, out _))
        {
            if (_settled[u]) continue;
            _settled[u] = true;
            var ids = _neighbors[u];
            var weights = _weights[u];
            for (var k = 0; k < ids.Length; k++)
            {
                var v = ids[k];
                if (v == _source || _settled[v]) continue;
                var d = _distance[u] + weights[k];
                var h = _hops[u] + 1;
                if (!IsBetter(d, h, u, k, v)) continue;
                _distance[v] = d;
                _hops[v] = h;
                _parent[v] = u;
                _step[v] = k;
                _firstHop[v] = u == _source ? v : _firstHop[u];
                _open.Enqueue(v, (d, h));
            }
        }
    }

    /// <summary>The first point after the source on the route to <paramref name="to"/>; none when it cannot be reached.</summary>
    public WayPoint? FirstHop(WayPoint to)
    {
        var hop = _index.TryGetValue(to, out var v) ? _firstHop[v] : -1;
        return hop < 0 ? null : _points[hop];
    }

    /// <summary>Whether reaching <paramref name="v"/> from <paramref name="u"/> by its <paramref name="k"/>-th link beats the route held.</summary>
    private bool IsBetter(float d, int h, int u, int k, int v)
    {
        if (_parent[v] < 0) return true;
        if (d != _distance[v]) return d < _distance[v];
        if (h != _hops[v]) return h < _hops[v];
        // Same length and hops: the routes agree up to the point where they part, and the one that leaves it by the
        // earlier neighbour comes first.
        int a = u, stepA = k, b = _parent[v], stepB = _step[v];
        while (a != b)
        {
            stepA = _step[a];
            stepB = _step[b];
            a = _parent[a];
            b = _parent[b];
        }
        return stepA < stepB;
    }

    private int IndexOf(WayPoint point)
    {
        if (_index.TryGetValue(point, out var i)) return i;
        _index.Add(point, _points.Count);
        _points.Add(point);
        return _points.Count - 1;
    }
}
