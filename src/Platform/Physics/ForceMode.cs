namespace SkyCrowd.Platform;

/// <summary>How a force or torque handed to a <see cref="Rigidbody"/> changes its velocity.</summary>
public enum ForceMode
{
    /// <summary>A continuous force: velocity changes by force ÷ mass × step length.</summary>
    Force = 0,

    /// <summary>A continuous acceleration, mass ignored: velocity changes by value × step length.</summary>
    Acceleration = 5,

    /// <summary>An instant push: velocity changes by impulse ÷ mass.</summary>
    Impulse = 1,

    /// <summary>An instant velocity change, mass ignored.</summary>
    VelocityChange = 2,
}
