namespace SkyCrowd.Platform;

/// <summary>The settings every particle system has: timing, the values new particles start with, gravity and capacity.</summary>
[Serializable]
public sealed class ParticleMainModule
{
    /// <summary>Seconds of one cycle of emission.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Start the next cycle when one ends; otherwise emission stops after one.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Seconds after Play before emission begins.</summary>
    public float StartDelay { get; set; }

    public ParticleValue StartLifetime { get; set; } = 5f;
    public ParticleValue StartSpeed { get; set; } = 5f;
    public ParticleValue StartSize { get; set; } = 1f;

    /// <summary>Degrees.</summary>
    public ParticleValue StartRotation { get; set; } = 0f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Share of the world's gravity (9.81 units per second squared downwards) the particles fall with.</summary>
    public float GravityModifier { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Multiplies the frame's delta for this system.</summary>
    public float SimulationSpeed { get; set; } = 1f;

    /// <summary>Play when the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Live particles at most; new ones beyond it are not emitted.</summary>
    public int MaxParticles { get; set; } = 1000;
}
