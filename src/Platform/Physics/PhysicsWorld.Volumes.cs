using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SkyCrowd.Platform;

public sealed partial class PhysicsWorld
{
    private readonly List<KinematicVolume> _volumes = new();
    // Volumes of this step with nothing of another volume near, looked for in the broad phase together.
    private readonly List<KinematicVolume> _seeking = new();
    // Every layer the volumes looking hold, and whether one holds an odd layer: an entry none of them meets is passed by whole.
    private uint _seekingLayers;
    private bool _seekingOdd;
    private int _volumeEpoch;
    private int _stepCount;

    /// <summary>
    /// How near, beyond its bodies' reach, one step of their motion and the broad phase's reach along it, something must
    /// come to a <see cref="KinematicVolume"/> for its bodies to take part in the broad phase again.
    /// </summary>
    public const float VolumeMargin = 1f;

    /// <summary>
    /// How far, per unit of velocity, the broad phase's box of a moving body reaches ahead of it and trails behind it (its
    /// growth along the velocity, up to twice the tree's factor, and the part left behind since it was last placed).
    /// Pairs within that reach are tested by the narrow phase, which may already make a contact before shapes touch.
    /// </summary>
    private const float TreeReachPerVelocity = 2f * DynamicTree.ExpandFactor;

    internal void Register(KinematicVolume volume)
    {
        if (_disposed || volume.World != null) return;
        volume.World = this;
        volume.LayersDirty = true;
        volume.IsResting = false;
        volume.Settled = false;
        volume.Members.Clear();
        _volumes.Add(volume);
        _volumeEpoch++;
    }

    internal void Unregister(KinematicVolume volume)
    {
        if (volume.World != this) return;
        volume.World = null;
        _volumes.Remove(volume);
        _volumeEpoch++;
        if (_disposed) return;
        // A knock-out that empties a row and has it destroyed leaves its dynamic members waiting their turn, as in a step.
        foreach (var rb in volume.Members)
        {
            if (rb.Volume != volume) continue;
            if (CanWait(rb)) WaitToJoin(rb);
            else LeaveVolume(rb);
        }
        volume.Members.Clear();
        volume.IsResting = false;
    }

    /// <summary>A collider's object changed layer: the volume it moves in reads its members' layers again.</summary>
    internal void OnLayerChanged(Collider c)
    {
        if (c is { Body.Volume: { } volume } && c.World == this) volume.LayersDirty = true;
    }

    /// <summary>
    /// Gathers a kinematic body into the volume on its parent, if any; the lookup is redone only when the parent or the
    /// volumes changed.
    /// </summary>
    private void TrackVolume(Rigidbody rb, float dt)
    {
        var t = rb.BodyTransform;
        var parent = t.HasParent ? t.Parent : null;
        if (parent != rb.VolumeParent || rb.VolumeEpoch != _volumeEpoch)
        {
            rb.VolumeParent = parent;
            rb.VolumeEpoch = _volumeEpoch;
            var volume = parent == null ? null : VolumeOn(parent.SceneObject);
            if (volume != rb.Volume)
            {
                if (rb.Volume != null) LeaveVolume(rb);
                rb.VolumeParent = parent;
                rb.VolumeEpoch = _volumeEpoch;
                rb.Volume = volume;
                if (volume != null)
                {
                    volume.LayersDirty = true;
                    volume.Settled = false;
                    rb.Reach = ReachOf(rb);
                }
            }
        }
        var v = rb.Volume;
        if (v == null) return;
        // The body's data was just read by its sync, so its share of the region is taken here.
        ref var data = ref rb.BodyData;
        var p = data.Position;
        var reach = new JVector(rb.Reach + DynamicTree.ExpandEps) + JVector.Abs(data.Velocity) * (dt + TreeReachPerVelocity);
        if (v.MembersStep != _stepCount)
        {
            v.MembersStep = _stepCount;
            v.Members.Clear();
            v.Region = new JBoundingBox(p - reach, p + reach);
        }
        else
        {
            v.Region = new JBoundingBox(JVector.Min(v.Region.Min, p - reach), JVector.Max(v.Region.Max, p + reach));
        }
        v.Members.Add(rb);
    }

