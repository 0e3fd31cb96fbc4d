namespace SkyCrowd.Platform;

public enum ParticleStopBehavior
{
    /// <summary>No new particles; the live ones run out their lifetime.</summary>
    StopEmitting = 0,
    /// <summary>No new particles, and the live ones are removed.</summary>
    StopEmittingAndClear = 1,
}
