using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// Moves its object along a <see cref="SplinePath"/> at <see cref="Speed"/> units per second of game time, once per frame,
/// turning it to face the way it goes. The end of each pass lands exactly on the last waypoint for one frame; then the
/// <see cref="LoopType"/> decides: stop there, start again from the first waypoint, or run back.
/// </summary>
public sealed class SplineFollower : Component
{
    private const int CurveSamplesPerSegment = 12;

    [NonSerialized] private Vector3[] _points = Array.Empty<Vector3>();
    [NonSerialized] private float[] _lengths = Array.Empty<float>();
    [NonSerialized] private int _count;
    [NonSerialized] private float _distance;
    [NonSerialized] private int _heading = 1;
    [NonSerialized] private bool _atEnd;
    [NonSerialized] private bool _started;
    [NonSerialized] private bool _leadIn;

    public SplinePath? Path { get; set; }

    /// <summary>Start moving when the component starts (or is enabled again).</summary>
    public bool StartOnEnable { get; set; } = true;

    public SplinePathType PathType { get; set; } = SplinePathType.Linear;
    public SplineLoopType LoopType { get; set; } = SplineLoopType.None;

    /// <summary>Travel from where the object stands to the first waypoint first, instead of jumping onto it.</summary>
    public bool MoveToPath { get; set; }

    /// <summary>Units per second along the path.</summary>
    public float Speed { get; set; } = 5f;

    /// <summary>Turn the object to face along the path.</summary>
    public bool OrientToPath { get; set; } = true;

    public bool IsMoving { get; private set; }

    /// <summary>Length of the current pass, in units.</summary>
    public float PathLength => _count > 0 ? _lengths[_count - 1] : 0f;

    /// <summary>Starts from the beginning of the path; a path without waypoints leaves the object where it is.</summary>
    public void StartMove()
    {
        if (Path == null || !Path.IsAlive || Path.WaypointCount == 0)
        {
            IsMoving = false;
            return;
        }
        Build(MoveToPath);
        _distance = 0f;
        _heading = 1;
        _atEnd = false;
        IsMoving = true;
        Place();
    }

    public void ChangeSpeed(float speed) => Speed = speed;

    /// <summary>Stops where the object is; <see cref="StartMove"/> starts again from the beginning.</summary>
    public void Stop() => IsMoving = false;

    protected internal override void Start()
    {
        _started = true;
        if (StartOnEnable) StartMove();
    }

    protected internal override void OnEnable()
    {
        if (_started && StartOnEnable) StartMove();
    }

    protected internal override void Update()
    {
        if (!IsMoving || _count == 0) return;
        if (_atEnd)
        {
            _atEnd = false;
            switch (LoopType)
            {
                case SplineLoopType.Loop:
                    Build(false);
                    _distance = 0f;
                    break;
                case SplineLoopType.PingPong:
                    if (_leadIn)
                    {
                        Build(false);
                        _distance = PathLength;
                    }
                    _heading = -_heading;
                    break;
                default:
                    IsMoving = false;
                    return;
            }
        }

        var total = PathLength;
        _distance += _heading * Speed * Time.DeltaTime;
        if (_heading > 0 && _distance >= total)
        {
            _distance = total;
            _atEnd = true;
        }
        else if (_heading < 0 && _distance <= 0f)
        {
            _distance = 0f;
            _atEnd = true;
        }
        Place();
    }

    /// <summary>Puts the object at the current distance; the ends land exactly on the first and last points.</summary>
    private void Place()
    {
        int segment;
        Vector3 position;
        if (_distance <= 0f || _count == 1)
        {
            segment = 0;
            position = _points[0];
        }
        else if (_distance >= PathLength)
        {
            segment = _count - 2;
            position = _points[_count - 1];
        }
        else
        {
            var found = Array.BinarySearch(_lengths, 0, _count, _distance);
            var upper = found >= 0 ? Math.Max(found, 1) : ~found;
            segment = upper - 1;
            var span = _lengths[upper] - _lengths[segment];
            var t = span > 0f ? (_distance - _lengths[segment]) / span : 0f;
            position = Vector3.Lerp(_points[segment], _points[upper], t);
        }

        Transform.Position = position;
        if (!OrientToPath || _count < 2) return;
        var direction = FindDirection(segment);
        if (direction != Vector3.Zero) Transform.Rotation = Quat.LookRotation(_heading > 0 ? direction : -direction, Vec3.Up);
    }

    /// <summary>The direction of the nearest segment from <paramref name="segment"/> that has a length.</summary>
    private Vector3 FindDirection(int segment)
    {
        for (var i = segment; i < _count - 1; i++)
            if (_points[i + 1] != _points[i]) return Vector3.Normalize(_points[i + 1] - _points[i]);
        for (var i = segment - 1; i >= 0; i--)
            if (_points[i + 1] != _points[i]) return Vector3.Normalize(_points[i + 1] - _points[i]);
        return Vector3.Zero;
    }

    /// <summary>Samples the path into a polyline with the running length at each point.</summary>
    private void Build(bool fromHere)
    {
        var path = Path!;
        var waypoints = path.WaypointCount;
        var perSegment = PathType == SplinePathType.CatmullRom ? CurveSamplesPerSegment : 1;
        var needed = (waypoints - 1) * perSegment + 2;
        if (_points.Length < needed)
        {
            _points = new Vector3[needed];
            _lengths = new float[needed];
        }

        _count = 0;
        _leadIn = fromHere;
        if (fromHere) Add(Transform.Position);
        Add(path.GetWaypoint(0));
        for (var i = 0; i < waypoints - 1; i++)
        {
            var p1 = path.GetWaypoint(i);
            var p2 = path.GetWaypoint(i + 1);
            if (perSegment == 1)
            {
                Add(p2);
                continue;
            }
            var p0 = i > 0 ? path.GetWaypoint(i - 1) : p1;
            var p3 = i + 2 < waypoints ? path.GetWaypoint(i + 2) : p2;
            for (var s = 1; s < perSegment; s++) Add(CatmullRom(p0, p1, p2, p3, (float)s / perSegment));
            Add(p2);
        }
    }

    private void Add(Vector3 point)
    {
        _lengths[_count] = _count == 0 ? 0f : _lengths[_count - 1] + Vector3.Distance(_points[_count - 1], point);
        _points[_count++] = point;
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
