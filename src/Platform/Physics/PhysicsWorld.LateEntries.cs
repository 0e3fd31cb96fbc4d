using Jitter2.Collision;
using Jitter2.LinearMath;

namespace SkyCrowd.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Bodies that left a resting <see cref="KinematicVolume"/> as dynamic ones past the step's share of new broad-phase
    /// entries, oldest first: their entries keep resting until their turn.
    /// </summary>
    private readonly Queue<Rigidbody> _lateEntries = new();

    /// <summary>Entries of bodies leaving resting volumes that have joined the broad phase in the current step.</summary>
    private int _entriesJoined;

    /// <summary>
    /// How many bodies leaving resting volumes join the broad phase in one step at most; the others join in later steps,
    /// oldest first. A knock-out of thousands that fall out of a crowd at once then spreads the cost of bringing their
    /// entries up to date (re-inserting each in the tree and looking for its pairs) over a few steps. They were in a volume
    /// with nothing near, so they can meet nothing in the meantime but one another and bodies that came with them (made
    /// or leaving a volume since the oldest waiting one left); anything else that comes near them brings them all in.
    /// </summary>
    public int EntriesJoiningPerStep { get; set; } = 1024;

    /// <summary>Bodies whose entries wait to join the broad phase.</summary>
    internal int LateEntryCount => _lateEntries.Count;

    /// <summary>A dynamic body leaves its volume: its entries join the broad phase now, or in a later step if this step has had its share.</summary>
    private void LeaveVolumeFalling(Rigidbody rb)
    {
        if (!CanWait(rb) || (_lateEntries.Count == 0 && _entriesJoined < EntriesJoiningPerStep))
        {
            if (rb.Quiet) _entriesJoined++;
            LeaveVolume(rb);
            rb.ArrivedStep = _stepCount;
            return;
        }
        WaitToJoin(rb);
    }

    /// <summary>A dynamic body whose entries rest in its volume, with nothing to hand to Jitter before the step, may wait.</summary>
    private static bool CanWait(Rigidbody rb) => rb.Quiet && !rb.IsKinematic && !rb.HasPendingForces;

    /// <summary>The body leaves its volume with its entries resting; they join the broad phase in their turn.</summary>
    private void WaitToJoin(Rigidbody rb)
    {
        rb.Volume!.LayersDirty = true;
        rb.Volume = null;
        rb.VolumeParent = null;
        rb.VolumeEpoch = -1;
        rb.ArrivedStep = _stepCount;
        rb.LateEntry = true;
        _lateEntries.Enqueue(rb);
    }

    /// <summary>
    /// Before the bodies' sync: the waiting entries join, as many as a step takes, or all of them when something they could
    /// meet comes near.
    /// </summary>
    private void JoinLateEntries(float dt)
    {
        _entriesJoined = 0;
        if (_lateEntries.Count == 0) return;
        var all = SomethingNearLateEntries(dt);
        while (_lateEntries.Count > 0 && (all || _entriesJoined < EntriesJoiningPerStep))
        {
            if (JoinNextLateEntry() != null) _entriesJoined++;
        }
    }

    /// <summary>Every waiting entry joins the broad phase at once, placed where its body is, so a query finds them.</summary>
    private void JoinAllLateEntries()
    {
        var tree = _world!.DynamicTree;
        while (_lateEntries.Count > 0)
        {
            var rb = JoinNextLateEntry();
            if (rb == null) continue;
            foreach (var s in rb.Body!.Shapes) tree.Update(s);
        }
    }

    /// <summary>The next waiting entry wakes and joins; null when it no longer waits or has no entry to join.</summary>
    private Rigidbody? JoinNextLateEntry()
    {
        var rb = _lateEntries.Dequeue();
        if (!rb.LateEntry) return null;
        rb.LateEntry = false;
        // One gone from the world, rebuilt or back in a volume since has its entries seen to already.
        if (rb.World != this || !rb.Quiet || rb.Volume != null) return null;
        Wake(rb);
        Rouse(rb);
        return rb;
    }

    /// <summary>
    /// A waiting body that dozed in its volume falls on asleep in Jitter, moved as Jitter's substeps would move it (gravity,
    /// then the move and the turn, in each substep) and damped once a step; it reads as awake and moving.
    /// </summary>
    private void Fall(Rigidbody rb, float dt)
    {
        if (rb.OutOfBounds) return;
        ref var data = ref rb.BodyData;
        var substep = dt / (float)_substeps;
        var fall = rb.UseGravity ? (JVector)_gravity * substep : JVector.Zero;
        var turning = data.AngularVelocity.LengthSquared() > 0f;
        var turn = turning ? MathHelper.RotationQuaternion(in data.AngularVelocity, substep) : JQuaternion.Identity;
        for (var i = 0; i < _substeps; i++)
        {
            data.Position += data.Velocity * substep;
            if (turning) data.Orientation = JQuaternion.Normalize(turn * data.Orientation);
            data.Velocity += fall;
        }
        var (linear, angular) = rb.Body!.Damping;
        data.Velocity *= 1f - linear;
        data.AngularVelocity *= 1f - angular;
    }

    /// <summary>
    /// Whether the region the waiting bodies may reach in this step (as a volume's region is made) holds something they
    /// could meet that did not come with them: a static collider, or a body of a volume or one that came before them. The
    /// colliders and bodies are looked at one by one rather than through the tree, where the waiting bodies' own crowd
    /// fills the region with thousands of entries.
    /// </summary>
    private bool SomethingNearLateEntries(float dt)
    {
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        var layers = 0u;
        var odd = false;
        var since = int.MaxValue;
        foreach (var rb in _lateEntries)
        {
            if (!rb.LateEntry || rb.World != this) continue;
            ref var data = ref rb.BodyData;
            var reach = new JVector(rb.Reach + DynamicTree.ExpandEps + VolumeMargin) + JVector.Abs(data.Velocity) * (dt + TreeReachPerVelocity);
            min = JVector.Min(min, data.Position - reach);
            max = JVector.Max(max, data.Position + reach);
            since = Math.Min(since, rb.ArrivedStep);
            AddLayers(rb, ref layers, ref odd);
        }
        if (since == int.MaxValue) return false;
        var region = new JBoundingBox(min, max);
        foreach (var c in _statics)
        {
            if (c.StaticBody == null || !Meets(c.Layer, layers, odd)) continue;
            foreach (var shape in c.StaticBody.Shapes)
                if (!JBoundingBox.Disjoint(shape.WorldBoundingBox, region)) return true;
        }
        // Bodies made in the step before the first of them left are of the same knock-out: its ragdolls.
        foreach (var rb in _bodies)
        {
            if (rb.LateEntry || (rb.Volume == null && rb.ArrivedStep >= since - 1)) continue;
            var meets = false;
            foreach (var c in rb.Colliders) meets |= Meets(c.Layer, layers, odd);
            if (!meets) continue;
            if (rb.Volume != null)
            {
                // A volume member's entries may rest where it stood long ago: its body tells where it is.
                ref var data = ref rb.BodyData;
                var reach = new JVector(rb.Reach + DynamicTree.ExpandEps);
                if (!JBoundingBox.Disjoint(new JBoundingBox(data.Position - reach, data.Position + reach), region)) return true;
                continue;
            }
            foreach (var shape in rb.Body!.Shapes)
                if (!JBoundingBox.Disjoint(shape.WorldBoundingBox, region)) return true;
        }
        return false;
    }
}
