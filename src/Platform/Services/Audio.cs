namespace SkyCrowd.Platform;

/// <summary>
/// The sound layer: the game asks for sound effects by name and switches the music loop; each effect played is recorded
/// (name and frame) and announced through <see cref="Played"/>, which the window turns into sound. A muted effect is
/// neither recorded nor announced, and an effect asked for again in a frame it already played in plays once: a gate that
/// knocks out a thousand followers makes one sound, not a thousand.
/// </summary>
public sealed class Audio
{
    private readonly List<SoundEvent> _events = new();
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _lastFrame = new(StringComparer.Ordinal);
    private readonly Func<long>? _frame;
    private bool _musicOn;

    /// <param name="frame">Reads the host's current frame number; frames are 0 when absent.</param>
    public Audio(Func<long>? frame = null)
    {
        _frame = frame;
    }

    /// <summary>Raised once per effect played, right after it is recorded.</summary>
    public event Action<SoundEvent>? Played;

    /// <summary>Raised when the music loop is switched on or off.</summary>
    public event Action<bool>? MusicSwitched;

    /// <summary>Sound effects play only while this is set.</summary>
    public bool SoundOn { get; set; } = true;

    /// <summary>Whether the music loop plays.</summary>
    public bool MusicOn
    {
        get => _musicOn;
        set
        {
            if (_musicOn == value) return;
            _musicOn = value;
            MusicSwitched?.Invoke(value);
        }
    }

    /// <summary>Every effect played so far, oldest first.</summary>
    public IReadOnlyList<SoundEvent> Events => _events;

    /// <summary>How often each effect has played, by name.</summary>
    public IReadOnlyDictionary<string, int> Counts => _counts;

    public void Play(string name)
    {
        if (!SoundOn) return;
        var frame = _frame?.Invoke() ?? 0;
        if (_lastFrame.TryGetValue(name, out var last) && last == frame) return;
        _lastFrame[name] = frame;
        var played = new SoundEvent(name, frame);
        _events.Add(played);
        _counts[name] = _counts.GetValueOrDefault(name) + 1;
        Played?.Invoke(played);
    }

    /// <summary>One effect played: its name and the frame it was played in.</summary>
    public readonly record struct SoundEvent(string Name, long Frame);
}
