namespace SkyCrowd.Platform;

/// <summary>Where new particles start and which way they head.</summary>
public enum ParticleShapeType
{
    /// <summary>At the system's origin, heading along its local up.</summary>
    None = 0,
    /// <summary>From a disc of the shape's radius in the local x-z plane, heading up and out to the cone's angle at the rim.</summary>
    Cone = 1,
    /// <summary>From inside a sphere of the shape's radius, heading outwards.</summary>
    Sphere = 2,
    /// <summary>From inside a box of the shape's size, heading along the local up.</summary>
    Box = 3,
}
