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

    public static string Get(string key, string defaultValue) => Cached(stringDictionary, key, defaultValue, PrefsWrapper.GetString);

    public static int Get(string key, int defaultValue) => Cached(intDictionary, key, defaultValue, PrefsWrapper.GetInt);

    /// <summary>
    /// The stored double, or <paramref name="defaultFalue"/> when the key is absent. A stored text that is not a number throws a
    /// <see cref="FormatException"/> naming the key and the text, and nothing is cached, so the caller decides how to recover.
    /// </summary>
    public static double Get(string key, double defaultFalue) => Cached(doubleDictionary, key, defaultFalue, GetDouble);

    public static float Get(string key, float defaultValue) => Cached(floatDictionary, key, defaultValue, PrefsWrapper.GetFloat);

    public static bool Get(string key, bool defaultValue) => Cached(boolDictionary, key, defaultValue, GetBool);

    public static void Set(string key, string newValue) => Store(stringDictionary, key, newValue, PrefsWrapper.SetString);

    public static void Set(string key, int newValue) => Store(intDictionary, key, newValue, PrefsWrapper.SetInt);

    public static void Set(string key, double newValue) => Store(doubleDictionary, key, newValue, SetDouble);

    public static void Set(string key, float newValue) => Store(floatDictionary, key, newValue, PrefsWrapper.SetFloat);

    public static void Set(string key, bool newValue) => Store(boolDictionary, key, newValue, SetBool);

    // The store is read on a key's first read through a type only; a read that throws caches nothing.
    private static T Cached<T>(Dictionary<string, T> cache, string key, T defaultValue, Func<string, T, T> read)
    {
        Mirror();
        if (!cache.TryGetValue(key, out var value))
        {
            value = read(key, defaultValue);
            cache.Add(key, value);
        }

        return value;
    }

    private static void Store<T>(Dictionary<string, T> cache, string key, T newValue, Action<string, T> write)
    {
        Mirror();
        cache[key] = newValue;
        write(key, newValue);
    }

    private static double GetDouble(string key, double defaultValue)
    {
        var text = PrefsWrapper.GetString(key, ToText(defaultValue));
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
            throw new FormatException($"Stored \"{key}\" holds \"{text}\", which is not a number.");
        return value;
    }

    private static void SetDouble(string key, double value) => PrefsWrapper.SetString(key, ToText(value));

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
