namespace SkyCrowd.Desktop;

/// <summary>The window could not be opened: no display, or no OpenGL 3.3.</summary>
internal sealed class WindowUnavailableException(string message) : Exception(message);
