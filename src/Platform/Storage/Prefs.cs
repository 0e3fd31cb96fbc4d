namespace SkyCrowd.Platform;

/// <summary>
/// The engine's stored settings: string, int and float values by key over an <see cref="IPrefsStore"/>.
/// A missing key, or a key holding another kind, reads as the given default. Owns and disposes its store.
/// </summary>
public sealed class Prefs : IDisposable
{
    private readonly IPrefsStore _store;

    public Prefs(IPrefsStore store)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
    }

    public string GetString(string key, string defaultValue = "") =>
        _store.TryGetString(key, out var value) ? value : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _store.TryGetInt(key, out var value) ? value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _store.TryGetFloat(key, out var value) ? value : defaultValue;

    public void SetString(string key, string value) => _store.SetString(key, value);

    public void SetInt(string key, int value) => _store.SetInt(key, value);

    public void SetFloat(string key, float value) => _store.SetFloat(key, value);

    public bool HasKey(string key) => _store.HasKey(key);

    /// <summary>The value under <paramref name="key"/> whatever its kind; null when absent.</summary>
    public StoredValue? GetStored(string key) => _store.TryGetStored(key, out var value) ? value : null;

    public void MoveKey(string from, string to) => _store.MoveKey(from, to);

    public void DeleteKey(string key) => _store.DeleteKey(key);

    public void DeleteAll() => _store.DeleteAll();

    public void Save() => _store.Save();

    /// <summary>Every stored key, in ordinal order.</summary>
    public IReadOnlyList<string> Keys() => _store.Keys();

    /// <summary>The kind a key holds, or null when it holds nothing readable.</summary>
    public PrefsKind? KindOf(string key)
    {
        if (_store.TryGetInt(key, out _)) return PrefsKind.Int;
        if (_store.TryGetFloat(key, out _)) return PrefsKind.Float;
        if (_store.TryGetString(key, out _)) return PrefsKind.String;
        return null;
    }

    public void Dispose() => _store.Dispose();
}
