using System.Globalization;
using System.Text;

namespace SkyCrowd.Platform;

/// <summary>
/// Appends log lines to a file, each prefixed with its UTC time and flushed at once so that a crash loses no line. When
/// the file can no longer be written (a full disk), the sink falls silent instead of failing every caller that logs; the
/// other sinks still carry the lines.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Name of the log file in the data folder.</summary>
    public const string DefaultFileName = "skycrowd.log";

    private readonly StreamWriter _writer;
    private readonly TimeProvider _clock;

    public FileLogSink(string path, TimeProvider? clock = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _clock = clock ?? TimeProvider.System;
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>Full path of the log file.</summary>
    public string Path { get; }

    /// <summary>A sink on <see cref="DefaultFileName"/> in <paramref name="dataFolder"/>.</summary>
    public static FileLogSink InFolder(string dataFolder, TimeProvider? clock = null) =>
        new(System.IO.Path.Combine(dataFolder, DefaultFileName), clock);

    /// <summary>False once a write has failed; nothing more is written then.</summary>
    public bool Writing { get; private set; } = true;

    public void Write(LogLevel level, string text)
    {
        if (!Writing) return;
        var time = _clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        try
        {
            _writer.WriteLine(time + " " + LogLine.Format(level, text));
        }
        catch (IOException)
        {
            Writing = false;
        }
    }

    public void Dispose()
    {
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
            // The last buffered bytes could not be written; every line before them was flushed as it came.
        }
    }
}
