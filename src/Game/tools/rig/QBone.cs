using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Sits on a visible bone and points at the record that controls it, so its flags can be changed on the bone.</summary>
public class QBone : Script
{
    public ControllableBone? controllableBone;
}
