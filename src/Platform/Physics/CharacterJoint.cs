using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace SkyCrowd.Platform;

/// <summary>
/// A ball-and-socket joint between this object's <see cref="Rigidbody"/> and <see cref="ConnectedBody"/> (the world
/// when none) at <see cref="Anchor"/>: the twist axis may swing within a cone of <see cref="SwingLimit"/> degrees and,
/// with <see cref="UseTwistLimit"/>, twist between <see cref="LowTwistLimit"/> and <see cref="HighTwistLimit"/>.
/// The pose the bodies have when the joint is made is its rest pose. Joined bodies do not collide with each other.
/// </summary>
public sealed class CharacterJoint : Component
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitX;
    private float _swingLimit = 45f;
    private bool _useTwistLimit = true;
    private float _lowTwistLimit = -20f;
    private float _highTwistLimit = 70f;

    [NonSerialized] internal PhysicsWorld? World;
    [NonSerialized] internal int Slot = -1;
    [NonSerialized] internal Rigidbody? OwnBody;
    [NonSerialized] internal Rigidbody? JoinedBody;
    [NonSerialized] internal BallSocket? Socket;
    [NonSerialized] internal ConeLimit? Cone;
    [NonSerialized] internal TwistAngle? Twist;
    [NonSerialized] private Vector3 _connectedAnchor;

    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set { _connectedBody = value; Rebuild(); }
    }

    /// <summary>The joint point in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set { _anchor = value; Rebuild(); }
    }

    /// <summary>The twist axis in this object's local space; the swing cone is centred on it.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set { _axis = value; Rebuild(); }
    }

    /// <summary>Half-angle of the swing cone in degrees (1 to 179).</summary>
    public float SwingLimit
    {
        get => _swingLimit;
        set { _swingLimit = value; Rebuild(); }
    }

    public bool UseTwistLimit
    {
        get => _useTwistLimit;
        set { _useTwistLimit = value; Rebuild(); }
    }

    /// <summary>Lowest twist about the axis in degrees, relative to the rest pose.</summary>
    public float LowTwistLimit
    {
        get => _lowTwistLimit;
        set { _lowTwistLimit = value; Rebuild(); }
    }

    public float HighTwistLimit
    {
        get => _highTwistLimit;
        set { _highTwistLimit = value; Rebuild(); }
    }

    /// <summary>The joint point in the connected body's local space (world space without one), fixed when the joint was made.</summary>
    public Vector3 ConnectedAnchor => _connectedAnchor;

    /// <summary>True once both bodies are in the world and the joint holds them.</summary>
    public bool IsConnected => Socket != null;

    protected internal override void OnEnable() => SceneObject.Scene?.Physics.Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    internal void SetConnectedAnchor(Vector3 worldAnchor) =>
        _connectedAnchor = _connectedBody != null ? _connectedBody.Transform.InverseTransformPoint(worldAnchor) : worldAnchor;

    private void Rebuild() => World?.OnJointChanged(this);
}
