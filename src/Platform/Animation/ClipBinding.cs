using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>One clip bound to the channels of one animated hierarchy: for each channel it drives, the curves per part.</summary>
internal sealed class ClipBinding
{
    // The curves' values at the time sampled last, per entry: animators bound from one plan share their clip bindings,
    // and a crowd playing one clip in step samples its curves once a frame between them all.
    private readonly Vector4[] _values;
    private float _valuesTime = float.NaN;
    private int _valuesEdits = -1;

    public ClipBinding(AnimationClip clip, Entry[] entries)
    {
        Clip = clip;
        Version = clip.Version;
        Entries = entries;
        _values = new Vector4[entries.Length];
    }

    public AnimationClip Clip { get; }
    public int Version { get; }
    public Entry[] Entries { get; }

    /// <summary>False once the clip's curves changed after binding.</summary>
    public bool IsCurrent => Version == Clip.Version;

    /// <summary>Each entry's curve values at <paramref name="time"/> (parts without a curve read 0), worked out once per time and curve edit.</summary>
    public ReadOnlySpan<Vector4> CurveValuesAt(float time)
    {
        var edits = AnimationCurve.Edits;
        if (time == _valuesTime && edits == _valuesEdits) return _values;
        for (var i = 0; i < Entries.Length; i++) _values[i] = CurveValues(in Entries[i], time);
        _valuesTime = time;
        _valuesEdits = edits;
        return _values;
    }

    /// <summary>The values of one entry's curves at <paramref name="time"/>; parts without a curve read 0.</summary>
    public static Vector4 CurveValues(in Entry e, float time) => new(
        e.X?.Evaluate(time) ?? 0f, e.Y?.Evaluate(time) ?? 0f, e.Z?.Evaluate(time) ?? 0f, e.W?.Evaluate(time) ?? 0f);

    /// <summary>The curves driving one channel; a missing part keeps the base value (Euler parts: the rest angles).</summary>
    public readonly record struct Entry(int Channel, AnimationCurve? X, AnimationCurve? Y, AnimationCurve? Z, AnimationCurve? W,
        bool Euler, Vector3 RestEuler);
}
