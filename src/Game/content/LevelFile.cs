namespace SkyCrowd.Game;

/// <summary>
/// One level as stored in content/levels/*.json (the format is described in content/levels/README.md). Distances are in
/// world units: z runs along the track from the launch edge of the start platform, x from the track's centre line, and
/// heights are measured from the platform top, which is the flight height. The obstacle lists hold the records of their
/// kinds (<see cref="LevelObstacles"/>).
/// </summary>
public sealed class LevelFile
{
    public BackgroundData? Background { get; set; }
    public TrackData? Track { get; set; }
    public StartData? Start { get; set; }
    public HeroData? Hero { get; set; }
    public List<GatePairKind.Data>? Gates { get; set; }
    public List<WallKind.Data>? Walls { get; set; }
    public List<RockFallKind.Data>? RockFalls { get; set; }
    public List<SwitchKind.Data>? Switches { get; set; }
    public List<ShooterKind.Data>? Shooters { get; set; }
    public LandingData? Landing { get; set; }
    public FinishData? Finish { get; set; }

    /// <summary>The two corner colours of the background gradient, as "#RRGGBB".</summary>
    public sealed class BackgroundData
    {
        public string? Top { get; set; }
        public string? Bottom { get; set; }
    }

    /// <summary>The flight: from the launch edge (z 0) to the landing zone (z = length), over a lane of the given width.</summary>
    public sealed class TrackData
    {
        public float? Length { get; set; }
        public float? Width { get; set; }
    }

    /// <summary>The start platform behind the launch edge and the crowd that waits on it.</summary>
    public sealed class StartData
    {
        public float? Depth { get; set; }
        public float? Width { get; set; }
        public int? Count { get; set; }
    }

    public sealed class HeroData
    {
        public float? SpeedRun { get; set; }
        public float? SpeedFly { get; set; }
    }

    public sealed class LandingData
    {
        public float? Depth { get; set; }
        public float? Width { get; set; }
    }

    /// <summary>The finish platform after the landing zone, <see cref="Drop"/> units below the flight height.</summary>
    public sealed class FinishData
    {
        public float? Depth { get; set; }
        public float? Width { get; set; }
        public float? Drop { get; set; }
    }
}
