using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SkyCrowd.Platform;

/// <summary>A convex Jitter shape placed in its body's frame, remembering the collider it was made for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation) => Owner = owner;

    public Collider Owner { get; }
}
