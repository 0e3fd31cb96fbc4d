using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Solves a bone chain every frame: each bone in order follows its leading bone and keeps to its parent.</summary>
public class BoneCalculator : Script
{
    public List<Bone> boneOrdered = new();

    protected override void Update()
    {
        foreach (var bone in boneOrdered)
            if (bone is { IsAlive: true }) bone.DoUpdate();
    }
}
