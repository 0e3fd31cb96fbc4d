using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Shows or hides a list of scene objects set in the scene, in list order.</summary>
public class DebugDisabler : Script
{
    public List<SceneObject> m_activePlayModeGOList = new();

    [DevCommand]
    private void DisableAllObjects() => SetAll(false);

    [DevCommand]
    private void EnableAllObjects() => SetAll(true);

    private void SetAll(bool active)
    {
        foreach (var obj in m_activePlayModeGOList)
            if (obj is { IsAlive: true }) obj.SetActive(active);
    }
}
