/*
 * Checks that a Logger passes each line to its sinks, how the console and file sinks write it, and
 * that a failing sink does not stop the others. Memory sinks hold entries for direct comparison, a
 * StringWriter stands in for the console, and log files go into a scratch folder that is disposed
 * after each test.
 */
namespace SkyCrowd.Platform.Tests;

public sealed class LoggerTests : IDisposable
{
    private readonly ScratchFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void EverySinkGetsEachLineWithItsLevel()
    {
        var first = new MemoryLogSink();
        var second = new MemoryLogSink();
        var console = new StringWriter();
        using var logger = new Logger(first, new ConsoleLogSink(console));

        logger.Info("<color=#FF0000>PrefsWrapper: PP.Save()</color>");
        // Added after the first line, so this sink receives only the two later entries; earlier
        // ones are not replayed.
        logger.AddSink(second);
        logger.Warning("low memory");
        logger.Error("disk full");

        var expected = new[]
        {
            new LogEntry(LogLevel.Info, "<color=#FF0000>PrefsWrapper: PP.Save()</color>"),
            new LogEntry(LogLevel.Warning, "low memory"),
            new LogEntry(LogLevel.Error, "disk full"),
        };
        Assert.Equal(expected, first.Entries);
        Assert.Equal(expected.Skip(1), second.Entries);
        Assert.True(first.Contains("PP.Save"));
        Assert.True(first.Contains(LogLevel.Error, "disk"));
        // The word occurs only in the Error entry, so the level has to take part in the match.
        Assert.False(first.Contains(LogLevel.Info, "disk"));
        Assert.Equal(
            "[Info] <color=#FF0000>PrefsWrapper: PP.Save()</color>\n[Warning] low memory\n[Error] disk full\n",
            console.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void TheFileSinkAppendsOneLinePerCallAcrossRuns()
    {
        // The block disposes the first logger before the second opens the same file, as two
        // separate runs would.
        using (var logger = new Logger(FileLogSink.InFolder(_folder.Path)))
        {
            logger.Info("first run");
        }

        using var second = new Logger(FileLogSink.InFolder(_folder.Path));
        second.Error("second run");
        // Flushed per line: readable while the logger is still open.
        var lines = File.ReadAllLines(_folder.File(FileLogSink.DefaultFileName));

        Assert.Equal(2, lines.Length);
        // Each line starts with a UTC time to the millisecond, followed by the level and the text.
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[Info\] first run$", lines[0]);
        Assert.EndsWith(" [Error] second run", lines[1]);
    }

    [Fact]
    public void ControlCharactersAreEscapedAndALineBreakCannotStartALineOfItsOwn()
    {
        var console = new StringWriter();
        var file = _folder.File("escaped.log");
        using (var logger = new Logger(new ConsoleLogSink(console), new FileLogSink(file)))
        {
            // The text mixes an escape character, a line break followed by a false level tag, a
            // bell, a text direction override and a next-line character with a tab, accented
            // letters and an emoji, which must stay as they are.
            logger.Error("op \u001b[2J\r\n[Error] forged\u0007 \u202Eevil\u0085 tab\tkept, ünï 😀");
        }

        foreach (var written in new[] { console.ToString(), File.ReadAllText(file) })
        {
            Assert.Contains("op \\x1B[2J\n    [Error] forged\\x07 \\u202Eevil\\x85 tab\tkept, ünï 😀", written);
            Assert.DoesNotContain('\u001b', written);
            Assert.DoesNotContain('\r', written);
            // The line break is kept but followed by four spaces, so only the true entry has its
            // level tag on an unindented line.
            Assert.Equal(1, written.Split('\n').Count(line => line.Contains("[Error]", StringComparison.Ordinal) && !line.StartsWith("    ", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void AFullDiskSilencesTheLogFileAndTheOtherSinksGoOn()
    {
        // /dev/full fails every write as a full disk does.
        Assert.True(File.Exists("/dev/full"));
        var memory = new MemoryLogSink();
        var full = new FileLogSink("/dev/full");
        // The failing sink comes first, so the memory sink gets its lines only if that failure
        // does not escape from the logger.
        using var logger = new Logger(full, memory);

        logger.Error("first");
        logger.Error("second");

        // The file sink reports that it has given up writing, while neither logging call throws.
        Assert.False(full.Writing);
        Assert.Equal(["first", "second"], memory.Entries.Select(e => e.Text));
    }
}
