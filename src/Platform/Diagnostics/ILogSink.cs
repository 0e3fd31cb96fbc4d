namespace SkyCrowd.Platform;

/// <summary>Receives every line a <see cref="Logger"/> writes. Calls are serialised by the logger.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);
}
