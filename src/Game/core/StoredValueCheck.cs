using System.Globalization;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Checks a stored value before the game trusts it, because the settings file can be edited by hand or by another
/// program. A whole number stored as another kind (a real, a text "3") is read as that number and stored again in its
/// own kind. A value that is not a usable number, or lies outside the range the game can play with, is moved under
/// "key.corrupt" (or "key.corrupt.2", … beside earlier ones) so nothing is lost, an error line names key and value, and
/// the nearest usable value (the default when there is none) is stored in its place.
/// </summary>
internal static class StoredValueCheck
{
    /// <summary>The suffix of the key a rejected value is kept under.</summary>
    public const string CorruptSuffix = ".corrupt";

    /// <summary>Makes the stored int under <paramref name="key"/> one in [<paramref name="min"/>, <paramref name="max"/>], if the key is present.</summary>
    public static void CheckInt(string key, int defaultValue, int min, int max)
    {
        if (PrefsWrapper.GetStored(key) is not { } stored) return;
        if (!WholeNumber(stored.Value, out var number))
        {
            Reject(key, stored, "which is not a whole number", defaultValue);
            return;
        }

        if (number < min || number > max)
        {
            var nearest = number < min ? min : max;
            Reject(key, stored, string.Format(CultureInfo.InvariantCulture, "outside {0} to {1}", min, max), nearest);
            return;
        }

        if (stored is { Kind: PrefsKind.Int, Value: long }) return;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Stored \"{0}\" holds {1} where a whole number belongs; read as {2} and stored again as one.",
            key, Describe(stored), number));
        CacheUtil.Set(key, (int)number);
    }

    /// <summary>Makes the stored double under <paramref name="key"/> (a number text) a finite number, if the key is present.</summary>
    public static void CheckDouble(string key, double defaultValue)
    {
        if (PrefsWrapper.GetStored(key) is not { } stored) return;
        if (!FiniteNumber(stored.Value, out var number))
        {
            Reject(key, stored, "which is not a number", defaultValue);
            return;
        }

        if (stored is { Kind: PrefsKind.String, Value: string }) return;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Stored \"{0}\" holds {1} where a number text belongs; read as {2} and stored again as text.",
            key, Describe(stored), number));
        CacheUtil.Set(key, number);
    }

    private static bool WholeNumber(object? value, out long number)
    {
        number = 0;
        switch (value)
        {
            case long l:
                number = l;
                return true;
            case string text when long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number):
                return true;
        }

        // Reals (stored or written) count only when whole and within reach of a long.
        if (!FiniteNumber(value, out var real) || real != Math.Floor(real) || Math.Abs(real) >= 9.2e18) return false;
        number = (long)real;
        return true;
    }

    private static bool FiniteNumber(object? value, out double number)
    {
        number = value switch
        {
            long l => l,
            double d => d,
            string text when double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var parsed) => parsed,
            _ => double.NaN,
        };
        return double.IsFinite(number);
    }

    private static void Reject<T>(string key, StoredValue stored, string why, T used)
    {
        var keptUnder = KeepAside(key, stored);
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Stored \"{0}\" holds {1}, {2}; the value is kept under \"{3}\" and {4} is used.",
            key, Describe(stored), why, keptUnder, used));
        switch (used)
        {
            case int i: CacheUtil.Set(key, i); break;
            case double d: CacheUtil.Set(key, d); break;
        }
    }

    /// <summary>Moves the value to the first free key of "key.corrupt", "key.corrupt.2", …; the same value kept earlier is not kept twice.</summary>
    private static string KeepAside(string key, StoredValue stored)
    {
        var target = key + CorruptSuffix;
        for (var n = 2; PrefsWrapper.GetStored(target) is { } earlier; n++)
        {
            if (earlier.SameAs(stored))
            {
                PrefsWrapper.DeleteKey(key);
                return target;
            }

            target = key + CorruptSuffix + "." + n.ToString(CultureInfo.InvariantCulture);
        }

        PrefsWrapper.MoveKey(key, target);
        return target;
    }

    private static string Describe(StoredValue stored) => stored.Value switch
    {
        null => "no value",
        string text => "\"" + text + "\"",
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        byte[] bytes => string.Format(CultureInfo.InvariantCulture, "a blob of {0} bytes", bytes.Length),
        var other => other.ToString() ?? "a value",
    };
}