    private KinematicVolume? VolumeOn(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is KinematicVolume v && v.World == this) return v;
        return null;
    }

    private void LeaveVolume(Rigidbody rb)
    {
        if (rb.Volume != null) rb.Volume.LayersDirty = true;
        rb.Volume = null;
        rb.VolumeParent = null;
        rb.VolumeEpoch = -1;
        if (rb.Quiet) Wake(rb);
        Rouse(rb);
    }

    private static float ReachOf(IReadOnlyList<RigidBodyShape> shapes)
    {
        var identity = JQuaternion.Identity;
        var origin = JVector.Zero;
        var reach = 0f;
        foreach (var s in shapes)
        {
            s.CalculateBoundingBox(in identity, in origin, out var box);
            var far = JVector.Max(JVector.Abs(box.Min), JVector.Abs(box.Max));
            reach = MathF.Max(reach, far.Length());
        }
        return reach;
    }

    /// <summary>
    /// Lets a body's broad-phase entries take part again (an asleep body's stay as Jitter keeps them). A dozing body's
    /// step is already done, so Jitter takes it back at the next step's sync; its entries join the broad phase now.
    /// </summary>
    private void Wake(Rigidbody rb)
    {
        rb.Quiet = false;
        if (rb.ShapesOutside) EnterTree(rb);
        var body = rb.Body;
        if (body == null || !body.IsActive && !rb.Dozing) return;
        var tree = _world!.DynamicTree;
        foreach (var s in body.Shapes)
            if (!tree.IsActive(s)) tree.ActivateProxy(s);
    }

    private void Rest(Rigidbody rb)
    {
        rb.Quiet = true;
        var tree = _world!.DynamicTree;
        foreach (var s in rb.Body!.Shapes)
            if (tree.IsActive(s)) tree.DeactivateProxy(s);
    }

    /// <summary>
    /// Whether a resting body may leave Jitter's per-body work: a kinematic body moved only by its transform, alone in its
    /// island, with no contact, joint or pair of ours that a step could still end, whose motion is the plain integration
    /// <see cref="Integrate"/> repeats.
    /// </summary>
    private static bool CanDoze(Rigidbody rb)
    {
        var body = rb.Body!;
        if (!body.IsActive || rb.HasMoveTarget || body.MotionType != MotionType.Kinematic || body.EnableGyroscopicForces
            || body.EnableCcd || body.AllowedMotion != MotionAxes.All || body.Contacts.Count > 0 || body.Constraints.Count > 0
            || body.Island.Bodies.Count != 1) return false;
        var colliders = rb.Colliders;
        for (var i = 0; i < colliders.Count; i++)
            if (colliders[i].Pairs.Count > 0) return false;
        return true;
    }

    /// <summary>
    /// Takes a resting body out of Jitter's per-body work (integration, islands, sleep checks), keeping its velocities:
    /// from now on the sync moves it as Jitter's step would.
    /// </summary>
    private void Doze(Rigidbody rb)
    {
        var body = rb.Body!;
        JVector velocity = body.Velocity, angular = body.AngularVelocity;
        _world!.ForceSleepIsland(body.Island);
        ref var data = ref rb.BodyData;
        data.Velocity = velocity;
        data.AngularVelocity = angular;
        rb.Dozing = true;
        rb.OrientationHeld = false;
    }

    /// <summary>Puts a body's island to sleep now; one that dozes is given back to Jitter first.</summary>
    internal void PutToSleep(Rigidbody rb)
    {
        Rouse(rb);
        var body = rb.Body;
        if (body == null || _world == null) return;
        _world.ForceSleepIsland(body.Island);
    }

    /// <summary>Gives a dozing body back to Jitter, which takes it up again in its next step.</summary>
    internal void Rouse(Rigidbody rb)
    {
        if (!rb.Dozing) return;
        rb.Dozing = false;
        rb.Body?.SetActivationState(true);
    }

    /// <summary>
    /// A kinematic body's step as Jitter's substeps make it, operation for operation, so its pose is the same to the bit.
    /// A substep that leaves the orientation as it was, to the bit, leaves it so in every substep after it; with no turn
    /// at all (every part a positive zero, so each substep turns by the same exact identity) it stays so in later steps
    /// too, until the turn or the orientation is set again.
    /// </summary>
    private void Integrate(Rigidbody rb, ref RigidBodyData data, float dt)
    {
        var substep = dt / (float)_substeps;
        var move = data.Velocity * substep;
        var turning = !rb.OrientationHeld;
        var turn = turning ? MathHelper.RotationQuaternion(in data.AngularVelocity, substep) : JQuaternion.Identity;
        for (var i = 0; i < _substeps; i++)
        {
            data.Position += move;
            if (!turning) continue;
            var before = data.Orientation;
            data.Orientation = JQuaternion.Normalize(turn * before);
            turning = !SameBits(in before, in data.Orientation);
            if (!turning && i == 0) rb.OrientationHeld = NoTurn(in data.AngularVelocity);
        }
    }

    private static bool NoTurn(in JVector angular) =>
        BitConverter.SingleToInt32Bits(angular.X) == 0 && BitConverter.SingleToInt32Bits(angular.Y) == 0
        && BitConverter.SingleToInt32Bits(angular.Z) == 0;

    private static bool SameBits(in JQuaternion a, in JQuaternion b) =>
        Unsafe.As<JQuaternion, Vector128<float>>(ref Unsafe.AsRef(in a)).AsInt32() == Unsafe.As<JQuaternion, Vector128<float>>(ref Unsafe.AsRef(in b)).AsInt32();

    /// <summary>
    /// Before the step: each volume's region (its bodies' reach around where they stand, grown along their velocity by one
    /// step and by the broad phase's own reach, as gathered by the sync, and the margin) is tested against other volumes
    /// and against the broad phase; a volume with nothing near that its bodies could meet rests its bodies' entries, any
    /// other wakes them.
    /// </summary>
    private void SettleVolumes()
    {
        if (_volumes.Count == 0) return;
        for (var i = 0; i < _volumes.Count; i++)
        {
            var v = _volumes[i];
            if (v.MembersStep != _stepCount) continue;
            if (v.LayersDirty) ReadLayers(v);
            var margin = new JVector(VolumeMargin);
            v.Region = new JBoundingBox(v.Region.Min - margin, v.Region.Max + margin);
            v.Near = v.OddLayer || Meet(v, v);
        }
        for (var i = 0; i < _volumes.Count; i++)
        {
            var a = _volumes[i];
            if (a.MembersStep != _stepCount) continue;
            for (var j = i + 1; j < _volumes.Count; j++)
            {
                var b = _volumes[j];
                if (b.MembersStep != _stepCount || (a.Near && b.Near) || JBoundingBox.Disjoint(in a.Region, in b.Region) || !Meet(a, b)) continue;
                a.Near = b.Near = true;
            }
        }
        SeekForeign(_world!.DynamicTree);
        for (var i = 0; i < _volumes.Count; i++)
        {
            var v = _volumes[i];
            if (v.MembersStep != _stepCount) continue;
            // A volume that stays as it was, with no body come in or rebuilt, has its bodies as they should be already.
            var resting = !v.Near;
            if (v.Settled && v.IsResting == resting) continue;
            var members = v.Members;
            if (resting)
            {
                for (var m = 0; m < members.Count; m++)
                    if (!members[m].Quiet) Rest(members[m]);
            }
            else
            {
                for (var m = 0; m < members.Count; m++)
                    if (members[m].Quiet) Wake(members[m]);
            }
            v.IsResting = resting;
            v.Settled = true;
        }
    }

    /// <summary>
    /// Marks near each volume still to look whose region holds a foreign entry. One query over all their regions together
    /// visits the entries of rows that overlap (a region reaches over the rows beside it) once, not once per row; an entry
    /// counts for a volume as the tree's own query counts it, by its box against the volume's region.
    /// </summary>
    private void SeekForeign(DynamicTree tree)
    {
        _seeking.Clear();
        _seekingLayers = 0u;
        _seekingOdd = false;
        var all = default(JBoundingBox);
        for (var i = 0; i < _volumes.Count; i++)
        {
            var v = _volumes[i];
            if (v.MembersStep != _stepCount || v.Near) continue;
            all = _seeking.Count == 0 ? v.Region : new JBoundingBox(JVector.Min(all.Min, v.Region.Min), JVector.Max(all.Max, v.Region.Max));
            _seeking.Add(v);
            _seekingLayers |= v.Layers;
            _seekingOdd |= v.OddLayer;
        }
        if (_seeking.Count == 0) return;
        var sink = new ForeignSink(this);
        tree.Query(ref sink, in all);
        _seeking.Clear();
    }

    /// <summary>Tells the volumes still looking of one entry of their regions.</summary>
    private void Seen(IDynamicTreeProxy proxy)
    {
        // Most entries near a volume are its own and its neighbours' bodies: they are known from their body alone.
        if (proxy is RigidBodyShape { RigidBody.Tag: Rigidbody { Volume: not null } }) return;
        // The rest are mostly what a crowd left behind, on a layer that none of its rows meets: a pile of hundreds at a wall.
        if (!Meets(Collider.LayerOf(proxy), _seekingLayers, _seekingOdd)) return;
        var box = proxy.WorldBoundingBox;
        for (var i = 0; i < _seeking.Count; i++)
        {
            var v = _seeking[i];
            if (!v.Near && !JBoundingBox.Disjoint(in box, in v.Region) && Foreign(proxy, v)) v.Near = true;
        }
    }

    private readonly struct ForeignSink(PhysicsWorld world) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => world.Seen(item);
    }

    /// <summary>Whether a broad-phase entry is something the volume's bodies could meet; bodies of volumes are settled volume to volume.</summary>
    private bool Foreign(IDynamicTreeProxy proxy, KinematicVolume v)
    {
        var c = Collider.OwnerOf(proxy);
        if (c == null) return true;
        if (c.Body is { Volume: not null }) return false;
        return Meets(c.Layer, v.Layers, v.OddLayer);
    }

    private void ReadLayers(KinematicVolume v)
    {
        v.LayersDirty = false;
        var layers = 0u;
        var odd = false;
        foreach (var rb in v.Members) AddLayers(rb, ref layers, ref odd);
        v.Layers = layers;
        v.OddLayer = odd;
    }

    /// <summary>Adds the layers of a body's colliders to <paramref name="layers"/>; one outside 0–31 sets <paramref name="odd"/>.</summary>
    private static void AddLayers(Rigidbody rb, ref uint layers, ref bool odd)
    {
        foreach (var c in rb.Colliders)
        {
            var layer = c.Layer;
            if ((uint)layer < 32u) layers |= 1u << layer;
            else odd = true;
        }
    }

    /// <summary>Whether a collider on <paramref name="layer"/> could meet a body of <paramref name="layers"/>; odd layers meet everything.</summary>
    private bool Meets(int layer, uint layers, bool odd) =>
        (uint)layer >= 32u || odd || (layers & ~_ignoredLayers[layer]) != 0;

    /// <summary>Whether some layer of one volume's bodies meets some layer of the other's.</summary>
    private bool Meet(KinematicVolume a, KinematicVolume b)
    {
        if (a.OddLayer || b.OddLayer) return a.Members.Count > 0 && b.Members.Count > 0;
        for (var layers = a.Layers; layers != 0; layers &= layers - 1)
        {
            var layer = System.Numerics.BitOperations.TrailingZeroCount(layers);
            if ((b.Layers & ~_ignoredLayers[layer]) != 0) return true;
        }
        return false;
    }

    /// <summary>Brings resting entries to where the last step left their bodies, once per step, before a query reads the tree.</summary>
    internal void RefreshRestingEntries()
    {
        if (_lateEntries.Count > 0) JoinAllLateEntries();
        if (_volumes.Count == 0 || _world == null) return;
        var tree = _world.DynamicTree;
        for (var i = 0; i < _volumes.Count; i++)
        {
            var v = _volumes[i];
            if (!v.IsResting || v.RefreshedStep == _stepCount) continue;
            v.RefreshedStep = _stepCount;
            foreach (var rb in v.Members)
            {
                if (!rb.Quiet || rb.Body == null || rb.Volume != v) continue;
                if (rb.ShapesOutside) BringInResting(rb);
                else foreach (var s in rb.Body.Shapes) tree.Update(s);
            }
        }
    }
}
