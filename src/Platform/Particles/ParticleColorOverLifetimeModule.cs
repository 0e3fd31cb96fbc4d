namespace SkyCrowd.Platform;

/// <summary>Tints particles from <see cref="StartColor"/> at birth to <see cref="EndColor"/> at death, over their start colour.</summary>
[Serializable]
public sealed class ParticleColorOverLifetimeModule
{
    public bool Enabled { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
}
