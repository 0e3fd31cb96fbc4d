namespace SkyCrowd.Desktop.Tests;

/// <summary>A test that needs a display: it runs the game under Xvfb, and is skipped only where xvfb-run is not installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (GameProcess.XvfbRun == null) Skip = "xvfb-run is not installed (Debian: apt-get install xvfb xauth libgl1-mesa-dri libglx-mesa0); the window is not tested.";
    }
}
