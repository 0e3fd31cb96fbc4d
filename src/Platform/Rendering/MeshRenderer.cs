namespace SkyCrowd.Platform;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object with its materials (one per submesh; one here).</summary>
public sealed class MeshRenderer : Renderer
{
    public override Bounds LocalBounds => SceneObject.GetComponent<MeshFilter>()?.SharedMesh?.Bounds ?? default;
}
