/*
 * Awake records the local pose of each listed body, and Reuse writes those poses back, on command
 * or on enabling. Bodies and poses are matched by index, so the body list must keep its order
 * after Awake.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Puts a physics prop's bodies back into the pose they were created in, at rest, so the prop can be used again.</summary>
public class RigidbodyReuse : Script
{
    public bool isReuseOnEnable;
    public List<Rigidbody> rigidbodies = new();
    public List<Vector3> defaultLocalPos = new();
    public List<Quaternion> defaultLocalRotation = new();

    protected override void Awake()
    {
        defaultLocalPos.Clear();
        defaultLocalRotation.Clear();
        foreach (var body in rigidbodies)
        {
            defaultLocalPos.Add(body.Transform.LocalPosition);
            defaultLocalRotation.Add(body.Transform.LocalRotation);
        }
    }

    protected override void OnEnable()
    {
        if (isReuseOnEnable) Reuse();
    }

    [DevCommand]
    public void Reuse()
    {
        // Stops at the shorter list, since a body added after Awake has no recorded pose.
        for (var i = 0; i < rigidbodies.Count && i < defaultLocalPos.Count; i++)
        {
            var body = rigidbodies[i];
            // Skips a destroyed body without removing it, which keeps the later indexes matched.
            if (body is not { IsAlive: true }) continue;
            body.Transform.LocalPosition = defaultLocalPos[i];
            body.Transform.LocalRotation = defaultLocalRotation[i];
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
