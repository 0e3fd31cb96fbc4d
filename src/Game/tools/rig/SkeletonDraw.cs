/*
 * Gathers transforms into bones by testing the names in its hierarchy, inactive objects included,
 * against the fragments held in boneNameContains.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Collects the bones of its hierarchy whose names hold given fragments, for drawing a skeleton.</summary>
public class SkeletonDraw : Script
{
    public List<Transform> bones = new();
    public bool isDrawGizmoConnections;
    public List<string> boneNameContains = new();

    [DevCommand]
    public void InitBoneNames1() => boneNameContains = ["Pelvis", "Head"];

    [DevCommand]
    public void ConnectBonesByNames()
    {
        var all = GetComponentsInChildren<Transform>(true);
        foreach (var fragment in boneNameContains)
        {
            // Matching is case-sensitive, so the capitalised form is tried too: "head" also finds
            // "LeftHead", while "Head" does not find "head".
            var upper = fragment.Length > 0 ? char.ToUpperInvariant(fragment[0]) + fragment[1..] : fragment;
            foreach (var t in all)
                if (t.SceneObject.Name.Contains(fragment) || t.SceneObject.Name.Contains(upper)) bones.Add(t);
        }
    }
}
