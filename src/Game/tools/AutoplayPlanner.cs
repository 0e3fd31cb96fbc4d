namespace SkyCrowd.Game;

/// <summary>
/// Picks where the hero should fly next. The track ahead is a row of waypoints (gate pairs and the near edges of walls and
/// other hazards, in z order); at each waypoint the hero may stand at one of a grid of lateral positions it can reach from
/// the previous one at its sideways speed. A search over that grid keeps, for every position at every waypoint, the path
/// that leaves the largest crowd: a gate changes the crowd by the gate the hero's follower enters, and a hazard costs the
/// followers of the wedge whose lateral place sweeps through it while their row passes, each row behind the hero passing
/// one series spacing later. The first waypoint of the best path is the target. Everything is preallocated: planning runs
/// every frame and allocates nothing once the crowd has stopped growing.
/// </summary>
public sealed class AutoplayPlanner
{
    /// <summary>Half the width (and depth) of a follower's body.</summary>
    public const float FollowerHalfSize = 0.4f;

    /// <summary>Extra room kept from a hazard's sides, for the steering's overshoot.</summary>
    private const float HazardMargin = 0.35f;

    /// <summary>How far inside a gate's sides the hero's follower must be to count as entering it.</summary>
    private const float GateMargin = 0.6f;

    /// <summary>Lateral grid spacing of the positions searched.</summary>
    private const float GridStep = 0.5f;

    private const int MaxWaypoints = 7;

    /// <summary>Hazards closer than this behind the last waypoint are met on its segment rather than making one of their own.</summary>
    private const float MinWaypointGap = 3f;

    /// <summary>How far ahead the track is read.</summary>
    private const float Horizon = 90f;

    /// <summary>
    /// What losing the follower on the hero costs beyond itself, and per follower of the crowd: without it a decrease can
    /// empty the crowd, and the next gate is taken by whoever is in front.
    /// </summary>
    private const float TipPenalty = 8f;

    private const float TipPenaltyShare = 0.2f;

    /// <summary>Share of the sideways speed a plan counts on, so the steering's frame of delay never makes a plan late.</summary>
    private const float ReachShare = 0.9f;

    private const float MovePenalty = 0.002f;

    /// <summary>A gate pair across the track; the follower entering one gate applies it and uses up the other.</summary>
    public struct GatePair
    {
        public float Z;
        public float LeftMin, LeftMax, RightMin, RightMax;
        public Multiplier Left, Right;
    }

    /// <summary>A box that knocks out the followers passing through it; <see cref="Weight"/> is the share of them it costs.</summary>
    public struct Hazard
    {
        public float MinX, MaxX, MinZ, MaxZ, Weight;
        public bool IsWall;
    }

    /// <summary>A gate pair or a hazard ahead, at the z where the crowd's front first meets it.</summary>
    private struct Item
    {
        public float Z;
        public int Gate;

        /// <summary>A hazard: i for <see cref="hazards"/>[i], -1 - i for <see cref="movingHazards"/>[i].</summary>
        public int Hazard;
    }

    /// <summary>A point of the path where the hero's lateral position is chosen, with the hazards met on the way to the next.</summary>
    private struct Waypoint
    {
        public float Z;
        public int Gate;
        public int First;
        public int Count;
    }

    /// <summary>Items by their place along the track; a list sorted with a comparer object would wrap it in a new delegate each time.</summary>
    private static readonly Comparison<Item> ByZ = (a, b) => a.Z.CompareTo(b.Z);

    public readonly List<GatePair> gates = new();
    public readonly List<Hazard> hazards = new();

    /// <summary>Hazards of this frame only (falling rocks, flying birds); cleared by the caller before each plan.</summary>
    public readonly List<Hazard> movingHazards = new();

    public float laneMin = -12f;
    public float laneMax = 12f;

    /// <summary>Where the hero can steer to at all; the grid of choices stays inside it.</summary>
    public float steerMin = float.NegativeInfinity;
    public float steerMax = float.PositiveInfinity;
    public float offsetPlace = 1f;
    public float offsetSeries = 1f;

