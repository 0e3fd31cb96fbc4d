namespace SkyCrowd.Platform;

/// <summary>
/// A float over time: keys joined by cubic Hermite segments, with wrap modes before the first and after the last key.
/// Components copy their curves with them; a clip's curves are shared with the clip.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    private List<Keyframe> _keys = new();
    private WrapMode _preWrapMode = WrapMode.Clamp;
    private WrapMode _postWrapMode = WrapMode.Clamp;
    private int _version;
    private static int s_edits;

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (var k in keys) AddKey(k);
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>The value <paramref name="value"/> from t0 to t1.</summary>
    public static AnimationCurve Constant(float t0, float t1, float value) =>
        t0 == t1 ? new AnimationCurve(new Keyframe(t0, value)) : new AnimationCurve(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>From (t0, v0) to (t1, v1), starting and ending with zero slope.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Keys that jump from one value to the next at each time (a stepped curve, e.g. for active state).</summary>
    public static AnimationCurve Steps(params (float Time, float Value)[] keys)
    {
        var curve = new AnimationCurve();
        foreach (var (time, value) in keys) curve.AddKey(new Keyframe(time, value, float.PositiveInfinity, float.PositiveInfinity));
        return curve;
    }

    /// <summary>A copy of the keys, in time order; setting replaces them all.</summary>
    public Keyframe[] Keys
    {
        get => _keys.ToArray();
        set
        {
            _keys.Clear();
            foreach (var k in value) AddKey(k);
            Touch();
        }
    }

    public int Length => _keys.Count;
    public Keyframe this[int index] => _keys[index];

    public WrapMode PreWrapMode
    {
        get => _preWrapMode;
        set { _preWrapMode = value; Touch(); }
    }

    public WrapMode PostWrapMode
    {
        get => _postWrapMode;
        set { _postWrapMode = value; Touch(); }
    }

    /// <summary>Time of the last key, 0 without keys.</summary>
    public float EndTime => _keys.Count == 0 ? 0f : _keys[^1].Time;

    /// <summary>Grows with every edit, so owners can tell when to measure again.</summary>
    internal int Version => _version;

    /// <summary>Grows with every edit of any curve: a clip whose curves' lengths were measured since needs no look at them.</summary>
    internal static int Edits => Volatile.Read(ref s_edits);

    private void Touch()
    {
        _version++;
        Interlocked.Increment(ref s_edits);
    }

    /// <summary>Adds a key with tangents following the neighbouring keys; returns its index, or -1 if a key already sits at that time.</summary>
    public int AddKey(float time, float value)
    {
        var index = AddKey(new Keyframe(time, value));
        if (index < 0) return index;
        var slope = SmoothSlope(index);
        _keys[index] = new Keyframe(time, value, slope, slope);
        return index;
    }

    /// <summary>Adds a key in time order; returns its index, or -1 if a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        var index = 0;
        while (index < _keys.Count && _keys[index].Time < key.Time) index++;
        if (index < _keys.Count && _keys[index].Time == key.Time) return -1;
        _keys.Insert(index, key);
        Touch();
        return index;
    }

    /// <summary>
    /// Replaces the key at <paramref name="index"/>, keeping the keys in time order; returns its new index, or -1 (and keeps
    /// the old key) when another key already sits at the new time.
    /// </summary>
    public int MoveKey(int index, Keyframe key)
    {
        var old = _keys[index];
        _keys.RemoveAt(index);
        var added = AddKey(key);
        if (added >= 0) return added;
        _keys.Insert(index, old);
        return -1;
    }

    public void RemoveKey(int index)
    {
        _keys.RemoveAt(index);
        Touch();
    }

    /// <summary>The value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var n = _keys.Count;
        if (n == 0) return 0f;
        var first = _keys[0];
        if (n == 1) return first.Value;
        var last = _keys[n - 1];
        var span = last.Time - first.Time;

        if (time < first.Time)
        {
            if (span <= 0f || !Wraps(_preWrapMode)) return first.Value;
            time = WrapTime(time - first.Time, span, _preWrapMode) + first.Time;
        }
        else if (time > last.Time)
        {
            if (span <= 0f || !Wraps(_postWrapMode)) return last.Value;
            time = WrapTime(time - first.Time, span, _postWrapMode) + first.Time;
        }

        var i = Segment(time);
        return Hermite(_keys[i], _keys[i + 1], time);
    }

    private static bool Wraps(WrapMode mode) => mode is WrapMode.Loop or WrapMode.PingPong;

    private static float WrapTime(float t, float span, WrapMode mode) =>
        mode == WrapMode.Loop ? Mathf.Repeat(t, span) : Mathf.PingPong(t, span);

    /// <summary>Index of the key that starts the segment holding <paramref name="time"/>.</summary>
    private int Segment(float time)
    {
        int lo = 0, hi = _keys.Count - 2;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (_keys[mid].Time <= time) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private static float Hermite(Keyframe a, Keyframe b, float time)
    {
        var dt = b.Time - a.Time;
        if (dt <= 0f) return a.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return time >= b.Time ? b.Value : a.Value;
        var s = (time - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    private float SmoothSlope(int index)
    {
        var hasPrev = index > 0;
        var hasNext = index < _keys.Count - 1;
        if (!hasPrev && !hasNext) return 0f;
        var prev = hasPrev ? _keys[index - 1] : _keys[index];
        var next = hasNext ? _keys[index + 1] : _keys[index];
        var dt = next.Time - prev.Time;
        return dt == 0f ? 0f : (next.Value - prev.Value) / dt;
    }
}
