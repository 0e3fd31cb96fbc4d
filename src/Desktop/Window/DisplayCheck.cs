using System.Runtime.InteropServices;

namespace SkyCrowd.Desktop;

/// <summary>
/// Asks whether a window can be shown before the window library tries: on Linux it would crash the process inside window
/// creation when DISPLAY is unset or names no X server, where a plain message and a hint are due.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Why no window can be opened, or null when the display answers (or the system is not one that uses X).</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable("DISPLAY"));

    internal static string? Problem(string? display)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrWhiteSpace(display)) return "No display to open a window on: DISPLAY is not set.";
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return "No display to open a window on: the X display '" + display + "' does not answer.";
            XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "No display to open a window on: the X library (libX11) is not installed.";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
