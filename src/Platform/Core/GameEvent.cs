namespace SkyCrowd.Platform;

/// <summary>
/// An event with listeners that game code can hold as a value: add, remove and raise. Raising costs no allocation, and a
/// listener added or removed while the event is being raised takes effect from the next raise.
/// </summary>
public sealed class GameEvent
{
    private Action? _listeners;

    /// <summary>Number of listeners currently added.</summary>
    public int ListenerCount => _listeners?.GetInvocationList().Length ?? 0;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners += listener;
    }

    /// <summary>Removes the last added occurrence of <paramref name="listener"/>; nothing when it was not added.</summary>
    public void RemoveListener(Action listener) => _listeners -= listener;

    public void RemoveAllListeners() => _listeners = null;

    /// <summary>Calls every listener in the order they were added.</summary>
    public void Invoke() => _listeners?.Invoke();
}
