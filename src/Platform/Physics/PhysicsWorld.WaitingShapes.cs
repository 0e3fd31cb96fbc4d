using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace SkyCrowd.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>Bodies built under a volume in the current step whose shapes entered the broad phase at once.</summary>
    private int _entriesBuilt;

    /// <summary>
    /// How many kinematic bodies built under a <see cref="KinematicVolume"/> in one step enter the broad phase at once. The
    /// others (thousands of copies woken by one gate) keep their shapes outside Jitter's body and tree while their volume
    /// rests, which it does only with nothing near that they could meet; they enter when it takes part, when they leave
    /// it, or when a query needs them. So a resting formation costs no tree insertion per body.
    /// </summary>
    public int NewEntriesPerStep { get; set; } = 128;

    /// <summary>Whether a body built now keeps its shapes outside: kinematic, under a volume, past the step's share.</summary>
    private bool KeepsShapesOutside(Rigidbody rb)
    {
        if (!rb.IsKinematic || rb.HasMoveTarget || rb.JointCount > 0) return false;
        var t = rb.BodyTransform;
        if (!t.HasParent || VolumeOn(t.Parent.SceneObject) == null) return false;
        return _entriesBuilt++ >= NewEntriesPerStep;
    }

    /// <summary>The shapes waiting outside join the body, in its colliders' order as a rebuild adds them, and its mass is set.</summary>
    private void EnterTree(Rigidbody rb)
    {
        rb.ShapesOutside = false;
        var body = rb.Body!;
        var shapes = _shapeBuffer;
        shapes.Clear();
        foreach (var c in rb.Colliders) shapes.AddRange(c.Shapes);
        if (shapes.Count == 1) body.AddShape(shapes[0], MassInertiaUpdateMode.Preserve);
        else if (shapes.Count > 1) body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        shapes.Clear();
        body.SetMassInertia(rb.Mass);
    }

    /// <summary>A body's waiting shapes join its body and rest in the tree where it stands, so a query finds them.</summary>
    internal void BringInResting(Rigidbody rb)
    {
        EnterTree(rb);
        Rest(rb);
    }

    /// <summary>How far a body's shapes reach from its origin, turned any way, whether they are in its Jitter body yet or not.</summary>
    private static float ReachOf(Rigidbody rb)
    {
        if (!rb.ShapesOutside) return ReachOf(rb.Body!.Shapes);
        var reach = 0f;
        foreach (var c in rb.Colliders) reach = MathF.Max(reach, ReachOf(c.Shapes));
        return reach;
    }
}
