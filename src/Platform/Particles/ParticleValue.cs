/*
 * Holds a setting as a Min and Max pair, where equal ends mean a constant, so no separate mode
 * flag is kept. The conversion from float lets settings be assigned plain numbers, and the
 * particle code calls Sample whenever it needs a value.
 */
namespace SkyCrowd.Platform;

/// <summary>A particle setting that is either a constant or a random pick between two values for each new particle.</summary>
[Serializable]
public struct ParticleValue : IEquatable<ParticleValue>
{
    public float Min;
    public float Max;

    public ParticleValue(float constant) => Min = Max = constant;

    public ParticleValue(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public static implicit operator ParticleValue(float constant) => new(constant);

    public readonly bool IsConstant => Min == Max;

    /// <summary>
    /// A constant draws nothing from the generator, so turning one into a range shifts the later
    /// draws of a seeded run.
    /// </summary>
    public readonly float Sample(GameRandom random) => IsConstant ? Min : random.Range(Min, Max);

    public readonly bool Equals(ParticleValue o) => Min == o.Min && Max == o.Max;
    public override readonly bool Equals(object? obj) => obj is ParticleValue v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(Min, Max);
    public static bool operator ==(ParticleValue a, ParticleValue b) => a.Equals(b);
    public static bool operator !=(ParticleValue a, ParticleValue b) => !a.Equals(b);
    public override readonly string ToString() => IsConstant ? $"{Min}" : $"{Min}..{Max}";
}
