using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// What a recorded run must share with its replay besides the input: the game's version, the scene and level it started
/// at, and the level files it was played on. A replay is refused with a sentence saying why when any of them differs,
/// so that another game is never presented as the recorded one.
/// </summary>
public static class RunRecording
{
    public const string SceneKey = "scene";
    public const string LevelKey = "level";
    public const string LevelFileKey = "levelFile";
    public const string LevelsHashKey = "levelsHash";

    private const long MaxHashedBytes = 1 << 20;

    /// <summary>The game's version, commit included, as the build stamped it.</summary>
    public static string Version { get; } =
        typeof(RunRecording).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>The header facts of a run starting at <paramref name="scene"/> on level counter <paramref name="levelCounter"/>.</summary>
    public static Dictionary<string, string> Info(string scene, int levelCounter, string levelsFolder)
    {
        var files = LevelFiles(levelsFolder);
        return new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [SceneKey] = scene,
            [LevelKey] = levelCounter.ToString(CultureInfo.InvariantCulture),
            [LevelFileKey] = levelCounter >= 0 && levelCounter < files.Length ? Path.GetFileName(files[levelCounter]) : "",
            [LevelsHashKey] = Hash(files),
        };
    }

    /// <summary>Why <paramref name="file"/> cannot be replayed on this game with <paramref name="levelsFolder"/>, or null when it can.</summary>
    public static string? Problem(ReplayFile file, string levelsFolder)
    {
        var info = file.Header.Info;
        if (file.Header.Version != Version)
            return $"it was recorded by version {file.Header.Version} of the game, and this is version {Version}";
        foreach (var key in new[] { SceneKey, LevelKey, LevelFileKey, LevelsHashKey })
            if (!info.ContainsKey(key)) return $"its header has no \"{key}\"";
        if (!int.TryParse(info[LevelKey], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            return $"its level \"{info[LevelKey]}\" is not a number";
        var files = LevelFiles(levelsFolder);
        var levelFile = info[LevelFileKey];
        if (levelFile.Length > 0 && !files.Any(f => Path.GetFileName(f) == levelFile))
            return $"it starts on level file {levelFile}, which is not in {levelsFolder}";
        if (Hash(files) != info[LevelsHashKey])
            return $"the level files in {levelsFolder} have changed since it was recorded";
        return null;
    }

    /// <summary>The level counter the recorded run started at.</summary>
    public static int Level(ReplayFile file) => int.Parse(file.Header.Info[LevelKey], CultureInfo.InvariantCulture);

    private static string[] LevelFiles(string folder)
    {
        return Directory.Exists(folder) ? LevelFileLoader.Files(folder) : [];
    }

    private static string Hash(string[] files)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var file in files)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(Path.GetFileName(file) + "\n"));
            try
            {
                // Pipes, devices and oversized files are never levels; their size stands in for their bytes.
                var length = new FileInfo(file).Length;
                hash.AppendData(length is > 0 and <= MaxHashedBytes ? File.ReadAllBytes(file) : Encoding.UTF8.GetBytes("size " + length));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                hash.AppendData(Encoding.UTF8.GetBytes("unreadable"));
            }
        }
        return Convert.ToHexString(hash.GetHashAndReset());
    }
}
