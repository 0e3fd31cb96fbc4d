using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// One live particle, as <see cref="ParticleSystem.GetParticles"/> reads and <see cref="ParticleSystem.SetParticles"/> writes it.
/// Position and velocity are in the system's simulation space (its own frame when local, the world otherwise).
/// </summary>
[Serializable]
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds left; the particle dies when it reaches 0.</summary>
    public float RemainingLifetime;

    /// <summary>The lifetime it was born with.</summary>
    public float StartLifetime;

    public float StartSize;
    public Color StartColor;

    /// <summary>Turn about the view axis in degrees, and its speed in degrees per second.</summary>
    public float Rotation;
    public float AngularVelocity;

    /// <summary>The size it is drawn at now: effects have no size-over-lifetime yet, so it keeps its start size.</summary>
    public readonly float CurrentSize => StartSize;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? Math.Clamp(1f - RemainingLifetime / StartLifetime, 0f, 1f) : 1f;
}
