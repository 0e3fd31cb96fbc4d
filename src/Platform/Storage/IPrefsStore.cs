using System.Diagnostics.CodeAnalysis;

namespace SkyCrowd.Platform;

/// <summary>
/// A persistent key-value store of ints, floats and strings. Each key holds one value of one kind;
/// writing a key replaces its value and kind. Reads of another kind than the stored one find nothing.
/// </summary>
public interface IPrefsStore : IDisposable
{
    bool TryGetInt(string key, out int value);

    bool TryGetFloat(string key, out float value);

    bool TryGetString(string key, [NotNullWhen(true)] out string? value);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    bool HasKey(string key);

    /// <summary>The value under <paramref name="key"/> whatever its kind; false when the key is absent.</summary>
    bool TryGetStored(string key, out StoredValue value);

    /// <summary>
    /// Moves the value under <paramref name="from"/>, kind and content unchanged, to <paramref name="to"/>, replacing what
    /// <paramref name="to"/> held; nothing happens when <paramref name="from"/> is absent.
    /// </summary>
    void MoveKey(string from, string to);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Makes every write so far durable beyond what each write already guarantees.</summary>
    void Save();

    /// <summary>Every stored key, in ordinal order.</summary>
    IReadOnlyList<string> Keys();
}
