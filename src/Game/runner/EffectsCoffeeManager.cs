/*
 * Fills the particle system with a hand-made burst, waits GatherDelay, then rewrites the live
 * particles' velocities to head for energyIconTr. Both steps share the particles array and use
 * aspectTr's X position as the scale between screen pixels and particle space, so it must not be
 * 0.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A burst of UI particles: they scatter from the middle of the screen and, 0.4 s later, all drift to an icon.</summary>
public class EffectsCoffeeManager : Script
{
    private const float GatherDelay = 0.4f;
    /// <summary>
    /// Far longer than GatherDelay, so no particle runs out before Gather gives it a new lifetime.
    /// </summary>
    private const float ScatterLifetime = 1000f;
    private const float GatherLifetime = 12f;
    private const float ScatterSpeed = 30f;

    public Transform? aspectTr;
    public (int x, int y) particleCount;
    public RectTransform? energyIconTr;
    public float particlesSize;
    public ParticleSystem? rewardPS;
    public Particle[] particles = Array.Empty<Particle>();

    protected override void Awake() => rewardPS ??= GetComponent<ParticleSystem>();

    public void PlayEffect()
    {
        var camera = Camera.Main;
        if (rewardPS == null || aspectTr == null || camera == null)
        {
            Log.Error($"{Name}: EffectsCoffeeManager needs its particle effect, aspectTr and a main camera");
            return;
        }

        var aspect = aspectTr.Position.X;
        var random = GameHost.Current!.Random;
        rewardPS.Play();
        // The upper end is left out: (10, 20) gives 10 to 19.
        var count = random.Range(particleCount.x, particleCount.y);
        if (particles.Length != count) particles = new Particle[count];
        // A 1080 by 1800 view at scale 2 starts at (270, 500).
        var start = new Vector3(camera.PixelWidth / aspect * 0.5f, camera.PixelHeight / aspect / 1.8f, 0f);
        for (var i = 0; i < count; i++)
        {
            particles[i] = new Particle
            {
                Position = start,
                RemainingLifetime = ScatterLifetime,
                StartLifetime = ScatterLifetime,
                StartSize = particlesSize,
                StartColor = Color.White,
                Velocity = random.InsideUnitSphere * ScatterSpeed,
            };
        }

        rewardPS.SetParticles(particles, count);
        CoroutineActions.ExecuteAction(GatherDelay, Gather);
    }

    private void Gather()
    {
        if (rewardPS == null || aspectTr == null || energyIconTr == null) return;
        var aspect = aspectTr.Position.X;
        var icon = energyIconTr.Position;
        var count = rewardPS.GetParticles(particles);
        for (var i = 0; i < count; i++)
        {
            // The divisor 12 matches GatherLifetime, so a particle arrives as it expires; change
            // both together. At scale 2, with icon X 600 and particle X 60, (600 - 120) / 2 / 12 =
            // 20, and 60 + 20 * 12 = 300, which is 600 in particle space.
            particles[i].Velocity = (icon - particles[i].Position * aspect) / aspect / 12f;
            particles[i].RemainingLifetime = GatherLifetime;
        }

        rewardPS.SetParticles(particles, count);
    }
}
