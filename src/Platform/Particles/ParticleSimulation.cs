namespace SkyCrowd.Platform;

/// <summary>Advances every playing particle system of the scene once per frame, after animation and before LateUpdate.</summary>
public sealed class ParticleSimulation
{
    internal ParticleSimulation(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    internal void Update(float deltaTime)
    {
    }
}
