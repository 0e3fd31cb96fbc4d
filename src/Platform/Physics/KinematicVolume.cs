using Jitter2.LinearMath;

namespace SkyCrowd.Platform;

/// <summary>
/// Makes the kinematic bodies directly under its object one volume for the broad phase, for many bodies that move
/// together (a formation, a row of it). While nothing they could meet is near the volume, its bodies keep out of the
/// broad phase's per-step work and their entries there rest, and those alone in their islands sleep in Jitter while the
/// sync moves them exactly as its step would (they still read as awake and moving); once something comes within
/// <see cref="PhysicsWorld.VolumeMargin"/> of the volume, they take part again in the same step, as any body does, so
/// their contacts and callbacks come in the same steps as without the volume.
/// </summary>
/// <remarks>
/// "Near" is judged before the step from where things stand and from the broad phase's boxes of everything else, which
/// reach ahead along each body's velocity: a body that leaves its box by more than the margin in one step (a sudden turn
/// faster than the margin per step) may meet a resting member one step late. Bodies of a volume whose layers meet one
/// another never rest. Ray casts and overlap tests bring resting entries up to date first.
/// </remarks>
public sealed class KinematicVolume : Component
{
    [NonSerialized] internal PhysicsWorld? World;
    /// <summary>The bodies gathered in the last step.</summary>
    [NonSerialized] internal readonly List<Rigidbody> Members = new();
    [NonSerialized] internal int MembersStep = -1;
    [NonSerialized] internal uint Layers;
    [NonSerialized] internal bool OddLayer;
    [NonSerialized] internal bool LayersDirty = true;
    [NonSerialized] internal JBoundingBox Region;
    [NonSerialized] internal bool Near;
    /// <summary>Every body gathered rests, or every one takes part, as <see cref="IsResting"/> says.</summary>
    [NonSerialized] internal bool Settled;
    [NonSerialized] internal int RefreshedStep = -1;
    /// <summary>The kinematic scan's one query over the awake members' boxes: the step it was made in, its box, and where its entries lie among the scan's.</summary>
    [NonSerialized] internal int ScanStep = -1;
    [NonSerialized] internal JBoundingBox ScanBox;
    [NonSerialized] internal int ScanStart;
    [NonSerialized] internal int ScanCount;

    /// <summary>Whether the volume's bodies rested through the last step.</summary>
    public bool IsResting { get; internal set; }

    protected internal override void OnEnable() => SceneObject.Scene?.Physics.Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);
}
