using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.LinearMath;

namespace SkyCrowd.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>Advances the world one fixed step and raises the contact callbacks it produced.</summary>
    internal void Step(float dt)
    {
        if (_world == null || _disposed || dt <= 0f) return;
        _stepCount++;
        FollowMovedColliders();
        _entriesBuilt = 0;
        Flush(stepping: true);
        JoinLateEntries(dt);
        var volumes = _volumes.Count > 0;
        var ahead = _bodies.Count >= LoadAheadBodies;
        for (var i = 0; i < _bodies.Count; i++)
        {
            if (ahead) LoadAhead(i);
            var rb = _bodies[i];
            if (rb.IsKinematic)
            {
                SyncKinematic(rb, dt);
                if (volumes) TrackVolume(rb, dt);
            }
            else
            {
                if (rb.Volume != null) LeaveVolumeFalling(rb);
                SyncDynamic(rb, dt);
                if (rb.Dozing) Fall(rb, dt);
            }
        }
        if (volumes) SettleVolumes();

        var contacts = _contacts!;
        contacts.BeginStep();
        _world.Step(dt, false);
        WriteBack();
        if (_kinematicCount > 0) contacts.ScanKinematicPairs(_world.DynamicTree, _bodies, _kinematicCount);
        contacts.Resolve();
        contacts.Dispatch();
    }

    /// <summary>
    /// Bodies from which on the sync loads each body's memory ahead of it. Fewer fit in the processor's cache from one step
    /// to the next; more lie scattered over the heap, and each one's body, transform and Jitter data are otherwise met one
    /// miss after the other, the misses of the next bodies waiting behind the work on this one.
    /// </summary>
    internal const int LoadAheadBodies = 2048;

    /// <summary>How far ahead a body's own object is loaded, and its transform and Jitter data once that is in.</summary>
    private const int BodyLead = 16;

    private const int PoseLead = 8;

    /// <summary>Cache lines of a body's object, of its transform and of its Jitter data, about their sizes.</summary>
    private const int BodyLines = 6, TransformLines = 4, DataLines = 2;

    private void LoadAhead(int i)
    {
        var bodies = _bodies;
        if (i + BodyLead < bodies.Count) CacheAhead.Object(bodies[i + BodyLead], BodyLines);
        if (i + PoseLead >= bodies.Count) return;
        var next = bodies[i + PoseLead];
        CacheAhead.Object(next.BodyTransform, TransformLines);
        if (next.Body != null) CacheAhead.Value(ref next.BodyData, DataLines);
    }

    /// <summary>Static colliders follow their transforms; colliders that moved under another body, or within their own, are re-homed or reshaped.</summary>
    private void FollowMovedColliders()
    {
        for (var i = _statics.Count - 1; i >= 0; i--)
        {
            var c = _statics[i];
            var t = c.Transform;
            var version = t.Version;
            if (version == c.SeenVersion || c.Dirty) continue;
            var owner = FindBody(c);
            if (owner != null)
            {
                Detach(c);
                Attach(c, owner);
                continue;
            }
            if (t.LossyScale != c.BuiltPose.Scale)
            {
                QueueCollider(c);
                continue;
            }
            var body = c.StaticBody!;
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            c.SeenVersion = version;
        }

        for (var i = _offsetColliders.Count - 1; i >= 0; i--)
        {
            var c = _offsetColliders[i];
            var t = c.Transform;
            var version = t.Version;
            if (version == c.SeenVersion) continue;
            c.SeenVersion = version;
            var rb = c.Body!;
            if (FindBody(c) != rb)
            {
                Detach(c);
                Attach(c, FindBody(c));
                continue;
            }
            var pose = PoseIn(rb.Transform, t);
            if (!Near(pose, c.BuiltPose)) QueueBody(rb);
        }
    }

    private static bool Near(in ShapePose a, in ShapePose b) =>
        Vector3.DistanceSquared(a.Position, b.Position) < 1e-10f
        && MathF.Abs(Quaternion.Dot(a.Rotation, b.Rotation)) > 1f - 1e-7f
        && Vector3.DistanceSquared(a.Scale, b.Scale) < 1e-10f;

    private void SyncDynamic(Rigidbody rb, float dt)
    {
        var body = rb.Body!;
        var t = rb.BodyTransform;
        var version = t.Version;
        if (version != rb.SeenVersion)
        {
            if (t.LossyScale != rb.BuiltScale)
            {
                Rebuild(rb);
            }
            else
            {
                var rotation = t.Rotation;
                var position = t.Position + Vector3.Transform(rb.CenterOffset, rotation);
                // A transform touched but not moved (re-parented with its world pose kept, as a knock-out does to
                // thousands at once) leaves its body as it is: placing it would drop its contacts and redo its
                // broad-phase entry for nothing.
                ref var data = ref rb.BodyData;
                if (rb.Dozing)
                {
                    // Placed through its data, a body falling asleep in Jitter stays asleep there: the setters wake it.
                    data.Position = position;
                    data.Orientation = rotation;
                }
                else
                {
                    if ((Vector3)data.Position != position) body.Position = position;
                    if ((Quaternion)data.Orientation != rotation) body.Orientation = rotation;
                }
            }
            rb.SeenVersion = t.Version;
            rb.OutOfBounds = false;
            _orderDirty = true;
        }
        if (rb.DampingStep != dt)
        {
            body.Damping = (Damping(rb.Drag, dt), Damping(rb.AngularDrag, dt));
            rb.DampingStep = dt;
        }
        if (rb.HasPendingForces) rb.ApplyPendingForces(dt);
    }

    /// <summary>Jitter's per-step damping factor for a drag that divides velocity by 1 + drag × dt.</summary>
    private static float Damping(float drag, float dt) => drag <= 0f ? 0f : 1f - 1f / (1f + drag * dt);

    private void SyncKinematic(Rigidbody rb, float dt)
    {
        var body = rb.Body!;
        var t = rb.BodyTransform;
        Vector3 targetPosition;
        Quaternion targetRotation;
        if (rb.HasMoveTarget)
        {
            targetRotation = rb.MoveTargetRotation;
            targetPosition = rb.MoveTargetPosition + Vector3.Transform(rb.CenterOffset, targetRotation);
        }
        else
        {
            var version = t.GetWorldPose(out targetPosition, out targetRotation, out var scale);
            if (version == rb.SeenVersion)
            {
                if (!rb.Driven) return;
                Rouse(rb);
                Stop(rb);
                return;
            }
            rb.SeenVersion = version;
            if (scale != rb.BuiltScale)
            {
                Rebuild(rb);
                Stop(rb);
                return;
            }
            if (rb.CenterOffset != Vector3.Zero) targetPosition += Vector3.Transform(rb.CenterOffset, targetRotation);
        }

        ref var data = ref rb.BodyData;
        Vector3 current = data.Position;
        var delta = targetPosition - current;
        var jump = KinematicTeleportDistance;
        if (delta.LengthSquared() > jump * jump)
        {
            Rouse(rb);
            body.Position = targetPosition;
            body.Orientation = targetRotation;
            Stop(rb);
            return;
        }
        var velocity = delta / dt;
        var dozing = rb.Quiet && !rb.HasMoveTarget && velocity != Vector3.Zero && (rb.Dozing || CanDoze(rb));
        if (dozing)
        {
            if (!rb.Dozing) Doze(rb);
            data = ref rb.BodyData;
            data.Velocity = velocity;
        }
        else
        {
            Rouse(rb);
            // An awake body takes its velocity straight into its data; a sleeping one is woken by the setter.
            if (data.IsActive) data.Velocity = velocity;
            else body.Velocity = velocity;
        }
        // Most kinematic bodies only slide: the turn is worked out only when the target rotation changed.
        if (targetRotation != rb.LastTargetRotation)
        {
            rb.LastTargetRotation = targetRotation;
            var turn = AngularStep(data.Orientation, targetRotation, dt);
            if (dozing) data.AngularVelocity = turn;
            else body.AngularVelocity = turn;
            rb.OrientationHeld = false;
            rb.Turning = true;
        }
        else if (rb.Turning)
        {
            if (dozing) data.AngularVelocity = JVector.Zero;
            else body.AngularVelocity = JVector.Zero;
            rb.OrientationHeld = false;
            rb.Turning = false;
        }
        rb.Driven = true;
        if (dozing) Integrate(rb, ref data, dt);
    }

    private static void Stop(Rigidbody rb)
    {
        rb.Body!.Velocity = JVector.Zero;
        rb.Body.AngularVelocity = JVector.Zero;
        rb.Driven = false;
        rb.Turning = false;
    }

    /// <summary>The world-space angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>.</summary>
    private static Vector3 AngularStep(Quaternion from, Quaternion to, float dt)
    {
        var d = to * Quaternion.Conjugate(from);
        if (d.W < 0f) d = Quaternion.Negate(d);
        var axis = new Vector3(d.X, d.Y, d.Z);
        var s = axis.Length();
        if (s < 1e-9f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(s, d.W);
        return axis * (angle / (s * dt));
    }

    /// <summary>A kinematic body got a move target while out of the write-back order: the order is made again.</summary>
    internal void OnMoveTarget() => _orderDirty = true;

    /// <summary>Dynamic bodies (and kinematic ones moved by MovePosition) write their pose back, parents first.</summary>
    private void WriteBack()
    {
        if (_orderDirty) SortWriteOrder();
        var killHeight = KillHeight;
        for (var i = 0; i < _writeOrder.Count; i++)
        {
            var rb = _writeOrder[i];
            var body = rb.Body!;
            if (rb.IsKinematic)
            {
                if (!rb.HasMoveTarget) continue;
                rb.HasMoveTarget = false;
            }
            else
            {
                var active = body.IsActive || rb.Dozing;
                if (!active && !rb.WasActive) continue;
                rb.WasActive = active;
            }
            Vector3 position = body.Position;
            Quaternion rotation = body.Orientation;
            if (!rb.IsKinematic && position.Y < killHeight && !rb.OutOfBounds)
            {
                rb.OutOfBounds = true;
                rb.WasActive = false;
                _world!.ForceSleepIsland(body.Island);
            }
            rb.BodyTransform.SetPositionAndRotation(position - Vector3.Transform(rb.CenterOffset, rotation), rotation);
            rb.SeenVersion = rb.BodyTransform.Version;
        }
    }

    /// <summary>
    /// Puts the bodies that write back in order of depth, and of slot within a depth. They are gathered in slot order
    /// (a body's slot is its index in the body list), so counting them into place by depth gives that order without a
    /// sort: a mass knock-out makes thousands of bodies dynamic in one step.
    /// </summary>
    private void SortWriteOrder()
    {
        _orderDirty = false;
        _writeOrder.Clear();
        var deepest = 0;
        // Kinematic bodies follow their transforms and write nothing back, unless moved by a move target.
        foreach (var rb in _bodies)
        {
            rb.InWriteOrder = !rb.IsKinematic || rb.HasMoveTarget;
            if (!rb.InWriteOrder) continue;
            rb.Depth = DepthOf(rb.Transform);
            deepest = Math.Max(deepest, rb.Depth);
            _writeOrder.Add(rb);
        }
        if (_depthStarts.Length < deepest + 2) _depthStarts = new int[deepest + 2];
        var starts = _depthStarts.AsSpan(0, deepest + 2);
        starts.Clear();
        foreach (var rb in _writeOrder) starts[rb.Depth + 1]++;
        for (var d = 1; d < starts.Length; d++) starts[d] += starts[d - 1];
        if (_writeSorted.Length < _writeOrder.Count) _writeSorted = new Rigidbody[_writeOrder.Capacity];
        foreach (var rb in _writeOrder) _writeSorted[starts[rb.Depth]++] = rb;
        _writeSorted.AsSpan(0, _writeOrder.Count).CopyTo(CollectionsMarshal.AsSpan(_writeOrder));
        Array.Clear(_writeSorted, 0, _writeOrder.Count);
    }

    private static int DepthOf(Transform t)
    {
        var depth = 0;
        for (; t.HasParent; t = t.Parent) depth++;
        return depth;
    }
}
