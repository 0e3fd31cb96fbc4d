using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Reads the level files of a folder in name order. Every file is checked in full before it is used; a bad one is reported
/// with its name and the offending field in one error line and left out, and the others still load. Checking also fills in
/// the documented defaults, so a loaded level has every optional value set.
/// </summary>
public static class LevelFileLoader
{
    public const string Pattern = "*.json";

    private const float MaxDistance = 5000f;
    private const int MaxCount = 100000;

    private static readonly string[] Operations = ["plus", "minus", "multiplication", "divinity"];
    private static readonly string[] SpawnModes = ["once", "stream"];
    private static readonly string[] RockTriggerings = ["momentum", "trigger", "delay"];
    private static readonly string[] SwitchTriggerings = ["default", "trigger"];

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>A level read from a file; <see cref="Name"/> is the file name without its extension.</summary>
    public sealed record Entry(string Name, LevelFile Level);

    /// <summary>The folder the game ships its levels in, beside the executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>Every valid level of <paramref name="folder"/>, ordered by file name; each bad file writes one error line.</summary>
    public static List<Entry> LoadFolder(string folder)
    {
        var entries = new List<Entry>();
        if (!Directory.Exists(folder))
        {
            Log.Error("Level folder " + folder + " does not exist; no levels loaded");
            return entries;
        }
        var files = Directory.GetFiles(folder, Pattern);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var level = TryLoadFile(file);
            if (level != null) entries.Add(new Entry(Path.GetFileNameWithoutExtension(file), level));
        }
        return entries;
    }

    /// <summary>The level in <paramref name="path"/>, or null after one error line naming the file and the field at fault.</summary>
    public static LevelFile? TryLoadFile(string path)
    {
        var fileName = Path.GetFileName(path);
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (LevelFileError e)
        {
            Log.Error(ErrorLine(fileName, e.Field, e.Problem));
        }
        catch (IOException e)
        {
            Log.Error(ErrorLine(fileName, "", "cannot be read: " + e.Message));
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error(ErrorLine(fileName, "", "cannot be read: " + e.Message));
        }
        return null;
    }

    public static string ErrorLine(string fileName, string field, string problem) =>
        field.Length == 0
            ? "Level file " + fileName + " skipped: " + problem
            : "Level file " + fileName + " skipped: field " + field + ": " + problem;

    /// <summary>Reads and checks one level; throws <see cref="LevelFileError"/> naming the first field at fault.</summary>
    public static LevelFile Parse(string json)
    {
        LevelFile? level;
        try
        {
            level = JsonSerializer.Deserialize<LevelFile>(json, Options);
        }
        catch (JsonException e)
        {
            throw new LevelFileError(FieldOf(e.Path), Problem(e, json) + LineOf(e));
        }
        if (level == null) throw new LevelFileError("", "holds no level object");
        Check(level);
        return level;
    }

    private static void Check(LevelFile level)
    {
        var track = Required(level.Track, "track");
        var length = Distance(track.Length, "track.length", 20f, MaxDistance);
        var width = Distance(track.Width ?? 24f, "track.width", 4f, 500f);
        track.Width = width;

        var start = Required(level.Start, "start");
        Distance(start.Depth, "start.depth", 2f, 200f);
        start.Width = Distance(start.Width ?? 10f, "start.width", 1f, 500f);
        start.Count = Count(start.Count ?? 1, "start.count", 1);

        level.Background ??= new LevelFile.BackgroundData();
        level.Background.Top = Colour(level.Background.Top ?? "#6EC6F5", "background.top");
        level.Background.Bottom = Colour(level.Background.Bottom ?? "#E8F6FF", "background.bottom");

        level.Hero ??= new LevelFile.HeroData();
        level.Hero.SpeedRun = Distance(level.Hero.SpeedRun ?? 8f, "hero.speedRun", 0.1f, 200f);
        level.Hero.SpeedFly = Distance(level.Hero.SpeedFly ?? 12f, "hero.speedFly", 0.1f, 200f);

        level.Gates ??= new List<LevelFile.GatePairData>();
        for (var i = 0; i < level.Gates.Count; i++)
        {
            var at = "gates[" + i + "]";
            var pair = Item(level.Gates[i], at);
            Along(pair.Z, at + ".z", length);
            pair.X = Across(pair.X ?? 0f, at + ".x");
            pair.Width = Distance(pair.Width ?? width / 2f, at + ".width", 0.5f, 500f);
            Gate(pair.Left, at + ".left");
            Gate(pair.Right, at + ".right");
        }

        level.Walls ??= new List<LevelFile.WallData>();
        for (var i = 0; i < level.Walls.Count; i++)
        {
            var at = "walls[" + i + "]";
            var wall = Item(level.Walls[i], at);
            Along(wall.Z, at + ".z", length);
            wall.X = Across(wall.X ?? 0f, at + ".x");
            wall.Y = Across(wall.Y ?? -2f, at + ".y");
            Distance(wall.Width, at + ".width", 0.1f, 500f);
            wall.Height = Distance(wall.Height ?? 6f, at + ".height", 0.1f, 500f);
            wall.Depth = Distance(wall.Depth ?? 1f, at + ".depth", 0.1f, 100f);
        }

        level.RockFalls ??= new List<LevelFile.RockFallData>();
        for (var i = 0; i < level.RockFalls.Count; i++)
        {
            var at = "rockFalls[" + i + "]";
            var fall = Item(level.RockFalls[i], at);
            Along(fall.Z, at + ".z", length);
            fall.X = Across(fall.X ?? 0f, at + ".x");
            fall.Y = Distance(fall.Y ?? 12f, at + ".y", 0f, 500f);
            Distance(fall.Width, at + ".width", 0.1f, 500f);
            fall.Depth = Distance(fall.Depth ?? 10f, at + ".depth", 0.1f, 500f);
            fall.CountPerSecond = Distance(fall.CountPerSecond ?? 5f, at + ".countPerSecond", 0f, 1000f);
            fall.Spawn = OneOf(Required(fall.Spawn, at + ".spawn"), SpawnModes, at + ".spawn");
            fall.Triggering = OneOf(fall.Triggering ?? "trigger", RockTriggerings, at + ".triggering");
        }

        level.Shooters ??= new List<LevelFile.ShooterData>();
        for (var i = 0; i < level.Shooters.Count; i++)
        {
            var at = "shooters[" + i + "]";
            var shooter = Item(level.Shooters[i], at);
            Along(shooter.Z, at + ".z", length);
            Across(Required(shooter.X, at + ".x"), at + ".x");
            shooter.Y = Across(shooter.Y ?? 1f, at + ".y");
            shooter.Heading = Distance(Required(shooter.Heading, at + ".heading"), at + ".heading", -360f, 360f);
            shooter.Speed = Distance(shooter.Speed ?? 10f, at + ".speed", 0.1f, 200f);
            shooter.Repeating ??= true;
            shooter.Cooldown = Distance(shooter.Cooldown ?? 2f, at + ".cooldown", 0.05f, 60f);
        }

        level.Switches ??= new List<LevelFile.SwitchData>();
        for (var i = 0; i < level.Switches.Count; i++)
        {
            var at = "switches[" + i + "]";
            var sw = Item(level.Switches[i], at);
            Along(sw.Z, at + ".z", length);
            sw.X = Across(sw.X ?? 0f, at + ".x");
            sw.Width = Distance(sw.Width ?? 200f, at + ".width", 0.5f, 1000f);
            var drives = Required(sw.Drives, at + ".drives");
            if (drives.Count == 0) throw new LevelFileError(at + ".drives", "names nothing to drive");
            for (var d = 0; d < drives.Count; d++) Drive(Item(drives[d], at + ".drives[" + d + "]"), at + ".drives[" + d + "]", level);
            sw.Steps ??= new List<List<bool>> { AllTrue(drives.Count) };
            for (var s = 0; s < sw.Steps.Count; s++)
            {
                var step = Item(sw.Steps[s], at + ".steps[" + s + "]");
                if (step.Count != drives.Count)
                    throw new LevelFileError(at + ".steps[" + s + "]", "has " + step.Count + " flags for " + drives.Count + " drives");
            }
            sw.Random ??= false;
            sw.CountActivate = Count(sw.CountActivate ?? 0, at + ".countActivate", 0);
            sw.Mode = OneOf(sw.Mode ?? "once", SpawnModes, at + ".mode");
            sw.Triggering = OneOf(sw.Triggering ?? "trigger", SwitchTriggerings, at + ".triggering");
            sw.TriggerName = string.IsNullOrWhiteSpace(sw.TriggerName) ? "Player" : sw.TriggerName;
        }

        var landing = Required(level.Landing, "landing");
        Distance(landing.Depth, "landing.depth", 1f, 500f);
        landing.Width = Distance(landing.Width ?? 200f, "landing.width", 1f, 1000f);

        var finish = Required(level.Finish, "finish");
        Distance(finish.Depth, "finish.depth", 1f, 500f);
        finish.Width = Distance(finish.Width ?? width, "finish.width", 1f, 1000f);
        finish.Drop = Distance(finish.Drop ?? 3f, "finish.drop", 0f, 100f);
    }

    private static void Gate(LevelFile.GateData? gate, string at)
    {
        var g = Required(gate, at);
        g.Operation = OneOf(Required(g.Operation, at + ".operation"), Operations, at + ".operation");
        var amount = Count(Required(g.Amount, at + ".amount"), at + ".amount", 0);
        if (amount == 0 && g.Operation == "divinity") throw new LevelFileError(at + ".amount", "a division needs an amount of at least 1");
    }

    private static void Drive(LevelFile.DriveData drive, string at, LevelFile level)
    {
        if (drive.RockFall.HasValue == drive.Shooter.HasValue)
            throw new LevelFileError(at, "needs exactly one of rockFall and shooter");
        if (drive.RockFall is { } r && (r < 0 || r >= level.RockFalls!.Count))
            throw new LevelFileError(at + ".rockFall", "there is no rock fall " + r + " (the level has " + level.RockFalls!.Count + ")");
        if (drive.Shooter is { } s && (s < 0 || s >= level.Shooters!.Count))
            throw new LevelFileError(at + ".shooter", "there is no shooter " + s + " (the level has " + level.Shooters!.Count + ")");
    }

    private static List<bool> AllTrue(int count)
    {
        var step = new List<bool>(count);
        for (var i = 0; i < count; i++) step.Add(true);
        return step;
    }

    private static T Required<T>(T? value, string at) where T : class =>
        value ?? throw new LevelFileError(at, "is missing");

    private static T Required<T>(T? value, string at) where T : struct =>
        value ?? throw new LevelFileError(at, "is missing");

    private static T Item<T>(T? value, string at) where T : class =>
        value ?? throw new LevelFileError(at, "is null");

    private static float Distance(float? value, string at, float min, float max)
    {
        var v = Required(value, at);
        if (!float.IsFinite(v) || v < min || v > max)
            throw new LevelFileError(at, Number(v) + " is outside " + Number(min) + " to " + Number(max));
        return v;
    }

    private static float Along(float? z, string at, float length) => Distance(z, at, 0f, length);

    private static float Across(float value, string at) => Distance(value, at, -MaxDistance, MaxDistance);

    private static int Count(int value, string at, int min)
    {
        if (value < min || value > MaxCount)
            throw new LevelFileError(at, value.ToString(CultureInfo.InvariantCulture) + " is outside " + min + " to " + MaxCount);
        return value;
    }

    private static string OneOf(string value, string[] allowed, string at)
    {
        if (Array.IndexOf(allowed, value) < 0)
            throw new LevelFileError(at, "\"" + value + "\" is not one of " + string.Join(", ", allowed));
        return value;
    }

    private static string Colour(string value, string at)
    {
        if (!TryParseColour(value, out _)) throw new LevelFileError(at, "\"" + value + "\" is not a colour like \"#RRGGBB\"");
        return value;
    }

    /// <summary>Reads "#RRGGBB" into an opaque colour.</summary>
    public static bool TryParseColour(string? text, out Color colour)
    {
        colour = default;
        if (text is not { Length: 7 } || text[0] != '#'
            || !int.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgb))
            return false;
        colour = new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
        return true;
    }

    private static string Number(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    // "$.gates[1].left.amount" → "gates[1].left.amount"; the root itself → "".
    private static string FieldOf(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "$") return "";
        return path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');
    }

    // The serializer's own wording names .NET types; say it in the file's terms where the cause is plain.
    private static string Problem(JsonException e, string json)
    {
        var message = e.Message;
        if (message.Contains("could not be mapped", StringComparison.Ordinal)) return "is not a known field";
        if (message.Contains("could not be converted", StringComparison.Ordinal))
        {
            var expected = message.Contains("Boolean", StringComparison.Ordinal) ? "true or false"
                : message.Contains("Int32", StringComparison.Ordinal) ? "a whole number"
                : message.Contains("Single", StringComparison.Ordinal) ? "a number"
                : message.Contains("List", StringComparison.Ordinal) ? "a list"
                : message.Contains("String", StringComparison.Ordinal) ? "a text"
                : "an object";
            return ValueAt(e, json) + " is not " + expected;
        }
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    // The offending value as written, for messages like "\"far\" is not a number".
    private static string ValueAt(JsonException e, string json)
    {
        if (e.LineNumber is not { } line || e.BytePositionInLine is not { } column) return "the value";
        var lines = json.Split('\n');
        if (line >= lines.Length) return "the value";
        var text = lines[line];
        var end = (int)Math.Min(column, text.Length);
        var colon = text.LastIndexOf(':', Math.Max(0, end - 1));
        var value = (colon >= 0 ? text[(colon + 1)..end] : text[..end]).Trim().TrimEnd(',', '}', ']').Trim();
        return value.Length == 0 ? "the value" : value;
    }

    private static string LineOf(JsonException e) =>
        e.LineNumber is { } line ? " (line " + (line + 1).ToString(CultureInfo.InvariantCulture) + ")" : "";
}
