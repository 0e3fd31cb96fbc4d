namespace SkyCrowd.Platform;

/// <summary>The scene's physics: bodies, colliders, contacts and ray casts.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene _scene;

    internal PhysicsWorld(Scene scene) => _scene = scene;

    public Scene Scene => _scene;

    /// <summary>Advances the world one fixed step and raises the contact callbacks it produced.</summary>
    internal void Step(float dt)
    {
    }

    public void Dispose()
    {
    }
}
