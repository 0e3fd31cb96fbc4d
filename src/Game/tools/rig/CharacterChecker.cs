/*
 * The commands share the transforms list: it can be read from the skinned mesh, compared with the
 * mesh's bones, rebound to bones under another root, and written back to the mesh. CopyFromTo
 * stands apart and works on the from and to lists only. Bones are matched by exact object name,
 * without regard to their place in the hierarchy.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Compares and copies bone lists by name, and fills a skinned mesh's bones from a list.</summary>
public class CharacterChecker : Script
{
    public List<Transform> from = new();
    public List<Transform> to = new();
    public Transform? root;
    public List<Transform> transforms = new();
    public List<string> matches = new();
    public List<string> differences = new();

    [DevCommand]
    public void CopyFromTo()
    {
        // Counts matching pairs, not targets: two targets and one source with the same name count
        // as two. If several sources share a name, the last one sets the pose.
        var found = 0;
        foreach (var target in to)
        foreach (var source in from)
        {
            if (target.SceneObject.Name != source.SceneObject.Name) continue;
            target.LocalPosition = source.LocalPosition;
            target.LocalRotation = source.LocalRotation;
            target.LocalScale = source.LocalScale;
            found++;
        }
        Log.Info(string.Format("to count: {0}, from count: {1}, matches: {2}", to.Count, from.Count, found));
    }

    private SkinnedMeshRenderer? Mesh()
    {
        var mesh = GetComponent<SkinnedMeshRenderer>() ?? GetComponentInChildren<SkinnedMeshRenderer>(true);
        if (mesh == null) Log.Error("You didn't have smr");
        return mesh;
    }

    [DevCommand]
    public void GetAllBoneNamesFromSMR()
    {
        if (Mesh() is not { } mesh) return;
        // Empty bone slots are dropped, so the list can be shorter than the mesh's array: four
        // slots with one empty give three entries.
        transforms = mesh.Bones.Where(b => b != null).Select(b => b!).ToList();
        foreach (var bone in transforms) Log.Info(bone.SceneObject.Name);
    }

    [DevCommand]
    public void SetAllBonesFromCurrentTransformsList()
    {
        // Replaces the whole array, so the list's order and length become the mesh's.
        if (Mesh() is { } mesh) mesh.Bones = transforms.Select(t => (Transform?)t).ToArray();
    }

    [DevCommand]
    public void GetDifferences()
    {
        if (Mesh() is not { } mesh) return;
        foreach (var bone in mesh.Bones)
        {
            if (bone == null) continue;
            var name = bone.SceneObject.Name;
            var any = false;
            foreach (var t in transforms)
            {
                if (t.SceneObject.Name != name) continue;
                // Added once per equal name in transforms, so a name listed twice there is
                // recorded twice; differences takes a bone only when nothing matched.
                matches.Add(name);
                any = true;
            }
            if (!any) differences.Add(name);
        }
    }

    [DevCommand]
    public void RefillTransformsListByMatchesInTransform()
    {
        if (root == null) return;
        var under = root.SceneObject.GetComponentsInChildren<Transform>(true);
        // Takes the first transform of the same name under root, keeps the list's order and drops
        // names not found: Hip, Tail, Head becomes Hip, Head when there is no Tail.
        transforms = transforms.Select(t => under.FirstOrDefault(u => u.SceneObject.Name == t.SceneObject.Name)).Where(t => t != null).Select(t => t!).ToList();
    }
}
