using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Adds a box collider that encloses every mesh renderer of the object and its descendants.</summary>
public class CreateBoxColliderByInternals : Script
{
    [DevCommand]
    public void CreateBoxCollider()
    {
        var collider = SceneObject.AddComponent<BoxCollider>();
        var box = new Bounds(Vector3.Zero, Vector3.Zero);
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>(true)) box.Encapsulate(renderer.Bounds);
        collider.Center = box.Center;
        collider.Size = box.Size;
    }
}
