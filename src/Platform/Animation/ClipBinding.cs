namespace SkyCrowd.Platform;

/// <summary>One clip bound to the channels of one animated hierarchy: for each channel it drives, the curves per part.</summary>
internal sealed class ClipBinding
{
    public ClipBinding(AnimationClip clip, Entry[] entries)
    {
        Clip = clip;
        Version = clip.Version;
        Entries = entries;
    }

    public AnimationClip Clip { get; }
    public int Version { get; }
    public Entry[] Entries { get; }

    /// <summary>False once the clip's curves changed after binding.</summary>
    public bool IsCurrent => Version == Clip.Version;

    /// <summary>The curves driving one channel; a missing part keeps the base value (Euler parts: the rest angles).</summary>
    public readonly record struct Entry(int Channel, AnimationCurve? X, AnimationCurve? Y, AnimationCurve? Z, AnimationCurve? W,
        bool Euler, System.Numerics.Vector3 RestEuler);
}
