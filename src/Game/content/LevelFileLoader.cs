using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using SkyCrowd.Platform;
using static SkyCrowd.Game.LevelCheck;

namespace SkyCrowd.Game;

/// <summary>
/// Reads the level files of a folder in name order. Every file is checked in full before it is used; a bad one is reported
/// with its name and the offending field in one error line and left out, and the others still load. Checking also fills in
/// the documented defaults, so a loaded level has every optional value set.
/// </summary>
public static class LevelFileLoader
{
    public const string Pattern = "*.json";

    /// <summary>The largest level file read; a level takes a few kilobytes, so anything near this is not one.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static readonly JsonSerializerOptions Options = new()
    {
        AllowDuplicateProperties = false,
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
            Log.Error("Level folder " + folder + (File.Exists(folder) ? " is a file, not a folder" : " does not exist") + "; no levels loaded");
            return entries;
        }
        foreach (var file in Files(folder))
        {
            var level = TryLoadFile(file);
            if (level != null) entries.Add(new Entry(Path.GetFileNameWithoutExtension(file), level));
        }
        return entries;
    }

    /// <summary>The level files of an existing folder in the game's order: by file name, ordinal.</summary>
    public static string[] Files(string folder)
    {
        var files = Directory.GetFiles(folder, Pattern);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    /// <summary>The level in <paramref name="path"/>, or null after one error line naming the file and the field at fault.</summary>
    public static LevelFile? TryLoadFile(string path)
    {
        var fileName = Path.GetFileName(path);
        try
        {
            return Parse(ReadBounded(path));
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
        catch (DecoderFallbackException)
        {
            Log.Error(ErrorLine(fileName, "", "is not UTF-8 text"));
        }
        return null;
    }

    /// <summary>
    /// The text of a regular file of at most <see cref="MaxFileBytes"/>. Devices, pipes and the like report no size, so
    /// they are refused before they are opened: opening a pipe would wait for a writer, and a device could be read forever.
    /// </summary>
    private static string ReadBounded(string path)
    {
        FileSystemInfo entry = new FileInfo(path);
        if (entry.LinkTarget != null)
            entry = entry.ResolveLinkTarget(returnFinalTarget: true) ?? throw new LevelFileError("", "is a link to nothing");
        if (entry is not FileInfo || (entry.Attributes & FileAttributes.Directory) != 0)
            throw new LevelFileError("", "is not a regular file");
        var file = new FileInfo(entry.FullName);
        if (file.Length == 0) throw new LevelFileError("", "is empty or not a regular file");
        if (file.Length > MaxFileBytes) throw TooLarge(file.Length);

        using var stream = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.SequentialScan);
        var buffer = new byte[(int)file.Length + 1];
        var read = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        // A file that grew since its size was read is held to the same cap.
        if (read > MaxFileBytes) throw TooLarge(read);
        return new UTF8Encoding(false, true).GetString(buffer, 0, read);
    }

    private static LevelFileError TooLarge(long bytes) =>
        new("", string.Format(CultureInfo.InvariantCulture, "is {0} bytes, more than the {1} a level file may have", bytes, MaxFileBytes));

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
        Distance(track.Length, "track.length", 20f, MaxDistance);
        var width = Distance(track.Width ?? 24f, "track.width", 4f, 500f);
        track.Width = width;

        var start = Required(level.Start, "start");
        Distance(start.Depth, "start.depth", 2f, 200f);
        start.Width = Distance(start.Width ?? 10f, "start.width", 1f, 500f);
        start.Count = Count(start.Count ?? 1, "start.count", 1, MaxStartCount);

        level.Background ??= new LevelFile.BackgroundData();
        level.Background.Top = Colour(level.Background.Top ?? "#6EC6F5", "background.top");
        level.Background.Bottom = Colour(level.Background.Bottom ?? "#E8F6FF", "background.bottom");

        level.Hero ??= new LevelFile.HeroData();
        level.Hero.SpeedRun = Distance(level.Hero.SpeedRun ?? 8f, "hero.speedRun", 0.1f, 200f);
        level.Hero.SpeedFly = Distance(level.Hero.SpeedFly ?? 12f, "hero.speedFly", 0.1f, 200f);

        foreach (var kind in LevelObstacles.All) kind.Check(level);

        var landing = Required(level.Landing, "landing");
        Distance(landing.Depth, "landing.depth", 1f, 500f);
        landing.Width = Distance(landing.Width ?? 200f, "landing.width", 1f, 1000f);

        var finish = Required(level.Finish, "finish");
        Distance(finish.Depth, "finish.depth", 1f, 500f);
        finish.Width = Distance(finish.Width ?? width, "finish.width", 1f, 1000f);
        finish.Drop = Distance(finish.Drop ?? 3f, "finish.drop", 0f, 100f);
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
        if (message.Contains("Duplicate propert", StringComparison.Ordinal)) return "is given twice";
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
