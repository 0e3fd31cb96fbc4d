namespace SkyCrowd.Platform;

/// <summary>One line written to a <see cref="Logger"/>.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text);
