using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

/// <summary>Listens for collision exits only, noting the other collider of each.</summary>
public sealed class ExitRecorder : Component
{
    public readonly List<Collider> Exited = new();

    protected internal override void OnCollisionExit(Collision collision) => Exited.Add(collision.Collider);
}
