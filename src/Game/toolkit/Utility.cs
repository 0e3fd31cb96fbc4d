using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Number and time formatting for every money, cost and reward label, with rounding, clock and small helpers beside it.
/// </summary>
public static partial class Utility
{
    private const string LastExitTimeKey = "lastExitTime";

    /// <summary>Suffixes of <see cref="FormatK"/>, one per thousand-step.</summary>
    public static readonly string[] shortNotation =
    {
        "", "k", "M", "B", "T", "Qa", "Qi", "Sx", "Sp", "Oc", "No", "Dc", "U", "D", "a", "j", "aa", "jj", "!", "!!", "ss", "dd", "nn",
    };

    /// <summary>An older suffix table kept beside the one in use.</summary>
    public static readonly string[] categorySuffixes =
    {
        "", "K", "M", "B", "T", "q", "Q", "s", "S", "O", "N", "D", "U", "Du", "Tr", "Qu",
    };

    /// <summary>Whole seconds since the last exit, set by <see cref="DateTimeSinceLastExit"/>.</summary>
    public static int bonusTimeInSeconds;

    // "," between digit groups and "." before decimals, whatever the machine's culture.
    private static readonly CultureInfo Numbers = CultureInfo.InvariantCulture;
    private const double DecimalLimit = 1e15;
    private static readonly DateTime LocalEpoch = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>
    /// Money as players read it: below <paramref name="maxValue"/> in full, above it divided by 1000 per step with a suffix
    /// ("1.23M"); null when the suffix table runs out.
    /// </summary>
    public static string? FormatK(double target, string lowDecimalFormat = "N0", int maxValue = 1000, int minValue = 1000,
        bool isIgnoreLowDecWhenLessThanMinValue = false, bool auto = true)
    {
        if (target < maxValue)
        {
            var format = lowDecimalFormat;
            if (isIgnoreLowDecWhenLessThanMinValue && ((-minValue < target && target < 0) || (0 < target && target < minValue)))
                format = "N0";
            return Write(target, format, "");
        }

        var value = target / 1000d;
        var index = 1;
        while (index < shortNotation.Length && MathF.Round((float)value, MidpointRounding.ToEven) >= minValue)
        {
            value /= 1000d;
            index++;
        }
        if (index >= shortNotation.Length) return null;

        var chosen = lowDecimalFormat;
        if (auto)
        {
            // The plain text is only measured, so it is written to the stack rather than allocated.
            Span<char> plain = stackalloc char[32];
            value.TryFormat(plain, out var written, default, Numbers);
            var point = plain[..written].IndexOf('.');
            var digits = point < 0 ? written : point;
            chosen = digits switch
            {
                3 => "N0",
                2 => "N1",
                4 or 5 => "N0",
                _ => "N2",
            };
        }

        return Write(value, chosen, shortNotation[index]);
    }

    /// <summary>
    /// <paramref name="value"/> in <paramref name="format"/>, then <paramref name="suffix"/>. Rounding is to the nearest with
    /// halves away from zero, as a player reads it: the number goes through a decimal of its 15 significant digits, so
    /// 2.5 shows 3 and 1005 ÷ 1000 (a binary double a hair below 1.005) shows 1.01, where the double's own "N" formats
    /// round exact halves to even and cut such near-halves. From 10^15 on the integer part alone fills those digits, so the double is written as it stands.
    /// </summary>
    private static string Write(double value, string format, string suffix)
    {
        Span<char> text = stackalloc char[96];
        int length;
        var written = Math.Abs(value) < DecimalLimit
            ? ((decimal)value).TryFormat(text, out length, format, Numbers)
            : value.TryFormat(text, out length, format, Numbers);
        if (!written) return value.ToString(format, Numbers) + suffix;
        return suffix.Length == 0 ? new string(text[..length]) : string.Concat(text[..length], suffix);
    }

    /// <summary>A countdown label: "m:ss" style, with the hours in front from one hour on; one second is added first.</summary>
    public static string ConvertToTime(float seconds)
    {
        var span = TimeSpan.FromSeconds(seconds + 1d);
        var hours = (int)span.TotalHours;
        var text = string.Format(Numbers, "{0:D2}:{1:D2}", span.Minutes, span.Seconds);
        return hours >= 1 ? hours.ToString(Numbers) + ":" + text : text;
    }

    /// <summary>How long ago the game was last left, in words; null when no exit time is stored.</summary>
    public static string? DateTimeSinceLastExit()
    {
        var last = LastExitTime;
        if (last == 0d) return null;

        bonusTimeInSeconds = (int)(LocalTime() - last);
        var span = TimeSpan.FromSeconds(bonusTimeInSeconds);
        var days = span.Days;
        var years = days / 365;
        var months = days % 365 / 30;
        var restDays = days % 365 % 30;

        var text = new StringBuilder();
        Append(text, years, " years, ");
        Append(text, months, " months, ");
        Append(text, restDays, " days, ");
        Append(text, span.Hours, " hours, ");
        Append(text, span.Minutes, " minutes, ");
        text.Append(span.Seconds.ToString(Numbers)).Append(" seconds");
        return text.ToString();
    }

    private static void Append(StringBuilder text, int amount, string unit)
    {
        if (amount > 0) text.Append(amount.ToString(Numbers)).Append(unit);
    }

