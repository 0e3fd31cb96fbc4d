using System.CommandLine;
using System.CommandLine.Parsing;
using System.Data.Common;
using System.Globalization;
using System.Text;
using System.Text.Json;
using SkyCrowd.Game;
using SkyCrowd.Platform;

namespace SkyCrowd.Desktop;

/// <summary>
/// The executable. Without --headless the game opens in a window (and a short summary goes to standard error when it
/// closes); with it, the game runs on a fixed clock without one. Standard output carries exactly one JSON line, the run's
/// report (with --list-commands, one JSON line per developer command instead). A bad command line (a scene not in the
/// catalogue included),
/// or a data folder that cannot be used, exits with 2; a window that cannot be opened exits with 1.
/// </summary>
internal static class Program
{
    internal const int DefaultFrames = 600;
    private const int BadUsage = 2;

    private static int Main(string[] args)
    {
        // Taken first, so a stop signal that comes while the game starts still ends it cleanly.
        using var stop = new StopSignals();
        var headless = new Option<bool>("--headless") { Description = "Run without a window." };
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder of stored settings, log and analytics (default: SKYCROWD_DATA_DIR, else the user's data folder).",
        };
        var seed = new Option<int>("--seed")
        {
            Description = "Seed of the game's random generator.", DefaultValueFactory = _ => 0, CustomParser = r => WholeNumber(r) ?? 0,
        };
        var frames = new Option<int>("--frames")
        {
            Description = "Frames to run before quitting.",
            DefaultValueFactory = _ => DefaultFrames,
            CustomParser = r => WholeNumber(r) ?? 0,
        };
        var level = new Option<int?>("--level") { Description = "Level number to start at, from 1.", CustomParser = WholeNumber };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the game play itself: a bot taps the screens and steers." };
        var screenshot = new Option<string?>("--screenshot") { Description = "PNG file the window writes on its last frame (with --frames)." };
        var fps = new Option<int?>("--fps") { Description = "Frame-rate limit of the window (default: vertical sync).", CustomParser = WholeNumber };
        var size = new Option<string?>("--size") { Description = "Window size in pixels, WIDTHxHEIGHT (default 540x960)." };
        var scene = new Option<string>("--scene")
        {
            Description = "Scene to start at, by build index or name (default 0, the runner).",
            DefaultValueFactory = _ => "0",
        };
        var command = new Option<string[]>("--command")
        {
            Description = "Developer command to run once the scene is awake, \"Path/To/Object:Component.Command\" (repeatable).",
            DefaultValueFactory = _ => [],
        };
        var listCommands = new Option<bool>("--list-commands")
        {
            Description = "Print the developer commands of the starting scene, one JSON object a line, and exit.",
        };
        var timeServer = new Option<string?>("--time-server")
        {
            Description = "Address of the web server whose \"date\" header gives the network time; \"\" for none " +
                "(default: none with --headless, " + Game.TimeManager.DefaultTimeServer + " in a window).",
        };

        var devPanel = new Option<bool>("--dev-panel") { Description = "Open the window's developer panel from the start (F1 toggles it)." };

        var root = new RootCommand("SkyCrowd: steer a flying crowd through gates to the finish.")
        {
            headless, dataDir, seed, frames, level, autoplay, screenshot, fps, size, scene, command, listCommands, devPanel, timeServer,
        };
        root.SetAction(result =>
        {
            var (width, height) = ParseSize(result.GetValue(size)) ?? (RunOptions.DefaultWidth, RunOptions.DefaultHeight);
            var options = new RunOptions(result.GetValue(headless), result.GetValue(dataDir), result.GetValue(seed), result.GetValue(frames),
                result.GetResult(frames) is { Implicit: false } ? result.GetValue(frames) : null, result.GetValue(screenshot),
                result.GetValue(fps), width, height, result.GetValue(level), result.GetValue(autoplay), result.GetValue(scene)!,
                result.GetValue(timeServer))
            {
                Commands = result.GetValue(command) ?? [],
                DevPanel = result.GetValue(devPanel),
            };
            return result.GetValue(listCommands) ? ListCommands(options) : Run(options, stop);
        });

        var parsed = root.Parse(args);
        var problems = new List<string>();
        foreach (var error in parsed.Errors)
            problems.Add(error.SymbolResult is OptionResult { Tokens.Count: 0, Implicit: false } option && option.Option.Arity.MinimumNumberOfValues > 0
                ? $"{option.Option.Name} needs a value."
                : error.Message);
        // Ranges are checked only once every value has parsed, so each message names one plain fault.
        if (problems.Count == 0)
        {
            RequireAtLeast(problems, frames, parsed.GetValue(frames), 0);
            RequireAtLeast(problems, level, parsed.GetValue(level), 1);
            RequireAtLeast(problems, fps, parsed.GetValue(fps), 1);
            RequirePath(problems, parsed, dataDir);
            RequirePath(problems, parsed, screenshot);
            if (GameSession.CheckStartScene(parsed.GetValue(scene) ?? "") is { } sceneProblem) problems.Add($"{scene.Name}: {sceneProblem}.");
            if (parsed.GetValue(timeServer) is { Length: > 0 } server && !IsWebAddress(server))
                problems.Add($"{timeServer.Name} must be an http or https address, not '{server}'.");
            if (parsed.GetResult(size) != null && ParseSize(parsed.GetValue(size)) == null)
                problems.Add($"{size.Name} must be WIDTHxHEIGHT with each between {MinSide} and {MaxSide}, not '{parsed.GetValue(size)}'.");
        }

        if (problems.Count > 0)
        {
            foreach (var problem in problems) Console.Error.WriteLine("skycrowd: " + problem);
            Console.Error.WriteLine("Try 'skycrowd --help'.");
            return BadUsage;
        }

        return parsed.Invoke();
    }

