using System.CommandLine;
using System.Data.Common;

namespace SkyCrowd.Desktop;

/// <summary>
/// The executable. Until the window exists every run is headless; without --headless a short summary also goes to standard
/// error. Standard output carries exactly one JSON line, the run's report. Options the game does not use yet (--level,
/// --autoplay, --screenshot, --fps) are checked and otherwise ignored. A bad command line, or a data folder that cannot be
/// used, exits with 2.
/// </summary>
internal static class Program
{
    internal const int DefaultFrames = 600;
    private const int BadUsage = 2;

    private static int Main(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window." };
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder of stored settings, log and analytics (default: SKYCROWD_DATA_DIR, else the user's data folder).",
        };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random generator.", DefaultValueFactory = _ => 0 };
        var frames = new Option<int>("--frames")
        {
            Description = "Frames to run before quitting.",
            DefaultValueFactory = _ => DefaultFrames,
        };
        var level = new Option<int?>("--level") { Description = "Level number to start at, from 1 (not used yet)." };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the game play itself (not used yet)." };
        var screenshot = new Option<string?>("--screenshot") { Description = "PNG file to write at the end (not used yet)." };
        var fps = new Option<int?>("--fps") { Description = "Frame-rate limit of the window (not used yet)." };

        var root = new RootCommand("SkyCrowd: steer a flying crowd through gates to the finish.")
        {
            headless, dataDir, seed, frames, level, autoplay, screenshot, fps,
        };
        root.SetAction(result => Run(new RunOptions(result.GetValue(headless), result.GetValue(dataDir), result.GetValue(seed),
            result.GetValue(frames))));

        var parsed = root.Parse(args);
        var problems = new List<string>();
        foreach (var error in parsed.Errors) problems.Add(error.Message);
        // Ranges are checked only once every value has parsed, so each message names one plain fault.
        if (problems.Count == 0)
        {
            RequireAtLeast(problems, frames, parsed.GetValue(frames), 0);
            RequireAtLeast(problems, level, parsed.GetValue(level), 1);
            RequireAtLeast(problems, fps, parsed.GetValue(fps), 1);
            RequirePath(problems, parsed, dataDir);
            RequirePath(problems, parsed, screenshot);
        }

        if (problems.Count > 0)
        {
            foreach (var problem in problems) Console.Error.WriteLine("skycrowd: " + problem);
            Console.Error.WriteLine("Try 'skycrowd --help'.");
            return BadUsage;
        }

        return parsed.Invoke();
    }

    private static void RequireAtLeast(List<string> problems, Option option, int? value, int minimum)
    {
        if (value < minimum) problems.Add($"{option.Name} must be at least {minimum}, not {value}.");
    }

    private static void RequirePath(List<string> problems, ParseResult parsed, Option<string?> option)
    {
        if (parsed.GetResult(option) != null && string.IsNullOrWhiteSpace(parsed.GetValue(option))) problems.Add($"{option.Name} needs a path.");
    }

    private static int Run(RunOptions options)
    {
        RunReport report;
        try
        {
            report = HeadlessRunner.Run(options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DbException)
        {
            Console.Error.WriteLine("skycrowd: cannot use the data folder: " + e.Message);
            return BadUsage;
        }

        Console.Out.WriteLine(report.ToJson());
        if (!options.Headless) Console.Error.WriteLine(report.ToSummary());
        return 0;
    }
}