    private readonly Waypoint[] _waypoints = new Waypoint[MaxWaypoints + 1];
    private int _waypointCount;
    private readonly List<Item> _items = new();

    /// <summary>Hazards by the waypoint they are met after; the first <see cref="_startCount"/> are met before the first waypoint.</summary>
    private readonly List<int> _attached = new();
    private int _startCount;
    private float[] _grid = Array.Empty<float>();
    private float[] _value = Array.Empty<float>();
    private float[] _crowd = Array.Empty<float>();
    private int[] _from = Array.Empty<int>();

    // The crowd as it stands: per series, prefix sums of occupied places, so a run of places is counted in one step.
    private int[] _prefix = Array.Empty<int>();
    private int[] _seriesStart = Array.Empty<int>();
    private int _realSeries;

    /// <summary>
    /// Per series k, row of 2 × series + 2: entry j counts the followers of series k and every series behind it whose
    /// lateral slot is below j − series, so the followers of all those series in a run of slots take one step.
    /// </summary>
    private int[] _behind = Array.Empty<int>();

    private float _heroX, _heroZ, _reach;

    /// <summary>Clears the track, for a new level.</summary>
    public void Clear()
    {
        gates.Clear();
        hazards.Clear();
        movingHazards.Clear();
    }

    /// <summary>Starts describing the crowd as it stands with <paramref name="seriesCount"/> series (keys 0 up).</summary>
    public void BeginCrowd(int seriesCount)
    {
        _realSeries = seriesCount;
        if (_seriesStart.Length < seriesCount + 1) _seriesStart = new int[seriesCount + 1 + 16];
        var total = 0;
        for (var k = 0; k <= seriesCount; k++)
        {
            _seriesStart[k] = total;
            total += 2 * k + 2;
        }
        if (_prefix.Length < total) _prefix = new int[total + 256];
        Array.Clear(_prefix, 0, total);
    }

    /// <summary>Marks place <paramref name="place"/> of series <paramref name="series"/> as occupied; call before <see cref="EndCrowd"/>.</summary>
    public void AddFollower(int series, int place)
    {
        if ((uint)series >= (uint)_realSeries || (uint)place > (uint)(2 * series)) return;
        _prefix[_seriesStart[series] + place + 1] = 1;
    }

    public void EndCrowd()
    {
        for (var k = 0; k < _realSeries; k++)
        {
            var start = _seriesStart[k];
            for (var i = 1; i <= 2 * k + 1; i++) _prefix[start + i] += _prefix[start + i - 1];
        }

        var series = _realSeries;
        var row = 2 * series + 2;
        if (_behind.Length < (series + 1) * row) _behind = new int[(series + 1) * row + 1024];
        Array.Clear(_behind, series * row, row);
        for (var k = series - 1; k >= 0; k--)
        {
            var start = _seriesStart[k];
            var at = k * row;
            for (var j = 0; j < row; j++)
            {
                var places = Math.Clamp(j - series + k, 0, 2 * k + 1);
                _behind[at + j] = _behind[at + row + j] + _prefix[start + places];
            }
        }
    }

