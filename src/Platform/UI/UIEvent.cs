namespace SkyCrowd.Platform;

/// <summary>
/// An event with listeners that carries a value (a toggle's state, a slider's value, a pointer event). Raising costs no
/// allocation; a listener added or removed while the event is being raised takes effect from the next raise.
/// </summary>
public sealed class UIEvent<T>
{
    private Action<T>? _listeners;

    public int ListenerCount => _listeners?.GetInvocationList().Length ?? 0;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners += listener;
    }

    public void RemoveListener(Action<T> listener) => _listeners -= listener;

    public void RemoveAllListeners() => _listeners = null;

    public void Invoke(T value) => _listeners?.Invoke(value);
}
