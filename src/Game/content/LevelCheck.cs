using System.Globalization;

namespace SkyCrowd.Game;

/// <summary>The checks a level file's values go through; each throws <see cref="LevelFileError"/> naming the field at fault.</summary>
public static class LevelCheck
{
    public const float MaxDistance = 5000f;
    public const int MaxCount = 100000;

    /// <summary>
    /// The most followers a level may start with. The net upgrade multiplies it (up to 10 times in the game scene), and the
    /// crowd never grows past <see cref="PositionSpaceSystem.CrowdCap"/> whatever the gates do.
    /// </summary>
    public const int MaxStartCount = 1000;

    /// <summary>How a rock fall drops its rocks, and how a switch times its activations.</summary>
    public static readonly string[] SpawnModes = ["once", "stream"];

    public static T Required<T>(T? value, string at) where T : class =>
        value ?? throw new LevelFileError(at, "is missing");

    public static T Required<T>(T? value, string at) where T : struct =>
        value ?? throw new LevelFileError(at, "is missing");

    public static T Item<T>(T? value, string at) where T : class =>
        value ?? throw new LevelFileError(at, "is null");

    public static float Distance(float? value, string at, float min, float max)
    {
        var v = Required(value, at);
        if (!float.IsFinite(v) || v < min || v > max)
            throw new LevelFileError(at, Number(v) + " is outside " + Number(min) + " to " + Number(max));
        return v;
    }

    /// <summary>A place along the track, from the launch edge (0) to the landing zone.</summary>
    public static float Along(float? z, string at, LevelFile level) => Distance(z, at, 0f, level.Track!.Length!.Value);

    public static float Across(float value, string at) => Distance(value, at, -MaxDistance, MaxDistance);

    public static int Count(int value, string at, int min, int max = MaxCount)
    {
        if (value < min || value > max)
            throw new LevelFileError(at, value.ToString(CultureInfo.InvariantCulture) + " is outside " + min + " to " + max);
        return value;
    }

    /// <summary>A list of at most <paramref name="max"/> entries, so that any level that loads plays at frame rate.</summary>
    public static void Entries<T>(List<T> list, string at, int max)
    {
        if (list.Count > max)
            throw new LevelFileError(at, "lists " + list.Count.ToString(CultureInfo.InvariantCulture) + " entries; a level may have at most " + max);
    }

    public static string OneOf(string value, string[] allowed, string at)
    {
        if (Array.IndexOf(allowed, value) < 0)
            throw new LevelFileError(at, "\"" + value + "\" is not one of " + string.Join(", ", allowed));
        return value;
    }

    private static string Number(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
