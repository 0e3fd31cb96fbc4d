/*
 * Starts a child process that keeps writing to a SQLite settings file and printing values, kills
 * it mid-work, then opens the same file here. The last value read from the child's output is the
 * lower bound for what the store must hold. The child program is found through metadata on this
 * test assembly.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace SkyCrowd.Platform.Tests;

/// <summary>A process killed in the middle of writing loses no write that had returned.</summary>
public sealed class PrefsKillTests : IDisposable
{
    private const int WritesBeforeKill = 200;

    private readonly ScratchFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void EveryReturnedWriteSurvivesSigkill()
    {
        var dbPath = _folder.File(SqlitePrefsStore.DefaultFileName);
        var lastPrinted = RunChildAndKill(dbPath);
        Assert.True(lastPrinted >= WritesBeforeKill, $"the child printed only {lastPrinted} values");

        var log = new MemoryLogSink();
        using var store = new SqlitePrefsStore(dbPath, new Logger(log));
        Assert.True(store.TryGetString("money", out var stored));
        // The stored value may be higher than the printed one, because the child can finish a
        // write and be killed before it prints it. Lower would mean a lost write.
        Assert.True(int.Parse(stored, CultureInfo.InvariantCulture) >= lastPrinted, $"stored {stored}, printed {lastPrinted}");
        // Opening the file after the kill must not log anything, such as a repair or an error.
        Assert.Empty(log.Entries);
    }

    private static int RunChildAndKill(string dbPath)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ChildDll());
        start.ArgumentList.Add(dbPath);
        // The count is far above the 200 values waited for, so the child is still writing when it
        // is killed.
        start.ArgumentList.Add("100000000");

        using var child = Process.Start(start) ?? throw new InvalidOperationException("could not start the child");
        // Error output is read in the background; a child that filled that pipe unread would block
        // and stop printing. The text also explains an early end.
        var errors = child.StandardError.ReadToEndAsync();
        var lastPrinted = 0;
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (lastPrinted < WritesBeforeKill && DateTime.UtcNow < deadline)
            {
                var line = child.StandardOutput.ReadLine() ?? throw new InvalidOperationException("child ended early: " + errors.Result);
                lastPrinted = int.Parse(line, CultureInfo.InvariantCulture);
            }
        }
        finally
        {
            // Process.Kill sends SIGKILL: no handler, no flush, no close of the database.
            child.Kill();
        }

        // Lines already in the pipe were printed after their write returned, so they count too.
        string? rest;
        while ((rest = child.StandardOutput.ReadLine()) is not null)
        {
            // The kill can cut the last line short: "1234" might arrive as "12". That still
            // parses, so Max keeps the higher value already seen, and text that is no number is
            // skipped.
            if (int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
            {
                lastPrinted = Math.Max(lastPrinted, value);
            }
        }

        child.WaitForExit();
        return lastPrinted;
    }

    /// <summary>
    /// Prefers the host path from the environment, so the child runs on the same dotnet as the
    /// tests; unset or empty falls back to the one on the search path.
    /// </summary>
    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    private static string ChildDll()
    {
        // Single throws if the build put no such entry, or more than one, into the assembly.
        var path = typeof(PrefsKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "PrefsKillChildDll").Value!;
        Assert.True(File.Exists(path), "the kill child is not built at " + path);
        return path;
    }
}
