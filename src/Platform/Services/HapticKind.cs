namespace SkyCrowd.Platform;

/// <summary>The kinds of haptic pulse a game can ask for.</summary>
public enum HapticKind
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
}
