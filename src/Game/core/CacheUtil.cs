using System.Globalization;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Typed cache over the stored settings: the first read of a key through a type reads the store once, later reads are
/// map look-ups (values read every frame cost no store access); every write updates the map and is written through at once.
/// Doubles are stored as round-trip text, bools as the int 1 or 0. The cache never forgets a key while the game runs; it
/// starts empty only when the running host's stored settings are another instance than the ones it mirrors (a new game run).
/// </summary>
public static class CacheUtil
{
    private static readonly Dictionary<string, string> stringDictionary = new();
    private static readonly Dictionary<string, int> intDictionary = new();
    private static readonly Dictionary<string, double> doubleDictionary = new();
    private static readonly Dictionary<string, float> floatDictionary = new();
    private static readonly Dictionary<string, bool> boolDictionary = new();
    private static Prefs? _mirrored;

    public static string Get(string key, string defaultValue)
    {
        Mirror();
        if (!stringDictionary.TryGetValue(key, out var value))
        {
            value = PrefsWrapper.GetString(key, defaultValue);
            stringDictionary.Add(key, value);
        }

        return value;
    }

    public static int Get(string key, int defaultValue)
    {
        Mirror();
        if (!intDictionary.TryGetValue(key, out var value))
        {
            value = PrefsWrapper.GetInt(key, defaultValue);
            intDictionary.Add(key, value);
        }

        return value;
    }

    /// <summary>
    /// The stored double, or <paramref name="defaultFalue"/> when the key is absent. A stored text that is not a number throws a
    /// <see cref="FormatException"/> naming the key and the text, and nothing is cached, so the caller decides how to recover.
    /// </summary>
    public static double Get(string key, double defaultFalue)
    {
        Mirror();
        if (!doubleDictionary.TryGetValue(key, out var value))
        {
            var text = PrefsWrapper.GetString(key, ToText(defaultFalue));
            if (!double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out value))
                throw new FormatException($"Stored \"{key}\" holds \"{text}\", which is not a number.");
            doubleDictionary.Add(key, value);
        }

        return value;
    }

    public static float Get(string key, float defaultValue)
    {
        Mirror();
        if (!floatDictionary.TryGetValue(key, out var value))
        {
            value = PrefsWrapper.GetFloat(key, defaultValue);
            floatDictionary.Add(key, value);
        }

        return value;
    }

    public static bool Get(string key, bool defaultValue)
    {
        Mirror();
        if (!boolDictionary.TryGetValue(key, out var value))
        {
            value = GetBool(key, defaultValue);
            boolDictionary.Add(key, value);
        }

        return value;
    }

    public static void Set(string key, string newValue)
    {
        Mirror();
        stringDictionary[key] = newValue;
        PrefsWrapper.SetString(key, newValue);
    }

    public static void Set(string key, int newValue)
    {
        Mirror();
        intDictionary[key] = newValue;
        PrefsWrapper.SetInt(key, newValue);
    }

    public static void Set(string key, double newValue)
    {
        Mirror();
        doubleDictionary[key] = newValue;
        PrefsWrapper.SetString(key, ToText(newValue));
    }

    public static void Set(string key, float newValue)
    {
        Mirror();
        floatDictionary[key] = newValue;
        PrefsWrapper.SetFloat(key, newValue);
    }

    public static void Set(string key, bool newValue)
    {
        Mirror();
        boolDictionary[key] = newValue;
        SetBool(key, newValue);
    }

    private static bool GetBool(string key, bool defaultValue) =>
        PrefsWrapper.HasKey(key) ? PrefsWrapper.GetInt(key) != 0 : defaultValue;

    private static void SetBool(string key, bool value) => PrefsWrapper.SetInt(key, value ? 1 : 0);

    // "R" is the shortest text that parses back to the same double, so money of any size survives a write and a read.
    private static string ToText(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static void Mirror()
    {
        var prefs = PrefsWrapper.Prefs;
        if (ReferenceEquals(prefs, _mirrored)) return;
        stringDictionary.Clear();
        intDictionary.Clear();
        doubleDictionary.Clear();
        floatDictionary.Clear();
        boolDictionary.Clear();
        _mirrored = prefs;
    }
}
