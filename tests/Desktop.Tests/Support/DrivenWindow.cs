using System.Diagnostics;
using System.Globalization;

namespace SkyCrowd.Desktop.Tests;

/// <summary>
/// The game in a window on a virtual display that a test drives like a person at the keyboard and mouse, through
/// xdotool. Every step waits for the line the game logs when it has taken the input, so nothing depends on how fast the
/// machine is; the waits only bound how long a broken game may hang the test.
/// </summary>
/// <remarks>
/// The window reads input once a frame, so a release and the next press of the same key or button that arrive within one
/// frame would read as one long press. Steps that use the same key or button are therefore separated by a step with
/// another one: its log line proves a frame has passed since the release.
/// </remarks>
internal sealed class DrivenWindow : IDisposable
{
    /// <summary>The xdotool program on the PATH, or null.</summary>
    public static readonly string? Xdotool = GameProcess.FindOnPath("xdotool");

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly Process _process;
    private readonly string _log;
    private readonly string _display;
    private readonly string _xauthority;
    private readonly int _gamePid;
    private readonly string _window;

    public DrivenWindow(string dataDir, params string[] gameArgs)
    {
        Directory.CreateDirectory(dataDir);
        _log = Path.Combine(dataDir, "skycrowd.log");
        var env = Path.Combine(dataDir, "display.txt");
        var start = new ProcessStartInfo(GameProcess.XvfbRun!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-a", "-s", "-screen 0 1024x1280x24", "sh", "-c", "echo \"$DISPLAY $XAUTHORITY $$\" > \"$0\"; exec \"$@\"", env, "dotnet",
                     typeof(Program).Assembly.Location, "--data-dir", dataDir, "--time-server", "" })
            start.ArgumentList.Add(arg);
        foreach (var arg in gameArgs) start.ArgumentList.Add(arg);
        start.Environment.Remove("SKYCROWD_DATA_DIR");
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        _process = Process.Start(start)!;
        Stdout = _process.StandardOutput.ReadToEndAsync();
        Stderr = _process.StandardError.ReadToEndAsync();

        WaitFor(() => File.Exists(env) && File.ReadAllText(env).Split(' ', StringSplitOptions.RemoveEmptyEntries).Length == 3, "the display");
        var parts = File.ReadAllText(env).Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        (_display, _xauthority, _gamePid) = (parts[0], parts[1], int.Parse(parts[2], CultureInfo.InvariantCulture));
        WaitForLog("Window ");
        _window = Xdo("search", "--sync", "--name", "^SkyCrowd$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
    }

    public Task<string> Stdout { get; }
    public Task<string> Stderr { get; }

    /// <summary>Holds a key down until the game has logged <paramref name="taken"/> <paramref name="times"/> times, then lets it go.</summary>
    public void Key(string key, string taken, int times = 1)
    {
        Xdo("mousemove", "--window", _window, "270", "900");
        Xdo("keydown", key);
        WaitForLog(taken, times);
        Xdo("keyup", key);
    }

    /// <summary>Presses the left button at a point of the window until the game logs <paramref name="taken"/>, then releases it.</summary>
    public void Click(int x, int y, string taken)
    {
        Xdo("mousemove", "--window", _window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Xdo("mousedown", "1");
        WaitForLog(taken);
        Xdo("mouseup", "1");
    }

    /// <summary>Ends the game as a stop signal does and returns its exit code and report.</summary>
    public (int ExitCode, string Stdout, string Stderr) Stop()
    {
        Process.Start("kill", ["-TERM", _gamePid.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
        if (!_process.WaitForExit(Patience)) throw new TimeoutException("The game did not stop on SIGTERM.");
        return (_process.ExitCode, Stdout.Result, Stderr.Result);
    }

    public string Log => File.Exists(_log) ? ReadShared(_log) : "";

    /// <summary>Waits until the log holds <paramref name="text"/> at least <paramref name="times"/> times.</summary>
    public void WaitForLog(string text, int times = 1) =>
        WaitFor(() => Log.Split(text).Length > times, $"the log line \"{text}\" ({times} times)");

    private void WaitFor(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (_process.HasExited) throw new InvalidOperationException($"The game ended while waiting for {what}:\n{Log}");
            if (watch.Elapsed > Patience) throw new TimeoutException($"Waited in vain for {what}:\n{Log}");
            Thread.Sleep(50);
        }
    }

    private string Xdo(params string[] args)
    {
        var start = new ProcessStartInfo(Xdotool!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = _display;
        start.Environment["XAUTHORITY"] = _xauthority;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(Patience)) throw new TimeoutException("xdotool " + string.Join(' ', args) + " hung.");
        if (process.ExitCode != 0) throw new InvalidOperationException("xdotool " + string.Join(' ', args) + ": " + process.StandardError.ReadToEnd());
        return output;
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
