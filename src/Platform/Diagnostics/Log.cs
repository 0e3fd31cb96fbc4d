using System.Diagnostics.CodeAnalysis;

namespace SkyCrowd.Platform;

/// <summary>The engine's log as the game reaches it: every line goes to <see cref="Current"/>.</summary>
public static class Log
{
    private static Logger? _current;
    private static Logger? _fallback;

    /// <summary>The logger in use; set by the host. Until it is set (or after it is set to null) a console-only logger.</summary>
    [AllowNull]
    public static Logger Current
    {
        get => _current ?? (_fallback ??= Logger.ConsoleOnly());
        set => _current = value;
    }

    public static void Info(string text) => Current.Info(text);

    public static void Warning(string text) => Current.Warning(text);

    public static void Error(string text) => Current.Error(text);
}
