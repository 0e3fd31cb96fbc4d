namespace SkyCrowd.Platform;

/// <summary>
/// Where an animator stands in one state: <see cref="NormalizedTime"/> counts passes through the state (its whole part is
/// the loops done, and it keeps growing past 1 in a state that does not loop), <see cref="Length"/> is one pass in seconds
/// at the state's speed, so NormalizedTime × Length is the time spent in the state.
/// </summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? _state;

    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float speedMultiplier)
    {
        _state = state;
        NormalizedTime = normalizedTime;
        SpeedMultiplier = speedMultiplier;
        var speed = MathF.Abs(state.Speed);
        Length = speed > 0f ? state.TimingLength / speed : state.TimingLength;
    }

    /// <summary>The state's name; "" when the animator plays nothing.</summary>
    public string Name => _state?.Name ?? "";

    public float NormalizedTime { get; }
    public float Length { get; }
    public float Speed => _state?.Speed ?? 0f;

    /// <summary>The animator's own speed, which scales every state.</summary>
    public float SpeedMultiplier { get; }

    public bool Loop => _state?.Loop ?? false;
    public int ShortNameHash => _state?.ShortNameHash ?? 0;
    public int FullPathHash => _state?.FullPathHash ?? 0;

    /// <summary>True for the state's name or its full path ("Base Layer.Name").</summary>
    public bool IsName(string name)
    {
        if (_state == null || name == null) return false;
        if (name == _state.Name) return true;
        var layer = AnimatorState.LayerName;
        return name.Length == layer.Length + 1 + _state.Name.Length
            && name.StartsWith(layer, StringComparison.Ordinal)
            && name[layer.Length] == '.'
            && name.EndsWith(_state.Name, StringComparison.Ordinal);
    }

    public override string ToString() => $"{Name} @ {NormalizedTime:0.###}";
}
