using System.Diagnostics;

namespace SkyCrowd.Desktop.Tests;

/// <summary>Runs the built game with a window on a virtual X display, with Mesa's software OpenGL.</summary>
internal static class WindowProcess
{
    /// <summary>The xvfb-run script on the PATH, or null.</summary>
    public static readonly string? XvfbRun = FindOnPath("xvfb-run");

    public static (int ExitCode, string Stdout, string Stderr) Run(params string[] args)
    {
        var start = new ProcessStartInfo(XvfbRun!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-a", "-s", "-screen 0 1024x1280x24", "dotnet", typeof(Program).Assembly.Location }) start.ArgumentList.Add(arg);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment.Remove("SKYCROWD_DATA_DIR");
        // Software OpenGL whatever the machine has, so the picture does not depend on a graphics card.
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";

        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not close its window.");
        }
        return (process.ExitCode, stdout, stderr.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var path = Path.Combine(folder, name);
            if (folder.Length > 0 && File.Exists(path)) return path;
        }
        return null;
    }
}
