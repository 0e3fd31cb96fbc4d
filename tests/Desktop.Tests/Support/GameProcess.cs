using System.Diagnostics;
using System.Text.Json;

namespace SkyCrowd.Desktop.Tests;

/// <summary>Runs the built game as a child process, as a player's shell would: without a display, or in a window on a virtual one.</summary>
internal static class GameProcess
{
    /// <summary>The xvfb-run script on the PATH, or null.</summary>
    public static readonly string? XvfbRun = FindOnPath("xvfb-run");

    /// <summary>python3 on the PATH, or null.</summary>
    public static readonly string? Python = FindOnPath("python3");

    /// <summary>A run with no display to open a window on.</summary>
    public static (int ExitCode, string Stdout, string Stderr) Run(params string[] args)
    {
        var start = Start("dotnet", [], args);
        start.Environment.Remove("DISPLAY");
        return Run(start, TimeSpan.FromMinutes(3), "The game did not exit.");
    }

    /// <summary>A run with no display, started in <paramref name="folder"/> as its current directory.</summary>
    public static (int ExitCode, string Stdout, string Stderr) RunIn(string folder, params string[] args)
    {
        var start = Start("dotnet", [], args);
        start.Environment.Remove("DISPLAY");
        start.WorkingDirectory = folder;
        return Run(start, TimeSpan.FromMinutes(3), "The game did not exit.");
    }

    /// <summary>A run with no display, with a changed environment (a variable set to null is removed).</summary>
    public static (int ExitCode, string Stdout, string Stderr) RunWith(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var start = Start("dotnet", [], args);
        start.Environment.Remove("DISPLAY");
        foreach (var (name, value) in environment)
        {
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        return Run(start, TimeSpan.FromMinutes(3), "The game did not exit.");
    }

    /// <summary>A run in a window on a virtual X display, with Mesa's software OpenGL.</summary>
    public static (int ExitCode, string Stdout, string Stderr) RunInWindow(params string[] args)
    {
        var start = Start(XvfbRun!, ["-a", "-s", "-screen 0 1024x1280x24", "dotnet"], args);
        // Software OpenGL whatever the machine has, so the picture does not depend on a graphics card.
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        return Run(start, TimeSpan.FromMinutes(4), "The game did not close its window.");
    }

    /// <summary>A run in a window on a virtual X display, started in <paramref name="folder"/> as its current directory.</summary>
    public static (int ExitCode, string Stdout, string Stderr) RunInWindowFrom(string folder, params string[] args)
    {
        var start = Start(XvfbRun!, ["-a", "-s", "-screen 0 1024x1280x24", "dotnet"], args);
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        start.WorkingDirectory = folder;
        return Run(start, TimeSpan.FromMinutes(4), "The game did not close its window.");
    }

    /// <summary>The one line of report a run prints.</summary>
    public static JsonElement Report(string stdout)
    {
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        return JsonDocument.Parse(line).RootElement.Clone();
    }

    /// <summary>How a run starts: the launcher, its own arguments, then the game and its arguments, with no data folder from the environment.</summary>
    internal static ProcessStartInfo Start(string launcher, string[] launcherArgs, string[] gameArgs)
    {
        var start = new ProcessStartInfo(launcher)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in launcherArgs) start.ArgumentList.Add(arg);
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        // A window asks the game's own time server unless told otherwise; a test reaches nothing beyond this machine.
        // It goes first, so that a test's own last option still ends the command line.
        if (Array.IndexOf(gameArgs, "--time-server") < 0)
        {
            start.ArgumentList.Add("--time-server");
            start.ArgumentList.Add("");
        }
        foreach (var arg in gameArgs) start.ArgumentList.Add(arg);

        start.Environment.Remove("SKYCROWD_DATA_DIR");
        return start;
    }

    private static (int ExitCode, string Stdout, string Stderr) Run(ProcessStartInfo start, TimeSpan timeout, string timeoutMessage)
    {
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException(timeoutMessage);
        }
        return (process.ExitCode, stdout, stderr.Result);
    }

    public static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var path = Path.Combine(folder, name);
            if (folder.Length > 0 && File.Exists(path)) return path;
        }
        return null;
    }
}
