namespace SkyCrowd.Platform;

/// <summary>The plain-text form shared by the console and file sinks.</summary>
internal static class LogLine
{
    public static string Format(LogLevel level, string text) => level switch
    {
        LogLevel.Info => "[Info] " + text,
        LogLevel.Warning => "[Warning] " + text,
        _ => "[Error] " + text,
    };
}
