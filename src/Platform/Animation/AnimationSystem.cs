namespace SkyCrowd.Platform;

/// <summary>Advances every playing animator and clip player of the scene once per frame, after Update and before LateUpdate.</summary>
public sealed class AnimationSystem
{
    internal AnimationSystem(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    internal void Update(float deltaTime)
    {
    }
}
