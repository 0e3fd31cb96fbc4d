using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Names bones by their path from a root: "root" for the root, then the parent's path, "/" and the bone's name, so two
/// rigs with the same bone names in the same places give equal paths.
/// </summary>
public static class BonePaths
{
    public static string Child(string parentPath, string name) => string.Format("{0}/{1}", parentPath, name);

    /// <summary>Every transform under <paramref name="root"/> (itself first) with its path, parent before children.</summary>
    public static List<(Transform Bone, string Path)> Walk(Transform root)
    {
        var all = new List<(Transform, string)>();
        Add(root, "root", all);
        return all;
    }

    private static void Add(Transform bone, string path, List<(Transform, string)> into)
    {
        into.Add((bone, path));
        foreach (var child in bone.Children) Add(child, Child(path, child.SceneObject.Name), into);
    }
}
