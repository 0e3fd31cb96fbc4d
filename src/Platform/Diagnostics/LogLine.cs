using System.Globalization;
using System.Text;

namespace SkyCrowd.Platform;

/// <summary>
/// The plain-text form shared by the console and file sinks. Text logged can come from outside (a level file's values,
/// a file name), so control characters are written as escapes: they could otherwise clear the terminal or move the
/// cursor. A line break stays a break but the next line is indented, so no text can pass for a line of its own.
/// </summary>
internal static class LogLine
{
    public const string Continuation = "    ";

    public static string Format(LogLevel level, string text) => level switch
    {
        LogLevel.Info => "[Info] " + Escape(text),
        LogLevel.Warning => "[Warning] " + Escape(text),
        _ => "[Error] " + Escape(text),
    };

    internal static string Escape(string text)
    {
        var first = FirstToEscape(text);
        if (first < 0) return text;
        var builder = new StringBuilder(text.Length + 16);
        builder.Append(text, 0, first);
        for (var i = first; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') continue;
            if (c == '\n') builder.Append('\n').Append(Continuation);
            else if (c == '\t' || !IsControl(c)) builder.Append(c);
            else builder.Append(c <= 0xFF ? "\\x" + ((int)c).ToString("X2", CultureInfo.InvariantCulture) : "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
        return builder.ToString();
    }

    private static int FirstToEscape(string text)
    {
        for (var i = 0; i < text.Length; i++)
            if (text[i] != '\t' && IsControl(text[i])) return i;
        return -1;
    }

    // C0, DEL and C1 controls, and the marks that reorder the text around them.
    private static bool IsControl(char c) => c < 0x20 || c is >= '\u007F' and <= '\u009F' || c is >= '\u202A' and <= '\u202E' || c is >= '\u2066' and <= '\u2069';
}
