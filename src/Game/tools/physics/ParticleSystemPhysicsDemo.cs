/*
 * Each edit works on a snapshot: the live particles are copied into an array, changed there, and
 * the whole array is handed back with SetParticles. Changes to the array alone do not reach the
 * effect until that last call. With no particle system assigned, the commands change nothing.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Developer commands that read and change the live particles of an effect.</summary>
public class ParticleSystemPhysicsDemo : Script
{
    public ParticleSystem? ps;
    public Vector3 velocityToAdd;
    public Vector3 addNewPos;

    [DevCommand]
    public void GetParticlesCount() => Log.Info(string.Format("Count: {0}", ps?.ParticleCount ?? 0));

    public Particle[] GetAllParticles()
    {
        if (ps == null) return [];
        var particles = new Particle[ps.ParticleCount];
        ps.GetParticles(particles);
        return particles;
    }

    /// <summary>
    /// The offset is velocityToAdd itself, not scaled by time, so (0, 1, 0) shifts each particle by
    /// one unit per call.
    /// </summary>
    [DevCommand]
    public void MoveAll() => Change(static (ref Particle p, Vector3 by) => p.Position += by);

    [DevCommand]
    public void VelocityAll() => Change(static (ref Particle p, Vector3 by) => p.Velocity += by);

    /// <summary>Copies the last live particle to <see cref="addNewPos"/>; with no live particle there is nothing to copy.</summary>
    [DevCommand]
    public void AddParticle()
    {
        if (ps == null) return;
        var particles = GetAllParticles();
        if (particles.Length == 0) return;
        var copy = particles[^1];
        Log.Info(string.Format("{0}\n{1}\n{2}\n{3}\n{4}\n{5}\n{6}\n{7}", copy.StartColor, copy.RemainingLifetime, copy.RemainingLifetime,
            copy.Rotation, copy.CurrentSize, copy.StartLifetime, copy.StartSize, copy.Velocity));
        copy.Position = addNewPos;
        // One slot longer than the snapshot: five particles become six, with the copy at index 5.
        var all = new Particle[particles.Length + 1];
        particles.CopyTo(all, 0);
        all[^1] = copy;
        ps.SetParticles(all, all.Length);
    }

    /// <summary>
    /// Declared because Action cannot take a ref parameter; the ref lets an edit change the array
    /// element in place.
    /// </summary>
    private delegate void Edit(ref Particle particle, Vector3 by);

    private void Change(Edit edit)
    {
        if (ps == null) return;
        var particles = GetAllParticles();
        for (var i = 0; i < particles.Length; i++) edit(ref particles[i], velocityToAdd);
        ps.SetParticles(particles, particles.Length);
    }
}
