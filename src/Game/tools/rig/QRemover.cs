using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Developer commands that switch or strip one kind of component over a hierarchy: its descendants, parent before
/// children, and its own object first when <see cref="isForCurrentTransformToo"/> is set. Removals happen at the end of
/// the frame while the game plays, at once while a scene is edited.
/// </summary>
public class QRemover : Script
{
    public bool isForCurrentTransformToo;

    [DevCommand] public void EnableSMRs() => Each(nameof(EnableSMRs), o => Switch(o.GetComponent<SkinnedMeshRenderer>(), true));
    [DevCommand] public void EnableMRs() => Each(nameof(EnableMRs), o => Switch(o.GetComponent<MeshRenderer>(), true));
    [DevCommand] public void DisableSMRs() => Each(nameof(DisableSMRs), o => Switch(o.GetComponent<SkinnedMeshRenderer>(), false));
    [DevCommand] public void DisableMRs() => Each(nameof(DisableMRs), o => Switch(o.GetComponent<MeshRenderer>(), false));
    [DevCommand] public void RemovePS() => Each(nameof(RemovePS), o => SceneMode.DestroyByMode(o.GetComponent<ParticleSystem>()));
    [DevCommand] public void RemoveQBones() => Each(nameof(RemoveQBones), o => SceneMode.DestroyByMode(o.GetComponent<QBone>()));
    [DevCommand] public void RemoveColliders() => Each(nameof(RemoveColliders), o => SceneMode.DestroyByMode(o.GetComponent<Collider>()));
    [DevCommand] public void RemoveMeshFilters() => Each(nameof(RemoveMeshFilters), o => SceneMode.DestroyByMode(o.GetComponent<MeshFilter>()));
    [DevCommand] public void RemoveMeshRenderers() => Each(nameof(RemoveMeshRenderers), o => SceneMode.DestroyByMode(o.GetComponent<MeshRenderer>()));
    [DevCommand] public void RemoveSkinnedMeshRenderers() => Each(nameof(RemoveSkinnedMeshRenderers), o => SceneMode.DestroyByMode(o.GetComponent<SkinnedMeshRenderer>()));

    private static void Switch(Renderer? renderer, bool on)
    {
        if (renderer != null) renderer.Enabled = on;
    }

    private void Each(string command, Action<SceneObject> action)
    {
        if (isForCurrentTransformToo) action(SceneObject);
        foreach (var child in Transform.Children) Walk(child, action);
        Log.Info(command);
    }

    private static void Walk(Transform t, Action<SceneObject> action)
    {
        action(t.SceneObject);
        foreach (var child in t.Children) Walk(child, action);
    }
}
