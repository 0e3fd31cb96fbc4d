namespace SkyCrowd.Platform;

/// <summary>Finds and creates the folder that holds stored settings, the log and the analytics file.</summary>
public static class DataFolder
{
    /// <summary>Environment variable that overrides the default location.</summary>
    public const string EnvironmentVariable = "SKYCROWD_DATA_DIR";

    private const string AppFolderName = "skycrowd";

    /// <summary>
    /// The data folder, created if needed: <paramref name="explicitPath"/> (the host's --data-dir) when given, else
    /// SKYCROWD_DATA_DIR, else $XDG_DATA_HOME/skycrowd, else ~/.local/share/skycrowd.
    /// </summary>
    public static string Resolve(string? explicitPath) => Resolve(explicitPath, Environment.GetEnvironmentVariable);

    internal static string Resolve(string? explicitPath, Func<string, string?> environment)
    {
        var folder = Path.GetFullPath(Choose(explicitPath, environment));
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static string Choose(string? explicitPath, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(explicitPath))
        {
            return explicitPath;
        }

        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return fromEnvironment;
        }

        // A relative XDG_DATA_HOME is invalid by the XDG rules and must be ignored.
        var xdgDataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, AppFolderName);
        }

        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
