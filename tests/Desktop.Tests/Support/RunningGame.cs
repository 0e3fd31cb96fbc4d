using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace SkyCrowd.Desktop.Tests;

/// <summary>
/// A run without a display that goes on while the test acts on it (sends it a signal, starts a second run beside it).
/// Its output is read as it comes, so a chatty run never blocks on a full pipe.
/// </summary>
internal sealed class RunningGame : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();

    public RunningGame(params string[] args)
    {
        var start = InheritsIgnoredStopSignals() && GameProcess.Python != null
            // A signal ignored by whoever started the tests (nohup, a background job) stays ignored in every child, so
            // the game would never hear it: a small launcher puts the stop signals back to their defaults first.
            ? GameProcess.Start(GameProcess.Python, ["-c", ResetStopSignals, "dotnet"], args)
            : GameProcess.Start("dotnet", [], args);
        start.Environment.Remove("DISPLAY");
        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, e) => Append(_stdout, e.Data);
        _process.ErrorDataReceived += (_, e) => Append(_stderr, e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    private const string ResetStopSignals =
        "import os, signal, sys\n" +
        "for s in (signal.SIGINT, signal.SIGHUP, signal.SIGTERM): signal.signal(s, signal.SIG_DFL)\n" +
        "os.execvp(sys.argv[1], sys.argv[1:])";

    public int Id => _process.Id;

    /// <summary>Whether this process ignores SIGINT, SIGHUP or SIGTERM, as read from the kernel's status of it.</summary>
    private static bool InheritsIgnoredStopSignals()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (!line.StartsWith("SigIgn:", StringComparison.Ordinal)) continue;
            var mask = ulong.Parse(line["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            const ulong StopSignals = (1UL << (1 - 1)) | (1UL << (2 - 1)) | (1UL << (15 - 1));
            return (mask & StopSignals) != 0;
        }
        return false;
    }

    /// <summary>Waits until <paramref name="condition"/> holds, for at most two minutes; fails if the run ends first.</summary>
    public void WaitUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddMinutes(2);
        while (!condition())
        {
            if (_process.HasExited) throw new InvalidOperationException("The game ended before " + what + ": " + Text(_stderr));
            if (DateTime.UtcNow > deadline) throw new TimeoutException("Not seen within two minutes: " + what);
            Thread.Sleep(50);
        }
    }

    /// <summary>Sends a signal by name ("TERM", "INT", "HUP") with the system's kill command.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-s", name, Id.ToString(CultureInfo.InvariantCulture)]))!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>Waits for the run to end, for at most three minutes, and collects what it printed.</summary>
    public (int ExitCode, string Stdout, string Stderr) Finish()
    {
        if (!_process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not exit.");
        }
        _process.WaitForExit();
        return (_process.ExitCode, Text(_stdout), Text(_stderr));
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }

    private static void Append(StringBuilder into, string? line)
    {
        if (line == null) return;
        lock (into) into.Append(line).Append('\n');
    }

    private static string Text(StringBuilder from)
    {
        lock (from) return from.ToString();
    }
}
