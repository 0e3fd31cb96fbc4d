using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

/// <summary>Listens for collision enters only, noting the other collider of each.</summary>
public sealed class EnterRecorder : Component
{
    public readonly List<Collider> Entered = new();

    protected internal override void OnCollisionEnter(Collision collision) => Entered.Add(collision.Collider);
}
