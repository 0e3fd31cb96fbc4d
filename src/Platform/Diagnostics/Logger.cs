namespace SkyCrowd.Platform;

/// <summary>
/// Writes info, warning and error lines to a set of sinks. Writes are serialised, so lines from a worker
/// thread never interleave and sinks need no locking of their own.
/// </summary>
public sealed class Logger : IDisposable
{
    private readonly List<ILogSink> _sinks = new();
    private readonly object _gate = new();

    public Logger(params ILogSink[] sinks)
    {
        _sinks.AddRange(sinks);
    }

    /// <summary>A logger that writes to the console only.</summary>
    public static Logger ConsoleOnly() => new(new ConsoleLogSink());

    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate)
        {
            _sinks.Add(sink);
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        text ??= string.Empty;
        lock (_gate)
        {
            for (var i = 0; i < _sinks.Count; i++)
            {
                _sinks[i].Write(level, text);
            }
        }
    }

    /// <summary>Disposes every sink that owns a resource (such as the log file).</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            foreach (var sink in _sinks)
            {
                (sink as IDisposable)?.Dispose();
            }

            _sinks.Clear();
        }
    }
}
