using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The ragdoll switch of a character: while it is animated the body parts' bodies are kinematic and their colliders off;
/// activating the ragdoll hands the parts to the simulation and gives them a push.
/// </summary>
/// <remarks>
/// With <see cref="_parts"/> set, the bodies, colliders and joints are built only at activation: a crowd of thousands
/// then carries no idle ragdoll components through its copies and physics steps. A part body that is built disabled
/// stays out of the simulation until activation, and so do the joints on the parts.
/// </remarks>
public class RagdollController : Script
{
    public Transform? _ragdollParent;
    public Rigidbody? _head;
    public float _headForce;
    public Vector3 _rigidbodiesForceDirection;

    /// <summary>Parts to build the ragdoll from at activation: pelvis, chest, head, left and right arm, left and right leg.</summary>
    public Transform?[] _parts = Array.Empty<Transform?>();

    /// <summary>Where each limb (arms, then legs) ends, in the limb's own space; the limb's body reaches there.</summary>
    public Vector3[] _limbEnds = Array.Empty<Vector3>();

    public float _mass = 20f;
    [NonSerialized] public Animator? _animator;
    [NonSerialized] public Rigidbody[] _rigidbodies = Array.Empty<Rigidbody>();
    [NonSerialized] public Collider[] _colliders = Array.Empty<Collider>();
    [NonSerialized] public Collider? _baseCollider;
    [NonSerialized] public Rigidbody? _baseRigidbody;
    [NonSerialized] private CharacterJoint[] _joints = Array.Empty<CharacterJoint>();

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _baseCollider = GetComponent<Collider>();
        _baseRigidbody = GetComponent<Rigidbody>();
        if (_parts.Length == 0) CollectParts();
        if (_rigidbodiesForceDirection != Vector3.Zero) _rigidbodiesForceDirection = Vector3.Normalize(_rigidbodiesForceDirection);
        InitRagdoll();
    }

    private void CollectParts()
    {
        _rigidbodies = Others(GetComponentsInChildren<Rigidbody>(true), _baseRigidbody);
        _colliders = Others(GetComponentsInChildren<Collider>(true), _baseCollider);
        _joints = GetComponentsInChildren<CharacterJoint>(true);
    }

    /// <summary>Builds the ragdoll on <see cref="_parts"/> in their current pose, measuring each limb to its end.</summary>
    private void BuildParts()
    {
        var p = _parts;
        RagdollBuilder.Build(new RagdollBuilder.Bones
        {
            Pelvis = At(p, 0), Chest = At(p, 1), Head = At(p, 2),
            LeftUpperArm = At(p, 3), RightUpperArm = At(p, 4), LeftUpperLeg = At(p, 5), RightUpperLeg = At(p, 6),
            LeftArmEnd = LimbEnd(3), RightArmEnd = LimbEnd(4), LeftLegEnd = LimbEnd(5), RightLegEnd = LimbEnd(6),
        }, _mass);
        if (_head == null) _head = At(p, 2)?.SceneObject.GetComponent<Rigidbody>();
        CollectParts();
    }

    private static Transform? At(Transform?[] parts, int index) => index < parts.Length ? parts[index] : null;

    /// <summary>Where the limb at <paramref name="part"/> ends, in world space; null for a missing limb or end.</summary>
    private Vector3? LimbEnd(int part)
    {
        var limb = At(_parts, part);
        var end = part - 3;
        return limb != null && end < _limbEnds.Length ? limb.TransformPoint(_limbEnds[end]) : null;
    }

    public void InitRagdoll()
    {
        if (_animator != null) _animator.Enabled = true;
        SetImpostor(true);
        foreach (var body in _rigidbodies) body.IsKinematic = true;
        for (var i = 1; i < _colliders.Length; i++) _colliders[i].Enabled = false;
    }

    public void ActivateRagdoll()
    {
        if (_rigidbodies.Length == 0 && _parts.Length > 0 && _parts[0] != null) BuildParts();
        if (_ragdollParent != null) Transform.SetParent(_ragdollParent, true);
        if (_baseCollider != null) _baseCollider.Enabled = false;
        if (_baseRigidbody != null) _baseRigidbody.IsKinematic = true;
        if (_animator != null) _animator.Enabled = false;
        SetImpostor(false);

        var force = _headForce * _rigidbodiesForceDirection;
        for (var i = 0; i < _rigidbodies.Length; i++)
        {
            var body = _rigidbodies[i];
            body.Enabled = true;
            body.IsKinematic = false;
            if (i < _colliders.Length) _colliders[i].Enabled = true;
            body.AddForce(force, ForceMode.Force);
        }
        foreach (var joint in _joints) joint.Enabled = true;
        _head?.AddForce(force, ForceMode.Force);
    }

    /// <summary>Where the ragdoll lies: its first part once built, the character's own place before.</summary>
    public Vector3 Centre => _rigidbodies.Length > 0 ? _rigidbodies[0].Transform.Position : Transform.Position;

    /// <summary>
    /// A ragdoll's parts move away from the object they hang under, out of the reach an impostor is sized for: its parts
    /// are drawn one by one while it lies.
    /// </summary>
    private void SetImpostor(bool on)
    {
        if (GetComponent<Impostor>() is { } impostor) impostor.Enabled = on;
    }

    /// <summary>Stops simulating the ragdoll: it keeps the pose it has, and its parts leave the physics world.</summary>
    public void FreezeRagdoll()
    {
        foreach (var joint in _joints) joint.Enabled = false;
        foreach (var c in _colliders) c.Enabled = false;
        foreach (var body in _rigidbodies) body.Enabled = false;
    }

    /// <summary>Stops a character that fell whole, without its ragdoll: it keeps its pose, leaves the physics world and stops its clip.</summary>
    public void FreezeWhole()
    {
        if (_animator != null) _animator.Enabled = false;
        if (_baseCollider != null) _baseCollider.Enabled = false;
        if (_baseRigidbody != null) _baseRigidbody.Enabled = false;
    }

    /// <summary>The components of <paramref name="all"/> other than <paramref name="own"/>, in hierarchy order.</summary>
    private static T[] Others<T>(T[] all, T? own) where T : class
    {
        if (own == null) return all;
        var others = new List<T>(all.Length);
        foreach (var c in all)
            if (c != own) others.Add(c);
        return others.ToArray();
    }
}
