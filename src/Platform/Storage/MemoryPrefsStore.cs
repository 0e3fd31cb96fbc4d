/*
 * Keeps each setting in one dictionary entry that carries a kind tag and a slot per kind, so
 * writing a key replaces its value and kind together. The typed reads all go through one private
 * lookup that matches both key and kind, while the untyped read, move and delete ignore the kind.
 * Nothing reaches disk, so the contents last only as long as the instance.
 */
using System.Diagnostics.CodeAnalysis;

namespace SkyCrowd.Platform;

/// <summary>A stored-settings store that lives in memory only; for tests and tools.</summary>
public sealed class MemoryPrefsStore : IPrefsStore
{
    /// <summary>
    /// Only the slot named by Kind is meaningful; the setters fill the others with 0 or null. Keys
    /// compare ordinally, so "Level" and "level" are separate entries.
    /// </summary>
    private readonly Dictionary<string, (PrefsKind Kind, int Int, float Float, string? Text)> _values = new(StringComparer.Ordinal);

    public int Count => _values.Count;

    public bool TryGetInt(string key, out int value)
    {
        var found = TryGet(key, PrefsKind.Int, out var entry);
        value = entry.Int;
        return found;
    }

    public bool TryGetFloat(string key, out float value)
    {
        var found = TryGet(key, PrefsKind.Float, out var entry);
        value = entry.Float;
        return found;
    }

    public bool TryGetString(string key, [NotNullWhen(true)] out string? value)
    {
        var found = TryGet(key, PrefsKind.String, out var entry);
        value = found ? entry.Text : null;
        return found;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = (PrefsKind.Int, value, 0f, null);
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = (PrefsKind.Float, 0, value, null);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = (PrefsKind.String, 0, 0f, value);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public bool TryGetStored(string key, out StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.TryGetValue(key, out var entry))
        {
            value = default;
            return false;
        }

        // Numbers are widened: an Int 7 comes out as the long 7, a Float 0.5f as the double 0.5.
        value = new StoredValue(entry.Kind, entry.Kind switch
        {
            PrefsKind.Int => (long)entry.Int,
            PrefsKind.Float => (double)entry.Float,
            _ => entry.Text,
        });
        return true;
    }

    public void MoveKey(string from, string to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        // Removing before writing keeps the value when both names are equal; an absent source
        // returns here, leaving the target untouched.
        if (!_values.Remove(from, out var entry))
        {
            return;
        }

        _values[to] = entry;
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values.Remove(key);
    }

    public void DeleteAll() => _values.Clear();

    public void Save()
    {
    }

    public IReadOnlyList<string> Keys()
    {
        // A sorted copy, because dictionary order is unspecified; later writes don't change a list
        // already returned.
        var keys = new List<string>(_values.Keys);
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    public void Dispose()
    {
    }

    private bool TryGet(string key, PrefsKind kind, out (PrefsKind Kind, int Int, float Float, string? Text) entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out entry) && entry.Kind == kind)
        {
            return true;
        }

        // On a kind mismatch the lookup has already filled the entry, so it is cleared here and
        // callers see 0 or null.
        entry = default;
        return false;
    }
}
