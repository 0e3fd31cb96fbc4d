/*
 * Checks and builds the switches of a level file. Check fills defaults into the optional fields in
 * place and throws LevelFileError for what it rejects; Build then reads those fields without null
 * checks, so it must only see data that Check has passed. A drive names a rock fall or a shooter
 * by its index in the level's lists, and Build uses the same index into the objects already built
 * for that kind, so both kinds have to be built before the switches.
 */
using System.Numerics;
using SkyCrowd.Platform;
using static SkyCrowd.Game.LevelCheck;

namespace SkyCrowd.Game;

/// <summary>Activation switches across the track; each drives rock falls and shooters of its level by index.</summary>
public sealed class SwitchKind : LevelObstacleKind<SwitchKind.Data>
{
    /// <summary>
    /// The accepted spellings. Build tests only for "default" and turns the rest into Trigger, so a
    /// spelling added here needs its own case there.
    /// </summary>
    private static readonly string[] Triggerings = ["default", "trigger"];

    /// <summary>A switch reaches this far up and down from the flight height, so the hero crosses it wherever it flies.</summary>
    private const float SwitchHeight = 40f;

    public sealed class Data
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

    public override string Field => "switches";

    public override int MaxItems => 20;

    public const int MaxDrives = 32;
    public const int MaxSteps = 64;

    protected override List<Data>? Items(LevelFile level) => level.Switches;

    protected override void SetItems(LevelFile level, List<Data> items) => level.Switches = items;

    protected override void Check(Data sw, string at, LevelFile level)
    {
        Along(sw.Z, at + ".z", level);
        sw.X = Across(sw.X ?? 0f, at + ".x");
        sw.Width = Distance(sw.Width ?? 200f, at + ".width", 0.5f, 1000f);
        var drives = Required(sw.Drives, at + ".drives");
        if (drives.Count == 0) throw new LevelFileError(at + ".drives", "names nothing to drive");
        Entries(drives, at + ".drives", MaxDrives);
        for (var d = 0; d < drives.Count; d++) Drive(Item(drives[d], at + ".drives[" + d + "]"), at + ".drives[" + d + "]", level);
        // Without steps the switch gets a single one that sets each drive's flag: three drives
        // give [[true, true, true]].
        sw.Steps ??= new List<List<bool>> { AllTrue(drives.Count) };
        Entries(sw.Steps, at + ".steps", MaxSteps);
        // Flags pair with drives by position, so a step that is shorter or longer than the drive
        // list is refused.
        for (var s = 0; s < sw.Steps.Count; s++)
        {
            var step = Item(sw.Steps[s], at + ".steps[" + s + "]");
            if (step.Count != drives.Count)
                throw new LevelFileError(at + ".steps[" + s + "]", "has " + step.Count + " flags for " + drives.Count + " drives");
        }
        sw.Random ??= false;
        sw.CountActivate = Count(sw.CountActivate ?? 0, at + ".countActivate", 0, MaxDrives);
        sw.Mode = OneOf(sw.Mode ?? "once", SpawnModes, at + ".mode");
        sw.Triggering = OneOf(sw.Triggering ?? "trigger", Triggerings, at + ".triggering");
        sw.TriggerName = string.IsNullOrWhiteSpace(sw.TriggerName) ? "Player" : sw.TriggerName;
    }

    private static void Drive(DriveData drive, string at, LevelFile level)
    {
        // Equal HasValue results mean both indexes are given or neither is, so one comparison
        // refuses both cases.
        if (drive.RockFall.HasValue == drive.Shooter.HasValue)
            throw new LevelFileError(at, "needs exactly one of rockFall and shooter");
        // Indexes count from 0: with three rock falls, 0 to 2 pass and 3 is refused. The level's
        // RockFalls and Shooters lists must be non-null by the time a switch with such an index is
        // checked.
        if (drive.RockFall is { } r && (r < 0 || r >= level.RockFalls!.Count))
            throw new LevelFileError(at + ".rockFall", "there is no rock fall " + r + " (the level has " + level.RockFalls!.Count + ")");
        if (drive.Shooter is { } s && (s < 0 || s >= level.Shooters!.Count))
            throw new LevelFileError(at + ".shooter", "there is no shooter " + s + " (the level has " + level.Shooters!.Count + ")");
    }

    private static List<bool> AllTrue(int count)
    {
        var step = new List<bool>(count);
        for (var i = 0; i < count; i++) step.Add(true);
        return step;
    }

    protected override SceneObject Build(Data data, LevelBuild build)
    {
        var size = new Vector3(data.Width!.Value, SwitchHeight, 1f);
        var activator = ObstacleTemplates.Switch(size, build.Root);
        activator.Transform.LocalPosition = new Vector3(data.X!.Value, 0f, data.Z!.Value);
        var drives = data.Drives!;
        var falls = build.Built(LevelObstacles.RockFalls);
        var shooters = build.Built(LevelObstacles.Shooters);
        activator.objectsToActive = new SceneObject[drives.Count];
        // Keeps the order of the drives, since flag i of a step belongs to object i here. Check
        // guarantees exactly one index per drive, so a missing rock fall means the shooter index
        // is present.
        for (var i = 0; i < drives.Count; i++)
            activator.objectsToActive[i] = drives[i].RockFall is { } r ? falls[r] : shooters[drives[i].Shooter!.Value];
        // ToArray copies the flags, so the wrapper does not hold the level data's own list.
        foreach (var step in data.Steps!) activator.isActivateSteps.Add(new List_Ex.ListWrapper<bool>(step.ToArray()));
        activator.isRandom = data.Random!.Value;
        activator.countActivate = data.CountActivate!.Value;
        // Anything but "stream" becomes Once; Check has already limited the text to SpawnModes.
        activator.modeSpawn = data.Mode == "stream" ? Activator.ModeSpawn.Stream : Activator.ModeSpawn.Once;
        activator.modeTriggering = data.Triggering == "default" ? Activator.ModeTriggering.Defult : Activator.ModeTriggering.Trigger;
        activator.triggerName = data.TriggerName!;
        return activator.SceneObject;
    }
}