    /// <summary>
    /// The stored time of the last exit, in seconds of <see cref="LocalTime"/>; 0 when none. A stored text that is not a number
    /// is logged as an error, left in place and read as 0.
    /// </summary>
    public static double LastExitTime
    {
        get
        {
            var text = PrefsWrapper.GetString(LastExitTimeKey, "0");
            if (double.TryParse(text, NumberStyles.Float, Numbers, out var value)) return value;
            Log.Error("Stored \"" + LastExitTimeKey + "\" holds \"" + text + "\", which is not a number; it is read as no exit time.");
            return 0d;
        }
        set => PrefsWrapper.SetString(LastExitTimeKey, value.ToString("R", Numbers));
    }

    /// <summary>Seconds from 1 January 1900 to the local wall-clock time as it reads.</summary>
    public static double LocalTime() => (DateTime.Now - LocalEpoch).TotalSeconds;

    /// <summary>Milliseconds since 1 January 1970 UTC, whole.</summary>
    public static double DateToTimeUnix() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>Keeps <paramref name="digits"/> significant digits of the integer part (123456, 2 → 120000).</summary>
    public static double RoundToX(double num, int digits = 2)
    {
        var a = Math.Floor(Math.Log10(num) + 1d);
        if (a - digits <= 0d) return num;
        double p = MathF.Pow(10f, (float)(a - digits));
        return Math.Round(num / p, MidpointRounding.ToEven) * p;
    }

    /// <summary>Rounds to a power of ten: tens by default, hundredths with 2.</summary>
    public static double RoundToXFromEnd(double num, int digits = -1)
    {
        var p = Math.Pow(10d, -digits);
        return Math.Round(num / p, MidpointRounding.ToEven) * p;
    }

    /// <summary>Rounds coarser as the number grows: tens up to 10^4, then hundreds, thousands, ten-thousands.</summary>
    public static double RoundToXFromEnd(double num)
    {
        var exponent = num > 1e10 ? 4 : num > 1e7 ? 3 : num > 1e4 ? 2 : 1;
        return RoundToXFromEnd(num, -exponent);
    }

    /// <summary>Cuts <paramref name="value"/> to <paramref name="digits"/> decimals, toward zero.</summary>
    public static double Truncate2(double value, int digits)
    {
        var p = Math.Pow(10d, digits);
        return (float)(Math.Truncate(value * p) / p);
    }

    /// <summary>The first run of digits in <paramref name="str"/> ("lvl12b3" → 12); a text without digits is a format error.</summary>
    public static int GetNumberFromString(string str) => int.Parse(Digits().Match(str).Value, NumberStyles.None, Numbers);

    [GeneratedRegex(@"\d+")]
    private static partial Regex Digits();

    /// <summary><paramref name="id"/> wrapped into 0 … <paramref name="length"/> − 1; 0 for an empty length.</summary>
    public static int Repeat(int id, int length)
    {
        if (length == 0) return 0;
        var r = id % length;
        return r < 0 ? r + length : r;
    }

    /// <summary>The n-th Fibonacci number, Fib(1) = Fib(2) = 1; 0 for n ≤ 0.</summary>
    public static long Fib(int n)
    {
        if (n <= 0) return 0;
        long a = 0, b = 1;
        for (var i = 1; i < n; i++) (a, b) = (b, a + b);
        return b;
    }

    /// <summary>x! for x ≥ 0.</summary>
    public static long Fac(long x)
    {
        long product = 1;
        for (long i = 2; i <= x; i++) product *= i;
        return product;
    }

    /// <summary>Shuffles <paramref name="a"/> in place and returns it, drawing from the game's seeded generator so runs repeat.</summary>
    public static T[] ShuffleArray<T>(T[] a)
    {
        var random = GameHost.Current?.Random;
        for (var i = a.Length - 1; i >= 1; i--)
        {
            var j = random?.Range(0, i + 1) ?? Random.Shared.Next(i + 1);
            (a[i], a[j]) = (a[j], a[i]);
        }
        return a;
    }

    /// <summary>Where the pointer's ray through the main camera starts, flattened to z = 0; zero without a camera.</summary>
    public static Vector3 MousePointInWorld()
    {
        var camera = Camera.Main;
        if (camera == null) return Vector3.Zero;
        var origin = camera.ScreenPointToRay(Input.MousePosition).Origin;
        return new Vector3(origin.X, origin.Y, 0f);
    }

    /// <summary>Shows a plane for 5 s: its normal in red and two blue lines across it.</summary>
    public static void DrawPlane(Vector3 origin, Vector3 normal)
    {
        var lines = GameHost.Current?.Graphics.DebugLines;
        if (lines == null) return;
        const float duration = 5f;
        var r = Quat.LookRotation(normal, Vec3.Up);
        lines.Add(origin, origin + normal, Color.Red, duration);
        lines.Add(origin + Quat.Rotate(r * Quat.Euler(90f, 0f, 0f), Vec3.Forward),
            origin + Quat.Rotate(r * Quat.Euler(-90f, 0f, 0f), Vec3.Forward), Color.Blue, duration);
        lines.Add(origin + Quat.Rotate(r * Quat.Euler(0f, 90f, 0f), Vec3.Forward),
            origin + Quat.Rotate(r * Quat.Euler(0f, -90f, 0f), Vec3.Forward), Color.Blue, duration);
    }
}
