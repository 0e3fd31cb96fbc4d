using System.Globalization;

namespace SkyCrowd.Platform;

/// <summary>
/// The first line of a replay file: the version of the game that recorded it, the seed, the screen size it started at,
/// what the game wants to check before a replay (<see cref="Info"/>, such as the starting level) and every stored
/// setting as it was when the run began, so the replay starts from the same progress.
/// </summary>
public sealed record ReplayHeader(string Version, int Seed, int Width, int Height, IReadOnlyDictionary<string, string> Info,
    IReadOnlyList<ReplayHeader.StoredValue> Prefs)
{
    /// <summary>One stored setting, its value written as invariant text.</summary>
    public sealed record StoredValue(string Key, PrefsKind Kind, string Value);

    /// <summary>Every setting <paramref name="prefs"/> holds now.</summary>
    public static IReadOnlyList<StoredValue> Snapshot(Prefs prefs)
    {
        var values = new List<StoredValue>();
        foreach (var key in prefs.Keys())
        {
            switch (prefs.KindOf(key))
            {
                case PrefsKind.Int: values.Add(new StoredValue(key, PrefsKind.Int, prefs.GetInt(key).ToString(CultureInfo.InvariantCulture))); break;
                case PrefsKind.Float: values.Add(new StoredValue(key, PrefsKind.Float, prefs.GetFloat(key).ToString("R", CultureInfo.InvariantCulture))); break;
                case PrefsKind.String: values.Add(new StoredValue(key, PrefsKind.String, prefs.GetString(key))); break;
            }
        }
        return values;
    }

    /// <summary>Writes the recorded settings into <paramref name="prefs"/>, which should start empty.</summary>
    public void RestorePrefs(Prefs prefs)
    {
        foreach (var value in Prefs)
        {
            switch (value.Kind)
            {
                case PrefsKind.Int: prefs.SetInt(value.Key, int.Parse(value.Value, CultureInfo.InvariantCulture)); break;
                case PrefsKind.Float: prefs.SetFloat(value.Key, float.Parse(value.Value, CultureInfo.InvariantCulture)); break;
                default: prefs.SetString(value.Key, value.Value); break;
            }
        }
    }
}