    /// <summary>
    /// The lateral position to steer for now, for a hero at (<paramref name="heroX"/>, <paramref name="heroZ"/>) flying at
    /// <paramref name="forwardSpeed"/> and sliding sideways at <paramref name="sideSpeed"/>, with <paramref name="crowd"/>
    /// followers laid out as last given by <see cref="BeginCrowd"/>.
    /// </summary>
    public float Plan(float heroX, float heroZ, float forwardSpeed, float sideSpeed, int crowd)
    {
        _heroX = heroX;
        _heroZ = heroZ;
        _reach = forwardSpeed > 0f ? sideSpeed / forwardSpeed * ReachShare : 0f;
        CollectWaypoints();
        BuildGrid();

        var cells = _grid.Length;
        var layers = _waypointCount;
        EnsureTables(layers * cells);

        var previousZ = heroZ;
        for (var layer = 0; layer < layers; layer++)
        {
            var point = _waypoints[layer];
            var span = (point.Z - previousZ) * _reach;
            var real = NoGateBefore(layer);
            for (var c = 0; c < cells; c++)
            {
                var x = _grid[c];
                var bestValue = float.NegativeInfinity;
                var bestCrowd = 0f;
                var bestFrom = -1;
                if (layer == 0)
                {
                    if (MathF.Abs(x - heroX) <= span + 1e-4f)
                    {
                        bestCrowd = crowd - AttachedLoss(0, _startCount, true, crowd, heroZ, heroX, point.Z, x);
                        if (bestCrowd < 0.5f) bestCrowd = 0f;
                        bestValue = bestCrowd - MovePenalty * MathF.Abs(x - heroX);
                    }
                }
                else
                {
                    var fromPoint = _waypoints[layer - 1];
                    var baseIndex = (layer - 1) * cells;
                    // A hazard only takes followers away, so a pair's value with none lost bounds it: the pair with the
                    // highest bound goes first, and a pair whose bound cannot beat the best found skips its hazards.
                    // Ties go to the lowest position, as a scan in grid order keeps the first.
                    var top = -1;
                    var topBound = float.NegativeInfinity;
                    for (var p = 0; p < cells; p++)
                    {
                        var bound = Bound(baseIndex + p, _grid[p], x, span);
                        if (bound > topBound)
                        {
                            topBound = bound;
                            top = p;
                        }
                    }
                    for (var q = -1; q < cells && top >= 0; q++)
                    {
                        var p = q < 0 ? top : q;
                        if (q == top) continue;
                        var bound = Bound(baseIndex + p, _grid[p], x, span);
                        if (float.IsNegativeInfinity(bound) || bound < bestValue || (bound == bestValue && p > bestFrom)) continue;
                        var v = _value[baseIndex + p];
                        var px = _grid[p];
                        var move = MathF.Abs(x - px);
                        var n = _crowd[baseIndex + p];
                        n -= AttachedLoss(fromPoint.First, fromPoint.Count, real, n, fromPoint.Z, px, point.Z, x);
                        if (n < 0.5f) n = 0f;
                        var value = n - MovePenalty * move + (v - _crowd[baseIndex + p]);
                        if (value > bestValue || (value == bestValue && p < bestFrom))
                        {
                            bestValue = value;
                            bestCrowd = n;
                            bestFrom = p;
                        }
                    }
                }

                if (!float.IsNegativeInfinity(bestValue) && point.Gate >= 0)
                {
                    var after = GateCrowd(gates[point.Gate], x, bestCrowd, real);
                    bestValue += after - bestCrowd;
                    bestCrowd = after;
                }
                var at = layer * cells + c;
                _value[at] = bestValue;
                _crowd[at] = bestCrowd;
                _from[at] = bestFrom;
            }
            previousZ = point.Z;
        }

        var last = (layers - 1) * cells;
        var best = -1;
        for (var c = 0; c < cells; c++)
            if (!float.IsNegativeInfinity(_value[last + c]) && (best < 0 || _value[last + c] > _value[last + best])) best = c;
        if (best < 0) return heroX;
        for (var layer = layers - 1; layer > 0; layer--) best = _from[layer * cells + best];
        return _grid[best];
    }

    /// <summary>The middle of the nearest wall that the crowd has not yet passed, or the hero's own x when none is left.</summary>
    public float NearestWall(float heroX, float heroZ, int crowd)
    {
        var tail = TailDepth(crowd);
        var bestZ = float.PositiveInfinity;
        var target = heroX;
        for (var i = 0; i < hazards.Count; i++)
        {
            var h = hazards[i];
            if (!h.IsWall || h.MaxZ + tail < heroZ || h.MinZ >= bestZ) continue;
            bestZ = h.MinZ;
            target = (h.MinX + h.MaxX) / 2f;
        }
        return target;
    }

    private float TailDepth(int crowd) => (SeriesFor(crowd) + 1) * offsetSeries + FollowerHalfSize;

    private static int SeriesFor(int crowd) => crowd <= 0 ? 0 : (int)MathF.Ceiling(MathF.Sqrt(crowd));

