using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>The volume new particles start in and the direction they head (see <see cref="ParticleShapeType"/>).</summary>
[Serializable]
public sealed class ParticleShapeModule
{
    public bool Enabled { get; set; } = true;
    public ParticleShapeType ShapeType { get; set; } = ParticleShapeType.Cone;

    /// <summary>Cone: degrees between the up axis and the direction of particles born at the rim.</summary>
    public float Angle { get; set; } = 25f;

    /// <summary>Cone and sphere radius.</summary>
    public float Radius { get; set; } = 1f;

    /// <summary>Box size.</summary>
    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>A start position and unit direction in the system's own frame.</summary>
    internal (Vector3 Position, Vector3 Direction) Sample(GameRandom random)
    {
        if (!Enabled) return (Vector3.Zero, Vec3.Up);
        switch (ShapeType)
        {
            case ParticleShapeType.Cone:
            {
                // sqrt spreads start points evenly over the disc; the tilt grows from the centre to the rim.
                var f = MathF.Sqrt(random.Value);
                var theta = random.Range(0f, 2f * MathF.PI);
                var radial = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
                var tilt = Math.Clamp(Angle, 0f, 90f) * Mathf.Deg2Rad * f;
                return (radial * (f * Radius), Vec3.Up * MathF.Cos(tilt) + radial * MathF.Sin(tilt));
            }
            case ParticleShapeType.Sphere:
            {
                var direction = random.OnUnitSphere;
                return (direction * (Radius * MathF.Cbrt(random.Value)), direction);
            }
            case ParticleShapeType.Box:
            {
                var p = new Vector3(random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f)) * BoxSize;
                return (p, Vec3.Up);
            }
            default:
                return (Vector3.Zero, Vec3.Up);
        }
    }
}
