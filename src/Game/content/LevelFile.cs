namespace SkyCrowd.Game;

/// <summary>
/// One level as stored in content/levels/*.json (the format is described in content/levels/README.md). Distances are in
/// world units: z runs along the track from the launch edge of the start platform, x from the track's centre line, and
/// heights are measured from the platform top, which is the flight height.
/// </summary>
public sealed class LevelFile
{
    public BackgroundData? Background { get; set; }
    public TrackData? Track { get; set; }
    public StartData? Start { get; set; }
    public HeroData? Hero { get; set; }
    public List<GatePairData>? Gates { get; set; }
    public List<WallData>? Walls { get; set; }
    public List<RockFallData>? RockFalls { get; set; }
    public List<SwitchData>? Switches { get; set; }
    public List<ShooterData>? Shooters { get; set; }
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

    /// <summary>Two gates side by side at one z; passing one uses up both.</summary>
    public sealed class GatePairData
    {
        public float? Z { get; set; }
        public float? X { get; set; }
        public float? Width { get; set; }
        public GateData? Left { get; set; }
        public GateData? Right { get; set; }
    }

    public sealed class GateData
    {
        public string? Operation { get; set; }
        public int? Amount { get; set; }
    }

    public sealed class WallData
    {
        public float? Z { get; set; }
        public float? X { get; set; }
        public float? Y { get; set; }
        public float? Width { get; set; }
        public float? Height { get; set; }
        public float? Depth { get; set; }
    }

    /// <summary>A box above the track that drops rocks when a switch activates it.</summary>
    public sealed class RockFallData
    {
        public float? Z { get; set; }
        public float? X { get; set; }
        public float? Y { get; set; }
        public float? Width { get; set; }
        public float? Depth { get; set; }
        public float? CountPerSecond { get; set; }
        public string? Spawn { get; set; }
        public string? Triggering { get; set; }
    }

    /// <summary>An activation switch across the track; it drives rock falls and shooters of this level by index.</summary>
    public sealed class SwitchData
    {
        public float? Z { get; set; }
        public float? X { get; set; }
        public float? Width { get; set; }
        public List<DriveData>? Drives { get; set; }
        public List<List<bool>>? Steps { get; set; }
        public bool? Random { get; set; }
        public int? CountActivate { get; set; }
        public string? Mode { get; set; }
        public string? Triggering { get; set; }
        public string? TriggerName { get; set; }
    }

    /// <summary>One driven object: exactly one of the two indexes is given.</summary>
    public sealed class DriveData
    {
        public int? RockFall { get; set; }
        public int? Shooter { get; set; }
    }

    /// <summary>A shooter beside the track that fires birds along its heading (degrees about the vertical, 0 along +z) at a speed.</summary>
    public sealed class ShooterData
    {
        public float? Z { get; set; }
        public float? X { get; set; }
        public float? Y { get; set; }
        public float? Heading { get; set; }
        public float? Speed { get; set; }
        public bool? Repeating { get; set; }
        public float? Cooldown { get; set; }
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
