namespace SkyCrowd.Platform;

/// <summary>
/// The haptics layer. A desktop has no vibration motor, so every pulse is recorded and announced through
/// <see cref="Played"/>, which the window shows as a brief marker.
/// </summary>
public sealed class Haptics
{
    private readonly List<Pulse> _pulses = new();
    private readonly Func<long>? _frame;

    /// <param name="frame">Reads the host's current frame number; frames are 0 when absent.</param>
    public Haptics(Func<long>? frame = null)
    {
        _frame = frame;
    }

    /// <summary>Raised once per pulse, right after it is recorded.</summary>
    public event Action<Pulse>? Played;

    /// <summary>Every pulse so far, oldest first.</summary>
    public IReadOnlyList<Pulse> Pulses => _pulses;

    public void Play(HapticKind kind)
    {
        var pulse = new Pulse(kind, _pulses.Count + 1, _frame?.Invoke() ?? 0);
        _pulses.Add(pulse);
        Played?.Invoke(pulse);
    }

    /// <summary>One haptic pulse: its kind, its number counting from 1, and the frame it was played in.</summary>
    public readonly record struct Pulse(HapticKind Kind, int Sequence, long Frame);
}
