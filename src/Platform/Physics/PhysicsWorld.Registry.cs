/*
 * Adds colliders and bodies to the world, takes them out again, and keeps each collider with the
 * nearest registered body at or above its object, or among the statics when there is none. A
 * change of owner is a Detach followed by an Attach, whether a body arrives, leaves, or a collider
 * moves in the hierarchy. Shapes are not built here: the collider or body is queued, and the next
 * Flush builds it. Bodies and colliders store their own list index, so removal swaps in the last
 * entry.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace SkyCrowd.Platform;

public sealed partial class PhysicsWorld
{
    internal void Register(Collider c)
    {
        if (_disposed || c.World != null) return;
        _ = Jitter;
        c.World = this;
        c.Id = _nextColliderId++;
        // The mark can be left over from a registration that ended before its flush. Left set, it
        // would make QueueCollider return early and a static collider might never get its shape.
        c.Dirty = false;
        c.SeenVersion = -1;
        _colliderCount++;
        Attach(c, FindBody(c));
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        if (_disposed)
        {
            c.World = null;
            return;
        }
        // Ended while the collider still has its body and shapes, which Detach takes away.
        _contacts!.EndPairsOf(c);
        Detach(c);
        c.World = null;
        _colliderCount--;
    }

    internal void OnGeometryChanged(Collider c)
    {
        // A body is rebuilt as a whole, because one collider's shape can shift the centre of mass
        // that all its shapes are placed around.
        if (c.Body != null) QueueBody(c.Body);
        else QueueCollider(c);
    }

    /// <summary>A collider that turns into or out of a trigger ends its contacts; they begin again as the other kind.</summary>
    internal void OnTriggerChanged(Collider c) => _contacts?.EndPairsOf(c);

    /// <summary>The nearest enabled body of this world up the hierarchy, the collider's own object included.</summary>
    private Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; ; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody rb && rb.World == this) return rb;
            if (!t.HasParent) return null;
        }
    }

    private void Attach(Collider c, Rigidbody? rb)
    {
        c.Body = rb;
        if (rb != null)
        {
            rb.Colliders.Add(c);
            SetLone(rb);
            // Only a collider on another transform can move within the body's frame, so only those
            // are listed for FollowMovedColliders to check.
            if (c.Transform != rb.Transform)
            {
                c.StaticSlot = _offsetColliders.Count;
                _offsetColliders.Add(c);
            }
            QueueBody(rb);
            return;
        }
        c.StaticSlot = _statics.Count;
        _statics.Add(c);
        QueueCollider(c);
    }

    /// <summary>
    /// Has to run after each change to Colliders. LoneLayer keeps its old value when Lone becomes
    /// null, so it means something only while Lone is set.
    /// </summary>
    private static void SetLone(Rigidbody rb)
    {
        rb.Lone = rb.Colliders.Count == 1 ? rb.Colliders[0] : null;
        if (rb.Lone != null) rb.LoneLayer = rb.Lone.Layer;
    }

    /// <summary>
    /// Leaves the collider without owner or shapes but still registered, so the caller must attach
    /// it again or clear its World.
    /// </summary>
    private void Detach(Collider c)
    {
        var rb = c.Body;
        if (rb != null)
        {
            rb.Colliders.Remove(c);
            SetLone(rb);
            if (c.StaticSlot >= 0) RemoveAt(_offsetColliders, c);
            // Jitter keeps the collider's shapes in the body until the flush rebuilds it from the
            // colliders left.
            QueueBody(rb);
            c.Body = null;
        }
        else
        {
            RemoveAt(_statics, c);
            if (c.StaticBody != null)
            {
                _world!.Remove(c.StaticBody);
                c.StaticBody = null;
            }
        }
        c.Shapes.Clear();
    }

    private static void RemoveAt(List<Collider> list, Collider c)
    {
        var slot = c.StaticSlot;
        if (slot < 0 || slot >= list.Count || list[slot] != c) return;
        // With five entries, removing slot 1 moves the one at 4 there. FollowMovedColliders walks
        // its lists backwards, so the entry moved down has already been visited.
        var last = list[^1];
        list[slot] = last;
        last.StaticSlot = slot;
        list.RemoveAt(list.Count - 1);
        // Comes last, since the removed collider may itself be the last entry and have just been
        // given its slot back.
        c.StaticSlot = -1;
    }

    internal void Register(Rigidbody rb)
    {
        if (_disposed || rb.World != null) return;
        var body = Jitter.CreateRigidBody();
        body.Tag = rb;
        rb.Body = body;
        rb.BodyTransform = rb.Transform;
        rb.World = this;
        rb.Slot = _bodies.Count;
        _bodies.Add(rb);
        rb.SeenVersion = -1;
        rb.BuiltScale = rb.Transform.LossyScale;
        rb.CenterOffset = Vector3.Zero;
        rb.Driven = false;
        rb.WasActive = true;
        // Step turns away a dt of zero, so the first SyncDynamic finds a difference and sets the
        // damping.
        rb.DampingStep = 0f;
        ApplyMotion(rb);
        body.AffectedByGravity = rb.UseGravity;
        var rotation = rb.Transform.Rotation;
        body.Position = rb.Transform.Position;
        body.Orientation = rotation;
        // A kinematic body gets its velocity from SyncKinematic, worked out from its transform or
        // move target.
        if (!rb.IsKinematic)
        {
            var (linear, angular) = rb.HeldVelocity;
            body.Velocity = linear;
            body.AngularVelocity = angular;
        }
        rb.Volume = null;
        rb.VolumeParent = null;
        rb.VolumeEpoch = -1;
        rb.Quiet = false;
        rb.Dozing = false;
        rb.LateEntry = false;
        rb.ShapesOutside = false;
        rb.ArrivedStep = _stepCount;
        _orderDirty = true;
        _jointsDirty = true;
        QueueBody(rb);
        // Claiming walks the subtree, so it is skipped when it would find nothing; colliders that
        // register later reach this body through FindBody.
        if (!NothingToClaim(rb.SceneObject)) ClaimColliders(rb.SceneObject, rb);
    }

    /// <summary>
    /// Whether <paramref name="obj"/> is waking from inactive and no collider registered since it began: then every
    /// collider on it and under it was inactive until now and registers only as it wakes, after this body.
    /// </summary>
    private bool NothingToClaim(SceneObject obj)
    {
        var lifecycle = obj.Scene?.Lifecycle;
        return lifecycle != null && lifecycle.TurningActive == obj && lifecycle.CollidersBeforeTurning == CollidersRegistered;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.World != this) return;
        if (_disposed)
        {
            rb.World = null;
            rb.Body = null;
            return;
        }
        if (rb.JointCount > 0) DisconnectJointsOf(rb);
        // Cleared before the colliders move, so that FindBody passes over this body and finds the
        // next one up, or none.
        rb.World = null;
        // Copied because Detach removes from the list being walked.
        var moving = rb.Colliders.ToArray();
        foreach (var c in moving)
        {
            Detach(c);
            Attach(c, FindBody(c));
        }
        var body = rb.Body!;
        rb.Volume = null;
        rb.VolumeParent = null;
        rb.VolumeEpoch = -1;
        rb.Quiet = false;
        rb.Dozing = false;
        rb.LateEntry = false;
        rb.ShapesOutside = false;
        rb.Remember(body.Velocity, body.AngularVelocity);
        _world!.Remove(body);
        rb.Body = null;
        if (rb.IsKinematic) _kinematicCount--;
        var slot = rb.Slot;
        var last = _bodies[^1];
        _bodies[slot] = last;
        last.Slot = slot;
        _bodies.RemoveAt(_bodies.Count - 1);
        rb.Slot = -1;
        _orderDirty = true;
    }

    /// <summary>Registered colliders under a new body that now belong to it move over (the subtrees of nested bodies keep theirs).</summary>
    private void ClaimColliders(SceneObject obj, Rigidbody rb)
    {
        var components = obj.Components;
        // All components are checked before any collider is claimed, since the other body may come
        // after a collider in the list. Returning here leaves out the children too.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Rigidbody other && other != rb && other.World == this) return;
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c && c.World == this && c.Body != rb)
            {
                Detach(c);
                Attach(c, rb);
            }
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) ClaimColliders(children[i].SceneObject, rb);
    }

    internal void OnBodyChanged(Rigidbody rb) => QueueBody(rb);

    internal void OnMotionChanged(Rigidbody rb)
    {
        if (rb.Body == null) return;
        // A body dozing in a resting volume that turns dynamic dozes on until the next step takes it out of the volume:
        // woken there, or falling while its entries wait for their turn to join the broad phase.
        var falling = rb.Dozing && rb.Quiet && !rb.IsKinematic && rb.AllowedMotion() == MotionAxes.All;
        if (!falling) Rouse(rb);
        // Read from Jitter's body, which still has the old type. ApplyMotion counts a kinematic
        // body again, so one that stays kinematic takes the count from 5 to 4 and back to 5.
        var wasKinematic = rb.Body.MotionType == MotionType.Kinematic;
        if (wasKinematic) _kinematicCount--;
        ApplyMotion(rb, wake: !falling);
        if (falling) Doze(rb);
        // With Driven false and its transform unchanged, SyncKinematic returns early and would
        // leave the old dynamic velocity in place.
        if (rb.IsKinematic && !wasKinematic) Stop(rb);
        rb.Driven = false;
        // Makes WriteBack write a dynamic body's pose once more even if it is asleep by then.
        rb.WasActive = true;
        _orderDirty = true;
    }

    /// <summary>
    /// Only adds to the kinematic count, so a body already counted must be taken off first.
    /// </summary>
    private void ApplyMotion(Rigidbody rb, bool wake = true)
    {
        var body = rb.Body!;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AllowedMotion = rb.AllowedMotion();
        if (rb.IsKinematic) _kinematicCount++;
        if (wake) body.SetActivationState(true);
    }
}
