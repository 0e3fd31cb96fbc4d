/*
 * Builds a host and simple colliders for physics tests. Box and Sphere create an object, place it,
 * add and size its collider, add a body if it moves, and attach a recorder last; Recorder later
 * fetches that recorder from the collider.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

/// <summary>Builds small physics scenes: one fixed step per frame, so a frame is exactly one physics step.</summary>
public static class PhysicsScene
{
    public const float Step = 0.02f;

    public static GameHost Host() => new(new FixedClock(Step)) { RethrowScriptErrors = true };

    public enum Motion { Static, Kinematic, Dynamic }

    public static Rigidbody? AddBody(SceneObject obj, Motion motion)
    {
        // Static means having no body at all, so callers get null here rather than a motionless
        // body.
        if (motion == Motion.Static) return null;
        var rb = obj.AddComponent<Rigidbody>();
        rb.IsKinematic = motion == Motion.Kinematic;
        return rb;
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, Motion motion = Motion.Static, bool trigger = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        AddBody(obj, motion);
        obj.AddComponent<ContactRecorder>();
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, Motion motion = Motion.Dynamic)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        AddBody(obj, motion);
        obj.AddComponent<ContactRecorder>();
        return sphere;
    }

    /// <summary>
    /// Works only for colliders whose object carries a recorder, as those built here do; otherwise
    /// the result is null despite its type.
    /// </summary>
    public static ContactRecorder Recorder(this Collider c) => c.SceneObject.GetComponent<ContactRecorder>()!;

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        // The limit itself passes, while a NaN coordinate fails because the comparison is then
        // false.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
