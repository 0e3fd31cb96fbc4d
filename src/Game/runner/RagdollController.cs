using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The ragdoll switch of a character: while it is animated the body parts' bodies are kinematic and their colliders off;
/// activating the ragdoll hands the parts to the simulation and gives them a push.
/// </summary>
/// <remarks>
/// A part body that is built disabled stays out of the simulation until activation, and so do the joints on the parts:
/// a crowd of thousands then carries no idle ragdoll bodies through every physics step.
/// </remarks>
public class RagdollController : Script
{
    public Transform? _ragdollParent;
    public Rigidbody? _head;
    public float _headForce;
    public Vector3 _rigidbodiesForceDirection;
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
        _rigidbodies = Others(GetComponentsInChildren<Rigidbody>(true), _baseRigidbody);
        _colliders = Others(GetComponentsInChildren<Collider>(true), _baseCollider);
        _joints = GetComponentsInChildren<CharacterJoint>(true);
        if (_rigidbodiesForceDirection != Vector3.Zero) _rigidbodiesForceDirection = Vector3.Normalize(_rigidbodiesForceDirection);
        InitRagdoll();
    }

    public void InitRagdoll()
    {
        if (_animator != null) _animator.Enabled = true;
        foreach (var body in _rigidbodies) body.IsKinematic = true;
        for (var i = 1; i < _colliders.Length; i++) _colliders[i].Enabled = false;
    }

    public void ActivateRagdoll()
    {
        if (_ragdollParent != null) Transform.SetParent(_ragdollParent, true);
        if (_baseCollider != null) _baseCollider.Enabled = false;
        if (_baseRigidbody != null) _baseRigidbody.IsKinematic = true;
        if (_animator != null) _animator.Enabled = false;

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
