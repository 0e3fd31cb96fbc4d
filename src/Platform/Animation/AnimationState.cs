namespace SkyCrowd.Platform;

/// <summary>
/// One clip held by an <see cref="Animation"/> player under a name, with its own playback: time, speed, weight and wrap mode.
/// <see cref="Time"/> keeps counting across loops, so <see cref="NormalizedTime"/> tells how many passes were played.
/// </summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }
    public AnimationClip Clip { get; internal set; }

    /// <summary>Seconds played.</summary>
    public float Time { get; set; }

    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    public float Speed { get; set; } = 1f;
    public float Length => Clip.Length;

    /// <summary>Share of this state in the blended pose.</summary>
    public float Weight { get; set; }

    /// <summary>Whether the state plays (advances and takes part in the pose).</summary>
    public bool Enabled { get; set; }

    /// <summary>This state's wrap mode; Default defers to the player's, then to the clip's.</summary>
    public WrapMode WrapMode { get; set; }

    internal float FadeTarget;
    internal float FadeSpeed;
    internal bool StopWhenFaded;
    internal ClipBinding? Binding;

    internal void Halt()
    {
        Enabled = false;
        Time = 0f;
        Weight = 0f;
        FadeSpeed = 0f;
        StopWhenFaded = false;
    }

    internal void FadeTo(float target, float seconds, bool stopWhenFaded)
    {
        FadeTarget = target;
        FadeSpeed = MathF.Abs(target - Weight) / seconds;
        StopWhenFaded = stopWhenFaded;
        if (FadeSpeed == 0f && stopWhenFaded && target <= 0f) Halt();
    }

    public override string ToString() => $"{Name} @ {Time:0.###}s";
}
