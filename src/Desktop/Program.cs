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
/// or a data folder that cannot be used (held by another run, or no longer writable), or no playable level, exits with 2; a
/// window that cannot be opened exits with 1. SIGTERM, SIGINT and SIGHUP end a run as closing the window does.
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
        var record = new Option<string?>("--record") { Description = "Write the run's input to FILE as JSON lines, for --replay." };
        var replay = new Option<string?>("--replay")
        {
            Description = "Play a recorded run back from FILE instead of the player or the bot; it ends with the recorded run's report.",
        };
        var balance = new Option<int?>("--balance")
        {
            Description = "Play every level with the bot and the losing players over seeds 1 to N and print a table of the results.",
        };
        var json = new Option<bool>("--json") { Description = "With --balance: print the table as one JSON object." };
        var levels = new Option<string?>("--levels")
        {
            Description = "Folder of level files to play (default: the game's own); the window rebuilds the levels when one changes.",
        };

        var root = new RootCommand("SkyCrowd: steer a flying crowd through gates to the finish.")
        {
            headless, dataDir, seed, frames, level, autoplay, screenshot, fps, size, scene, command, listCommands, devPanel, timeServer,
            record, replay, balance, json, levels,
        };
        root.SetAction(result =>
        {
            var levelsFolder = result.GetValue(levels) is { } folder ? Path.GetFullPath(folder) : null;
            if (result.GetValue(balance) is { } seeds) return Balance(levelsFolder ?? LevelFileLoader.DefaultFolder, seeds, result.GetValue(json));
            ReplayFile? recorded = null;
            if (result.GetValue(replay) is { } replayPath && !TryLoadReplay(replayPath, levelsFolder ?? LevelFileLoader.DefaultFolder, out recorded)) return BadUsage;
            var (width, height) = recorded != null ? (recorded.Header.Width, recorded.Header.Height)
                : ParseSize(result.GetValue(size)) ?? (RunOptions.DefaultWidth, RunOptions.DefaultHeight);
            Stream? recordTo = null;
            if (result.GetValue(record) is { } recordPath && !TryCreateRecording(recordPath, out recordTo)) return BadUsage;
            var options = new RunOptions(result.GetValue(headless), result.GetValue(dataDir), result.GetValue(seed), result.GetValue(frames),
                result.GetResult(frames) is { Implicit: false } ? result.GetValue(frames) : null, result.GetValue(screenshot),
                result.GetValue(fps), width, height, result.GetValue(level), result.GetValue(autoplay), result.GetValue(scene)!,
                result.GetValue(timeServer))
            {
                Commands = result.GetValue(command) ?? [],
                DevPanel = result.GetValue(devPanel),
                LevelsFolder = levelsFolder,
                RecordTo = recordTo,
                Replay = recorded,
            };
            return result.GetValue(listCommands) ? ListCommands(options) : Run(options, stop);
        });

        var parsed = root.Parse(args);
        var problems = new List<string>();
        var switchValues = SwitchValues(args, [headless, autoplay, listCommands, devPanel, json], problems);
        foreach (var error in parsed.Errors)
            if (!(error.SymbolResult is CommandResult && switchValues.Any(value => error.Message.Contains($"'{value}'", StringComparison.Ordinal))))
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
            RequirePath(problems, parsed, record);
            RequirePath(problems, parsed, replay);
            RequirePath(problems, parsed, levels);
            RequireAtLeast(problems, balance, parsed.GetValue(balance), 1);
            if (parsed.GetResult(json) is { Implicit: false } && parsed.GetResult(balance) is not { Implicit: false }) problems.Add($"{json.Name} goes with {balance.Name}.");
            // A replay is the recorded run as it was: what would change it cannot go with it.
            if (parsed.GetResult(replay) is { Implicit: false })
                foreach (var other in new Option[] { record, autoplay, level, scene, command, seed, balance })
                    if (parsed.GetResult(other) is { Implicit: false })
                        problems.Add($"{replay.Name} plays the recorded run as it was; it does not take {other.Name}.");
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

    /// <summary>
    /// Values given to on/off switches with "=" or ":" that are neither true nor false. The parser would only call such a
    /// value an unknown argument; the error should name the switch. Returns the values, whose own errors are then dropped.
    /// </summary>
    private static List<string> SwitchValues(string[] args, Option[] switches, List<string> problems)
    {
        var values = new List<string>();
        foreach (var arg in args)
        {
            var split = arg.IndexOfAny(['=', ':']);
            if (split < 0 || !arg.StartsWith("--", StringComparison.Ordinal)) continue;
            var name = arg[..split];
            var value = arg[(split + 1)..];
            if (!switches.Any(option => option.Name == name) || bool.TryParse(value, out _)) continue;
            problems.Add($"{name} is a switch: give it alone, or as {name}=true or {name}=false, not '{value}'.");
            values.Add(value);
        }
        return values;
    }

    /// <summary>The option's value as a whole number; otherwise an error that names the option and says what it wants.</summary>
    private static int? WholeNumber(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return value;
        var name = (result.Parent as OptionResult)?.Option.Name ?? "the option";
        // "--level --headless": the next option was taken as the value.
        if (text.StartsWith("--", StringComparison.Ordinal))
        {
            result.AddError($"{name} needs a value.");
            return null;
        }
        result.AddError(long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
            ? $"{name} wants a whole number, and '{text}' is too large for one (at most {int.MaxValue} either side of 0)."
            : $"{name} wants a whole number, not '{text}'.");
        return null;
    }

    /// <summary>Reads and checks a replay for this game and these levels; false after one error line.</summary>
    private static bool TryLoadReplay(string path, string levelsFolder, out ReplayFile? file)
    {
        file = null;
        try
        {
            file = ReplayFile.Load(path);
        }
        catch (ReplayFileException e)
        {
            Console.Error.WriteLine("skycrowd: --replay: " + e.Message);
            return false;
        }
        if (RunRecording.Problem(file, levelsFolder) is not { } problem) return true;
        Console.Error.WriteLine($"skycrowd: --replay: Replay file {Path.GetFileName(path)} cannot be played: {problem}.");
        file = null;
        return false;
    }

    private static bool TryCreateRecording(string path, out Stream? stream)
    {
        try
        {
            stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Console.Error.WriteLine($"skycrowd: --record: cannot write {path}: {e.Message}");
            stream = null;
            return false;
        }
    }

    /// <summary>Plays every level of the folder with the bot and the losing players and prints the table (or its JSON).</summary>
    private static int Balance(string levelsFolder, int seeds, bool asJson)
    {
        var log = Logger.ConsoleOnly();
        var report = BalanceReport.Run(levelsFolder, seeds, log, line => Console.Error.WriteLine(line));
        if (report.Levels.Count == 0)
        {
            Console.Error.WriteLine("skycrowd: --balance: no playable level in " + levelsFolder + ".");
            return BadUsage;
        }
        Console.Out.Write(asJson ? report.ToJson() + "\n" : report.ToTable());
        return 0;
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
        catch (NoPlayableLevelException e)
        {
            Console.Error.WriteLine("skycrowd: " + e.Message + ".");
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