    private void CollectWaypoints()
    {
        _items.Clear();
        for (var i = 0; i < gates.Count; i++)
        {
            var g = gates[i];
            if (g.Left.IsUsedUp || g.Right.IsUsedUp || g.Z < _heroZ || g.Z > _heroZ + Horizon) continue;
            _items.Add(new Item { Z = g.Z, Gate = i, Hazard = 0 });
        }
        var tail = (_realSeries + 1) * offsetSeries + FollowerHalfSize;
        AddHazards(hazards, tail, false);
        AddHazards(movingHazards, tail, true);
        _items.Sort(ByZ);

        _waypointCount = 0;
        _attached.Clear();
        _startCount = 0;
        var lastZ = _heroZ;
        for (var i = 0; i < _items.Count && _waypointCount < MaxWaypoints; i++)
        {
            var item = _items[i];
            if (item.Gate < 0 && item.Z - lastZ < MinWaypointGap)
            {
                _attached.Add(item.Hazard);
                if (_waypointCount == 0) _startCount++;
                else _waypoints[_waypointCount - 1].Count++;
                continue;
            }
            var point = new Waypoint { Z = MathF.Max(item.Z, _heroZ), Gate = item.Gate, First = _attached.Count };
            if (item.Gate < 0)
            {
                _attached.Add(item.Hazard);
                point.Count = 1;
            }
            _waypoints[_waypointCount++] = point;
            lastZ = point.Z;
        }

        // A closing waypoint after the last one, so the tail of the crowd passing the last hazards is counted too.
        _waypoints[_waypointCount++] = new Waypoint { Z = lastZ + 12f, Gate = -1, First = _attached.Count };
    }

