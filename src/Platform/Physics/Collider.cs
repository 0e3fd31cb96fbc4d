namespace SkyCrowd.Platform;

/// <summary>A shape on a scene object that takes part in contacts and ray casts.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
