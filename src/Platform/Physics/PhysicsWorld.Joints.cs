/*
 * Turns registered character joints into Jitter constraints and takes them apart again.
 * Registering or changing a joint only raises _jointsDirty; ConnectJoints later builds every joint
 * that has no Socket, so a non-null Socket is what marks a joint as connected. Disconnect undoes
 * all that Connect set up and raises the flag again, so a joint still registered can be rebuilt.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace SkyCrowd.Platform;

public sealed partial class PhysicsWorld
{
    internal void Register(CharacterJoint joint)
    {
        if (_disposed || joint.World != null) return;
        _ = Jitter;
        joint.World = this;
        // Slot is the joint's index in the list, which lets Unregister find it without a search.
        joint.Slot = _joints.Count;
        _joints.Add(joint);
        _jointsDirty = true;
    }

    internal void Unregister(CharacterJoint joint)
    {
        if (joint.World != this) return;
        Disconnect(joint);
        var slot = joint.Slot;
        if (slot >= 0 && slot < _joints.Count && _joints[slot] == joint)
        {
            // Leaves a hole rather than shifting the list, so the other joints' slots stay right
            // until PackJoints runs.
            _joints[slot] = null!;
            _jointHoles++;
        }
        joint.Slot = -1;
        joint.World = null;
    }

    internal void OnJointChanged(CharacterJoint joint)
    {
        Disconnect(joint);
        // Needed even after Disconnect, which returns before raising the flag when the joint was
        // not connected.
        _jointsDirty = true;
    }

    private void ConnectJoints()
    {
        _jointsDirty = false;
        // Must come before the loop, which reads each entry without a null check.
        if (_jointHoles > 0) PackJoints();
        foreach (var joint in _joints)
            if (joint.Socket == null) Connect(joint);
    }

    /// <summary>
    /// Closes the holes in order: [A, null, B] becomes [A, B], with B's slot going from 2 to 1.
    /// </summary>
    private void PackJoints()
    {
        var write = 0;
        for (var read = 0; read < _joints.Count; read++)
        {
            var joint = _joints[read];
            if (joint == null) continue;
            joint.Slot = write;
            _joints[write++] = joint;
        }
        _joints.RemoveRange(write, _joints.Count - write);
        _jointHoles = 0;
    }

    /// <summary>Makes the Jitter constraints of a joint once its own body and the connected one are in the world.</summary>
    private void Connect(CharacterJoint joint)
    {
        Rigidbody? own = null;
        foreach (var c in joint.SceneObject.Components)
            if (c is Rigidbody rb && rb.World == this) { own = rb; break; }
        var other = joint.ConnectedBody;
        // A joint whose bodies aren't ready is left without a Socket for a later pass. No
        // connected body at all is allowed: the joint is then tied to the world's NullBody.
        if (own == null || own == other || (other != null && other.World != this)) return;

        var world = Jitter;
        var b1 = own.Body!;
        var b2 = other?.Body ?? world.NullBody;
        var t = joint.Transform;
        var anchor = t.TransformPoint(joint.Anchor);
        // A zero axis can't be normalized without giving NaN, so X stands in for it.
        var axisLocal = joint.Axis.LengthSquared() > 1e-12f ? joint.Axis : Vector3.UnitX;
        JVector axis = Vector3.Normalize(t.TransformDirection(Vector3.Normalize(axisLocal)));
        JVector anchorPoint = anchor;

        joint.Socket = world.CreateConstraint<BallSocket>(b1, b2);
        joint.Socket.Initialize(anchorPoint);
        joint.Cone = world.CreateConstraint<ConeLimit>(b1, b2);
        joint.Cone.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(joint.SwingLimit, 1f, 179f)));
        if (joint.UseTwistLimit)
        {
            joint.Twist = world.CreateConstraint<TwistAngle>(b1, b2);
            joint.Twist.Initialize(axis, axis, AngularLimit.FromDegree(Math.Clamp(joint.LowTwistLimit, -179f, 179f),
                Math.Clamp(joint.HighTwistLimit, -179f, 179f)));
        }
        // Remembers the bodies actually joined, because ConnectedBody may name another by the time
        // Disconnect has to undo this.
        joint.OwnBody = own;
        joint.JoinedBody = other;
        (own.Joints ??= new List<CharacterJoint>(4)).Add(joint);
        if (other != null)
        {
            (other.Joints ??= new List<CharacterJoint>(4)).Add(joint);
            _contacts!.Join(b1, b2);
        }
        joint.SetConnectedAnchor(anchor);
    }

    private void Disconnect(CharacterJoint joint)
    {
        if (joint.Socket == null) return;
        var world = _world!;
        Remove(world, joint.Socket);
        if (joint.Cone != null) Remove(world, joint.Cone);
        if (joint.Twist != null) Remove(world, joint.Twist);
        joint.Socket = null;
        joint.Cone = null;
        joint.Twist = null;
        var own = joint.OwnBody!;
        own.Joints!.Remove(joint);
        if (joint.JoinedBody is { } other)
        {
            other.Joints!.Remove(joint);
            // Undoes the Join made in Connect, unless either Jitter body is already gone.
            if (own.Body != null && other.Body != null) _contacts!.Unjoin(own.Body, other.Body);
        }
        joint.OwnBody = null;
        joint.JoinedBody = null;
        _jointsDirty = true;
    }

    private static void Remove(World world, Constraint constraint)
    {
        // Removing a body in Jitter also removes its constraints, so this one may already be
        // invalid.
        if (constraint.IsValid) world.Remove(constraint);
    }

    private void DisconnectJointsOf(Rigidbody rb)
    {
        // Disconnect takes the joint out of this same list, so the loop takes the first until none
        // is left; a foreach would throw. The list must not be null.
        var joints = rb.Joints!;
        while (joints.Count > 0) Disconnect(joints[0]);
    }
}
