/*
 * Assembles templates in code: the follower's physics sits on its root, while the visible capsule
 * and a camera marker are children whose transforms are stored in the component's fields.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A plain follower (a capsule body with a kinematic body and a box collider) and an empty series holder.</summary>
public static class BasicCrowdTemplates
{
    public static Follower Follower(GraphicsDevice graphics)
    {
        var root = SceneObject.CreateTemplate("Follower");
        var follower = root.AddComponent<Follower>();
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        // Centre 0.9 is half of height 1.8, so the box spans y 0 to 1.8 and the root's origin lies
        // at the feet.
        ContentShapes.Box(root, new Vector3(0f, 0.9f, 0f), new Vector3(0.8f, 1.8f, 0.8f), isTrigger: false);
        var material = ContentShapes.Solid("Follower", new Color(0.2f, 0.45f, 0.95f));
        var shape = ContentShapes.Shape(graphics, PrimitiveType.Capsule, "Body", root.Transform, material, new Vector3(0f, 0.9f, 0f),
            new Vector3(0.7f, 0.9f, 0.7f));
        follower.bone = shape.Transform;
        var die = ContentShapes.Empty("CameraDie", root.Transform, new Vector3(0f, 4f, -6f));
        die.Transform.LocalRotation = Quat.Euler(30f, 0f, 0f);
        follower.cameraDie = die.Transform;
        return follower;
    }

    /// <summary>
    /// Unlike CrowdTemplates.Series, this holder gets no KinematicVolume.
    /// </summary>
    public static PullObjects Series() => SceneObject.CreateTemplate("Followers").AddComponent<PullObjects>();
}
