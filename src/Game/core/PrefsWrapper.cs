using System.Globalization;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The game's one door to the engine's stored settings (the running host's <see cref="Prefs"/>). With
/// <see cref="IsShowPrefs"/> set, every access is written to the log behind a red tag first.
/// </summary>
public static class PrefsWrapper
{
    private static readonly Color Red = new(1, 0, 0, 1);

    public static bool IsShowPrefs;

    public static void SetFloat(string key, float f)
    {
        if (IsShowPrefs) Show(string.Format(CultureInfo.InvariantCulture, "PP.SetFloat({0},{1})", key, f));
        Prefs.SetFloat(key, f);
    }

    public static void SetInt(string key, int i)
    {
        if (IsShowPrefs) Show(string.Format(CultureInfo.InvariantCulture, "PP.SetInt({0},{1})", key, i));
        Prefs.SetInt(key, i);
    }

    public static void SetString(string key, string s)
    {
        if (IsShowPrefs) Show("PP.SetString(" + key + "," + s + ")");
        Prefs.SetString(key, s);
    }

    public static bool HasKey(string key)
    {
        if (IsShowPrefs) Show("PP.HasKey(" + key + ")");
        return Prefs.HasKey(key);
    }

    /// <summary>The value under <paramref name="key"/> whatever its kind; null when absent.</summary>
    public static StoredValue? GetStored(string key)
    {
        if (IsShowPrefs) Show("PP.GetStored(" + key + ")");
        return Prefs.GetStored(key);
    }

    /// <summary>Moves a value, kind and content unchanged, to another key.</summary>
    public static void MoveKey(string from, string to)
    {
        if (IsShowPrefs) Show("PP.MoveKey(" + from + "," + to + ")");
        Prefs.MoveKey(from, to);
    }

    public static int GetInt(string key, int value)
    {
        if (IsShowPrefs) Show(string.Format(CultureInfo.InvariantCulture, "PP.GetInt({0},{1})", key, value));
        return Prefs.GetInt(key, value);
    }

    public static int GetInt(string key)
    {
        if (IsShowPrefs) Show("PP.GetInt(" + key + ")");
        return Prefs.GetInt(key);
    }

    public static string GetString(string key, string value)
    {
        if (IsShowPrefs) Show("PP.GetString(" + key + "," + value + ")");
        return Prefs.GetString(key, value);
    }

    public static string GetString(string key)
    {
        if (IsShowPrefs) Show("PP.GetString(" + key + ")");
        return Prefs.GetString(key);
    }

    public static float GetFloat(string key, float value)
    {
        if (IsShowPrefs) Show(string.Format(CultureInfo.InvariantCulture, "PP.GetFloat({0},{1})", key, value));
        return Prefs.GetFloat(key, value);
    }

    public static float GetFloat(string key)
    {
        if (IsShowPrefs) Show("PP.GetFloat(" + key + ")");
        return Prefs.GetFloat(key);
    }

    public static void Save()
    {
        if (IsShowPrefs) Show("PP.Save()");
        Prefs.Save();
    }

    public static void DeleteKey(string key)
    {
        if (IsShowPrefs) Show("PP.DeleteKey()");
        Prefs.DeleteKey(key);
    }

    /// <summary>Only logs: the game never wipes every stored setting at once.</summary>
    public static void DeleteAll()
    {
        if (IsShowPrefs) Show("PP.DeleteAll");
    }

    /// <summary>The stored settings of the running host.</summary>
    internal static Prefs Prefs =>
        GameHost.Current?.Prefs ?? throw new InvalidOperationException("No game host is running, so there are no stored settings.");

    private static void Show(string text) => Log.Info(DLog.GetString(text, DLog.GetColor(Red), nameof(PrefsWrapper)));
}
