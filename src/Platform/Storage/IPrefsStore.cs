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

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Makes every write so far durable beyond what each write already guarantees.</summary>
    void Save();

    /// <summary>Every stored key, in ordinal order.</summary>
    IReadOnlyList<string> Keys();
}
