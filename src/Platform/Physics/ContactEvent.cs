using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>A contact callback waiting to be delivered to both sides, with the data copied out of its pair.</summary>
internal readonly record struct ContactEvent(
    ContactEvent.Kind What,
    Collider A,
    Collider B,
    Rigidbody? BodyA,
    Rigidbody? BodyB,
    bool HasContact,
    Vector3 Point,
    Vector3 Normal,
    float Depth,
    Vector3 RelativeVelocity)
{
    public enum Kind { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }
}
