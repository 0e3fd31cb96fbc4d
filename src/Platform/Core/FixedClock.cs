namespace SkyCrowd.Platform;

/// <summary>A clock that advances by the same delta every frame, so a headless run is fully repeatable.</summary>
public sealed class FixedClock : GameClock
{
    /// <summary>1/64 s: close to 60 frames a second and exact in binary, so sums of frame times stay exact.</summary>
    public const double DefaultDelta = 1.0 / 64.0;

    public FixedClock(double delta = DefaultDelta)
    {
        if (!(delta > 0)) throw new ArgumentOutOfRangeException(nameof(delta), "A frame must take some time.");
        Delta = delta;
    }

    public double Delta { get; set; }

    public override double NextFrameDelta() => Delta;
}
