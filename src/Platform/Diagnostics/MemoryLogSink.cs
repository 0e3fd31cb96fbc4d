namespace SkyCrowd.Platform;

/// <summary>Keeps every log line in memory so tests can read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(LogLevel level, string text) => _entries.Add(new LogEntry(level, text));

    /// <summary>True when some line contains <paramref name="text"/> (ordinal match).</summary>
    public bool Contains(string text) => IndexOf(null, text) >= 0;

    /// <summary>True when some line of the given level contains <paramref name="text"/>.</summary>
    public bool Contains(LogLevel level, string text) => IndexOf(level, text) >= 0;

    public void Clear() => _entries.Clear();

    private int IndexOf(LogLevel? level, string text)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            if ((level is null || entry.Level == level) && entry.Text.Contains(text, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
