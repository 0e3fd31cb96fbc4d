using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Lets buttons of any scene reach the persistent <see cref="DebugTool"/>.</summary>
public class DebugToolAdapter : Script
{
    [DevCommand]
    public void LoadScene0() => Tool()?.LoadScene0();

    [DevCommand]
    public void LoadScene1() => Tool()?.LoadScene1();

    /// <summary>The tool, or null after an error line when the scene never had one.</summary>
    private static DebugTool? Tool()
    {
        var tool = DebugTool.Instance;
        if (tool == null) Log.Error("DebugTool is not available: no object named \"" + DebugTool.ObjectName + "\" carries one");
        return tool;
    }
}
