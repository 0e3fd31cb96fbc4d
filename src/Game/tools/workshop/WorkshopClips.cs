using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Buttons that run a prop's clip pairs by index, on whichever playback entity the prop carries.</summary>
public class WorkshopClips : Script
{
    public AnimationControllEntity? clipEntity;
    public AnimatorControllEntity? stateEntity;

    [DevCommand] public void RunAnim0() => Run(0);
    [DevCommand] public void RunAnim1() => Run(1);
    [DevCommand] public void RunAnim2() => Run(2);

    public void Run(int id)
    {
        clipEntity?.RunAnim(id);
        stateEntity?.RunAnim(id);
    }
}
