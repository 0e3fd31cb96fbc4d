namespace SkyCrowd.Platform;

/// <summary>
/// Writes log lines to a console stream. Standard error by default, so that a headless run's
/// machine-readable standard output stays clean.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? _writer;

    /// <param name="writer">The stream to write to; the process's current standard error when absent.</param>
    public ConsoleLogSink(TextWriter? writer = null)
    {
        _writer = writer;
    }

    public void Write(LogLevel level, string text)
    {
        var writer = _writer ?? Console.Error;
        writer.WriteLine(LogLine.Format(level, text));
        writer.Flush();
    }
}
