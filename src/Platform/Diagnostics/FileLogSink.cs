using System.Globalization;
using System.Text;

namespace SkyCrowd.Platform;

/// <summary>
/// Appends log lines to a file, each prefixed with its UTC time and flushed at once so that a crash loses no line.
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

    public void Write(LogLevel level, string text)
    {
        var time = _clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        _writer.WriteLine(time + " " + LogLine.Format(level, text));
    }

    public void Dispose() => _writer.Dispose();
}