    /// <summary>The option's value as a whole number; otherwise an error that names the option and says what it wants.</summary>
    private static int? WholeNumber(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return value;
        var name = (result.Parent as OptionResult)?.Option.Name ?? "the option";
        result.AddError(long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
            ? $"{name} wants a whole number, and '{text}' is too large for one (at most {int.MaxValue} either side of 0)."
            : $"{name} wants a whole number, not '{text}'.");
        return null;
    }

    private static void RequireAtLeast(List<string> problems, Option option, int? value, int minimum)
    {
        if (value < minimum) problems.Add($"{option.Name} must be at least {minimum}, not {value}.");
    }

    private static void RequirePath(List<string> problems, ParseResult parsed, Option<string?> option)
    {
        if (parsed.GetResult(option) != null && string.IsNullOrWhiteSpace(parsed.GetValue(option))) problems.Add($"{option.Name} needs a path.");
    }

    private static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private const int MinSide = 64;
    private const int MaxSide = 16384;

    /// <summary>"540x960" as (540, 960); null when it is not two whole numbers in range joined by x.</summary>
    internal static (int Width, int Height)? ParseSize(string? text)
    {
        if (text == null) return null;
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        return w is >= MinSide and <= MaxSide && h is >= MinSide and <= MaxSide ? (w, h) : null;
    }

    /// <summary>
    /// Starts the scene on a host that touches no data folder and keeps its log in memory, prints one JSON object a line
    /// per developer command, and exits.
    /// </summary>
    private static int ListCommands(RunOptions options)
    {
        using var session = GameSession.Start(new GameHost(seed: options.Seed), options.Session);
        foreach (var found in DevCommands.List(session.Host.Scene))
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                writer.WriteString("object", found.ObjectPath);
                writer.WriteString("component", found.ComponentName);
                writer.WriteString("command", found.CommandName);
                writer.WriteEndObject();
            }
            Console.Out.WriteLine(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
        }
        return 0;
    }

    private static int Run(RunOptions options, StopSignals stop)
    {
        RunReport report;
        try
        {
            report = options.Headless ? HeadlessRunner.Run(options, stop) : WindowRunner.Run(options, stop);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DbException)
        {
            Console.Error.WriteLine("skycrowd: cannot use the data folder: " + e.Message);
            return BadUsage;
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine("skycrowd: " + e.Message + " Try --headless.");
            return 1;
        }

        Console.Out.WriteLine(report.ToJson());
        if (options.Headless) return 0;
        Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "SkyCrowd ran {0} frames in a window: state {1}, money {2}, level {3}.",
            report.Frames, report.State, report.Money, report.CurrentLevel + 1));
        return 0;
    }
}