    private void AddHazards(List<Hazard> list, float tail, bool moving)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var h = list[i];
            var z = h.MinZ - FollowerHalfSize;
            if (h.MaxZ + tail < _heroZ || z > _heroZ + Horizon) continue;
            _items.Add(new Item { Z = z, Gate = -1, Hazard = moving ? -1 - i : i });
        }
    }

    private bool NoGateBefore(int layer)
    {
        for (var i = 0; i < layer; i++)
            if (_waypoints[i].Gate >= 0) return false;
        return true;
    }

    private void BuildGrid()
    {
        var from = MathF.Max(laneMin - 3f, steerMin);
        var to = MathF.Min(laneMax + 3f, steerMax);
        var cells = (int)MathF.Floor(MathF.Max(0f, to - from) / GridStep) + 1;
        if (_grid.Length != cells + 1) _grid = new float[cells + 1];
        for (var c = 0; c < cells; c++) _grid[c] = from + c * GridStep;
        // The hero's own position is always a choice, so holding still is never ruled out by the grid.
        _grid[cells] = _heroX;
    }

    private void EnsureTables(int size)
    {
        if (_value.Length >= size) return;
        _value = new float[size];
        _crowd = new float[size];
        _from = new int[size];
    }

    /// <summary>
    /// The most a path through the previous layer's position <paramref name="from"/> (table entry <paramref name="at"/>) can
    /// be worth at <paramref name="x"/>: its value with no follower lost on the way; minus infinity where there is no path
    /// or <paramref name="x"/> is out of reach.
    /// </summary>
    private float Bound(int at, float from, float x, float span)
    {
        var v = _value[at];
        if (float.IsNegativeInfinity(v)) return float.NegativeInfinity;
        var move = MathF.Abs(x - from);
        if (move > span + 1e-4f) return float.NegativeInfinity;
        var crowd = _crowd[at];
        return MathF.Max(crowd, 0f) - MovePenalty * move + (v - crowd);
    }

    private float AttachedLoss(int first, int count, bool real, float crowd, float z0, float x0, float z1, float x1)
    {
        var loss = 0f;
        for (var i = first; i < first + count; i++)
        {
            var index = _attached[i];
            var h = index >= 0 ? hazards[index] : movingHazards[-1 - index];
            loss += HazardLoss(h, real, crowd, z0, x0, z1, x1);
        }
        return loss;
    }

    /// <summary>
    /// Followers lost to <paramref name="h"/> while the hero flies from x0 at z0 toward x1 at z1 (sliding at full sideways
    /// speed, then holding x1).
    /// </summary>
    private float HazardLoss(Hazard h, bool real, float crowd, float z0, float x0, float z1, float x1)
    {
        var n = (int)(crowd + 0.5f);
        if (n <= 0) return 0f;
        var series = real ? _realSeries : SeriesFor(n);
        var reach = MathF.Abs(x1 - x0);
        var side = MathF.Sign(x1 - x0);
        var width = FollowerHalfSize + HazardMargin;
        var lost = 0f;
        var k = 0;
        if (offsetPlace > 0f)
        {
            // A series has 2k + 1 places: those in front of the first one wide enough to reach the hazard from anywhere
            // on the slide lose nobody.
            var far = x0 + side * reach;
            var nearest = MathF.Max(MathF.Ceiling((h.MinX - width - MathF.Max(x0, far)) / offsetPlace),
                -MathF.Floor((h.MaxX + width - MathF.Min(x0, far)) / offsetPlace));
            if (!(nearest < series)) return 0f;
            if (nearest > 0f) k = (int)nearest;
        }
        for (; k < series; k++)
        {
            var enter = h.MinZ - FollowerHalfSize + k * offsetSeries;
            var leave = h.MaxZ + FollowerHalfSize + k * offsetSeries;
            if (leave < _heroZ) continue;
            if (enter < _heroZ) enter = _heroZ;
            var slid = MathF.Min(reach, MathF.Max(0f, enter - z0) * _reach / ReachShare);
            // Series meeting the hazard later still do at the slide's end.
            if (slid == reach) break;
            var xa = x0 + side * slid;
            var xb = x0 + side * MathF.Min(reach, MathF.Max(0f, leave - z0) * _reach / ReachShare);
            var lo = MathF.Min(xa, xb);
            var hi = MathF.Max(xa, xb);
            var first = (int)MathF.Ceiling((h.MinX - width - hi) / offsetPlace);
            var lastSlot = (int)MathF.Floor((h.MaxX + width - lo) / offsetPlace);
            var hits = real ? RealCount(k, first, lastSlot) : IdealCount(n, k, first, lastSlot);
            if (hits > 0 && k == 0) lost += TipPenalty + TipPenaltyShare * n;
            lost += hits;
        }
        if (k < series)
        {
            var x = x0 + side * reach;
            var first = (int)MathF.Ceiling((h.MinX - width - x) / offsetPlace);
            var lastSlot = (int)MathF.Floor((h.MaxX + width - x) / offsetPlace);
            if (k == 0)
            {
                var hits = real ? RealCount(0, first, lastSlot) : IdealCount(n, 0, first, lastSlot);
                if (hits > 0) lost += TipPenalty + TipPenaltyShare * n;
                lost += hits;
                k = 1;
            }
            // Whole counts added one series at a time make the same sum as all of them added at once.
            if (lost == MathF.Floor(lost))
                return (lost + (real ? RealCountFrom(k, first, lastSlot) : IdealCountFrom(n, k, series, first, lastSlot))) * h.Weight;
            for (; k < series; k++) lost += real ? RealCount(k, first, lastSlot) : IdealCount(n, k, first, lastSlot);
        }
        return lost * h.Weight;
    }

    /// <summary>Occupied places of series k of the crowd as it stands with lateral slots in [first, last].</summary>
    private int RealCount(int k, int first, int last)
    {
        if (first < -k) first = -k;
        if (last > k) last = k;
        if (first > last) return 0;
        var start = _seriesStart[k];
        return _prefix[start + last + k + 1] - _prefix[start + first + k];
    }

    /// <summary>Occupied places of series k and all behind it, of the crowd as it stands, with lateral slots in [first, last].</summary>
    private int RealCountFrom(int k, int first, int last)
    {
        var series = _realSeries;
        if (first < -series) first = -series;
        if (last > series) last = series;
        if (first > last) return 0;
        var at = k * (2 * series + 2) + series;
        return _behind[at + last + 1] - _behind[at + first];
    }

    /// <summary>The same for a full wedge of n followers: series filled in order, the last one from its leftmost place.</summary>
    private static int IdealCount(int n, int k, int first, int last)
    {
        var before = k * k;
        if (n <= before) return 0;
        var filled = Math.Min(2 * k + 1, n - before);
        if (first < -k) first = -k;
        if (last > -k + filled - 1) last = -k + filled - 1;
        return first > last ? 0 : last - first + 1;
    }

    /// <summary>The same summed over series k and all behind it, of a full wedge of n followers in <paramref name="series"/> series.</summary>
    private static int IdealCountFrom(int n, int k, int series, int first, int last)
    {
        if (first < -series) first = -series;
        if (last > series) last = series;
        if (first > last) return 0;
        var full = n == series * series ? series : series - 1;
        var total = k < full ? FullSeriesCount(k, full - 1, first, last) : 0;
        if (full < series) total += IdealCount(n, series - 1, first, last);
        return total;
    }

    /// <summary>
    /// Places with lateral slots in [first, last] of the full series <paramref name="from"/> to <paramref name="to"/>:
    /// series k holds slots −k to k, so it has min(last, k) + min(−first, k) + 1 of them when that is positive, a count
    /// that grows with k.
    /// </summary>
    private static int FullSeriesCount(int from, int to, int first, int last)
    {
        if (Math.Min(last, to) + Math.Min(-first, to) + 1 <= 0) return 0;
        var lo = from;
        var hi = to;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (Math.Min(last, mid) + Math.Min(-first, mid) + 1 > 0) hi = mid;
            else lo = mid + 1;
        }
        return SumOfMin(last, lo, to) + SumOfMin(-first, lo, to) + (to - lo + 1);
    }

    /// <summary>The sum of min(<paramref name="cap"/>, k) over k from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static int SumOfMin(int cap, int from, int to)
    {
        var sum = 0;
        var rising = Math.Min(to, cap);
        if (rising >= from) sum += (from + rising) * (rising - from + 1) / 2;
        var flat = to - Math.Max(from, cap + 1) + 1;
        if (flat > 0) sum += flat * cap;
        return sum;
    }

    /// <summary>
    /// The crowd after a gate pair for a hero at x: the gate the front row's followers enter (the hero's own follower
    /// while it stands), the worse one when that row spans both or it is unclear.
    /// </summary>
    private float GateCrowd(GatePair g, float x, float crowd, bool real)
    {
        var n = (int)(crowd + 0.5f);
        if (n <= 0) return 0f;
        int front = 0, first = 0, last = 0;
        if (real && !FrontRow(out front, out first, out last)) return crowd;
        var lo = x + first * offsetPlace;
        var hi = x + last * offsetPlace;
        if (lo >= g.LeftMin + GateMargin && hi <= g.LeftMax - GateMargin) return g.Left.Count(n);
        if (lo >= g.RightMin + GateMargin && hi <= g.RightMax - GateMargin) return g.Right.Count(n);
        var series = real ? _realSeries : SeriesFor(n);
        var halfWidth = series * offsetPlace + FollowerHalfSize;
        if (x + halfWidth < g.LeftMin || x - halfWidth > g.RightMax) return crowd;
        return MathF.Min(g.Left.Count(n), g.Right.Count(n));
    }

    /// <summary>The foremost series of the crowd as it stands with anyone in it, and the lateral slots of its outermost followers.</summary>
    private bool FrontRow(out int series, out int first, out int last)
    {
        for (series = 0; series < _realSeries; series++)
        {
            var start = _seriesStart[series];
            var places = 2 * series + 1;
            if (_prefix[start + places] == 0) continue;
            var i = 0;
            while (_prefix[start + i + 1] == 0) i++;
            var j = places - 1;
            while (_prefix[start + j + 1] == _prefix[start + j]) j--;
            first = i - series;
            last = j - series;
            return true;
        }
        first = last = 0;
        return false;
    }
}
