namespace SkyCrowd.Desktop.Tests;

/// <summary>A test that drives the window with keys and clicks: it needs Xvfb and xdotool, and is skipped only where they are not installed.</summary>
public sealed class DrivenWindowFactAttribute : FactAttribute
{
    public DrivenWindowFactAttribute()
    {
        if (GameProcess.XvfbRun == null || DrivenWindow.Xdotool == null)
            Skip = "xvfb-run or xdotool is not installed (Debian: apt-get install xvfb xauth libgl1-mesa-dri libglx-mesa0 xdotool); the window's input is not tested.";
    }
}
