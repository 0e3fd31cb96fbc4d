using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Marks the centre of its object's mesh with a child object named "Test".</summary>
public class CenterOfMesh : Script
{
    [DevCommand]
    public void SpawnInCenter()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter?.SharedMesh is not { } mesh) return;
        var bounds = mesh.Bounds;
        Log.Info(bounds.ToString());
        var marker = SceneObject.Scene != null ? new SceneObject("Test", SceneObject.Scene) : new SceneObject("Test");
        marker.Transform.Position = Transform.Position + bounds.Center * Transform.LossyScale;
        marker.Transform.SetParent(Transform, true);
    }
}
