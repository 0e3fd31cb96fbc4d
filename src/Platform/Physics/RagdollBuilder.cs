using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// Makes a simple humanoid ragdoll out of body-part transforms: a body and a collider on each part (boxes for the pelvis
/// and chest, a sphere for the head, capsules along the limbs) and a <see cref="CharacterJoint"/> from each part to the
/// part above it. Sizes come from the distances between the parts, so the rig should stand in its rest pose. A limb
/// part reaches to the next part of its limb; a lower limb reaches to its first child, or as far as the part above.
/// Parts are expected to have a uniform scale.
/// </summary>
public static class RagdollBuilder
{
    /// <summary>The body parts; only the pelvis is required. A part's transform sits at its joint with the part above.</summary>
    public sealed class Bones
    {
        public Transform? Pelvis;
        public Transform? Chest;
        public Transform? Head;
        public Transform? LeftUpperArm;
        public Transform? LeftLowerArm;
        public Transform? RightUpperArm;
        public Transform? RightLowerArm;
        public Transform? LeftUpperLeg;
        public Transform? LeftLowerLeg;
        public Transform? RightUpperLeg;
        public Transform? RightLowerLeg;

        /// <summary>
        /// Where each limb ends that has no lower part (world space), arms then legs, left then right; a limb without one
        /// reaches to its first child.
        /// </summary>
        public Vector3? LeftArmEnd, RightArmEnd, LeftLegEnd, RightLegEnd;
    }

    private const float LimbRadius = 0.18f;

    /// <summary>
    /// Plays a small knock-out in a scene of its own and lets the scene go: a row of kinematic runners passes a trigger
    /// and runs into a wall; each one that hits it turns into a ragdoll that falls onto the floor, against the wall and
    /// onto the others, and the first ones are frozen before the end. Called while a level loads, it makes the first
    /// knock-outs of a run find the code that builds and simulates ragdolls compiled, and called often enough that the
    /// runtime soon optimises it: a crowd's first wall otherwise runs the solver and contact code unoptimised for tens of
    /// frames. Nothing of it stays in any scene.
    /// </summary>
    public static void Rehearse()
    {
        var scene = new Scene(null, "Knock-out rehearsal");
        try
        {
            StaticBox(scene, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
            StaticBox(scene, "Wall", new Vector3(0f, 1.5f, WallZ + 0.5f), new Vector3(2f * RehearsalRunners, 3f, 1f));
            StaticBox(scene, "Gate", new Vector3(0f, 1f, 1f), new Vector3(2f * RehearsalRunners, 2f, 0.2f)).IsTrigger = true;
            var runners = new Rigidbody?[RehearsalRunners];
            for (var i = 0; i < runners.Length; i++)
            {
                var runner = new SceneObject("Runner", scene);
                runner.Transform.Position = new Vector3(1.5f * i - RehearsalRunners * 0.75f, 0f, WallZ - 1.2f - 0.2f * i);
                var box = runner.AddComponent<BoxCollider>();
                box.Size = new Vector3(0.5f, 1.8f, 0.5f);
                box.Center = new Vector3(0f, 0.9f, 0f);
                var body = runner.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                runners[i] = body;
            }
            var ragdolls = new List<Rigidbody[]>(RehearsalRunners);
            for (var step = 0; step < RehearsalSteps; step++)
            {
                for (var i = 0; i < runners.Length; i++)
                {
                    if (runners[i] is not { } runner) continue;
                    if (runner.Transform.Position.Z + 0.25f < WallZ)
                    {
                        runner.Transform.Position += new Vector3(0f, 0f, RunnerStep);
                        continue;
                    }
                    runner.GetComponent<BoxCollider>()!.Enabled = false;
                    var parts = Build(Figure(scene, runner.Transform.Position));
                    foreach (var part in parts) part.AddForce(new Vector3(0f, 20f, -60f), ForceMode.Force);
                    ragdolls.Add(parts);
                    runners[i] = null;
                }
                if (step == RehearsalSteps - FrozenSteps)
                    for (var r = 0; r < ragdolls.Count / 2; r++) Freeze(ragdolls[r]);
                scene.Physics.Step(0.02f);
            }
        }
        finally
        {
            scene.Physics.Dispose();
        }
    }

    /// <summary>Runners of the rehearsal: enough contacts and joints that each solver path runs dozens of times a step.</summary>
    private const int RehearsalRunners = 6;

    /// <summary>Steps of the rehearsal: the last runner reaches the wall in a third of them, its ragdoll falls in the rest.</summary>
    private const int RehearsalSteps = 24;

    /// <summary>Steps at the end in which the first half of the ragdolls lie frozen.</summary>
    private const int FrozenSteps = 4;

    private const float WallZ = 2f, RunnerStep = 0.2f;

    private static BoxCollider StaticBox(Scene scene, string name, Vector3 position, Vector3 size)
    {
        var obj = new SceneObject(name, scene);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A standing rig of eleven parts with its feet at <paramref name="feet"/>.</summary>
    private static Bones Figure(Scene scene, Vector3 feet)
    {
        var rig = new SceneObject("Rig", scene).Transform;
        Transform Part(string name, Transform parent, float x, float y)
        {
            var part = new SceneObject(name, scene).Transform;
            part.SetParent(parent, false);
            part.Position = feet + new Vector3(x, y, 0f);
            return part;
        }
        var pelvis = Part("Pelvis", rig, 0f, 1f);
        var chest = Part("Chest", pelvis, 0f, 1.4f);
        var bones = new Bones
        {
            Pelvis = pelvis,
            Chest = chest,
            Head = Part("Head", chest, 0f, 1.8f),
            LeftUpperArm = Part("Left upper arm", chest, -0.3f, 1.6f),
            RightUpperArm = Part("Right upper arm", chest, 0.3f, 1.6f),
            LeftUpperLeg = Part("Left upper leg", pelvis, -0.15f, 0.95f),
            RightUpperLeg = Part("Right upper leg", pelvis, 0.15f, 0.95f),
        };
        bones.LeftLowerArm = Part("Left lower arm", bones.LeftUpperArm, -0.6f, 1.6f);
        bones.RightLowerArm = Part("Right lower arm", bones.RightUpperArm, 0.6f, 1.6f);
        bones.LeftLowerLeg = Part("Left lower leg", bones.LeftUpperLeg, -0.15f, 0.5f);
        bones.RightLowerLeg = Part("Right lower leg", bones.RightUpperLeg, 0.15f, 0.5f);
        return bones;
    }

    /// <summary>Takes the ragdoll out of the simulation as a lying knock-out is: joints, colliders, then bodies.</summary>
    private static void Freeze(Rigidbody[] parts)
    {
        foreach (var part in parts)
        {
            foreach (var joint in part.SceneObject.GetComponents<CharacterJoint>()) joint.Enabled = false;
            foreach (var collider in part.SceneObject.GetComponents<Collider>()) collider.Enabled = false;
        }
        foreach (var part in parts) part.Enabled = false;
    }

    /// <summary>
    /// Builds the ragdoll and returns its bodies, pelvis first, then chest, head, arms (upper then lower, left then right)
    /// and legs in the same order; missing parts are left out. The masses add up to <paramref name="totalMass"/>.
    /// </summary>
    public static Rigidbody[] Build(Bones bones, float totalMass = 20f)
    {
        var pelvis = bones.Pelvis ?? throw new ArgumentException("A ragdoll needs at least a pelvis.", nameof(bones));
        var up = bones.Chest != null ? Direction(pelvis, bones.Chest) : Vec3.Up;
        var side = Side(bones, up);
        var bodies = new List<Rigidbody>(11);

        var torso = bones.Chest != null ? Vector3.Distance(pelvis.Position, bones.Chest.Position) : 0.25f;
        var hips = bones.LeftUpperLeg != null && bones.RightUpperLeg != null
            ? Vector3.Distance(bones.LeftUpperLeg.Position, bones.RightUpperLeg.Position) : torso;
        var pelvisBody = Part(bodies, pelvis, 0.22f * totalMass);
        TorsoBox(pelvis, up, side, torso, MathF.Max(hips * 1.2f, torso * 0.8f));

        var chestBody = pelvisBody;
        var chest = bones.Chest;
        if (chest != null)
        {
            var neck = bones.Head != null ? Vector3.Distance(chest.Position, bones.Head.Position) : torso;
            var shoulders = bones.LeftUpperArm != null && bones.RightUpperArm != null
                ? Vector3.Distance(bones.LeftUpperArm.Position, bones.RightUpperArm.Position) : hips * 1.5f;
            chestBody = Part(bodies, chest, 0.2f * totalMass);
            TorsoBox(chest, up, side, neck, MathF.Max(shoulders, neck * 0.8f));
            Joint(chest, pelvisBody, up, 25f, 20f);
        }

        if (bones.Head is { } head)
        {
            var neck = chest != null ? Vector3.Distance(chest.Position, head.Position) : torso;
            Part(bodies, head, 0.08f * totalMass);
            var sphere = head.SceneObject.AddComponent<SphereCollider>();
            sphere.Radius = 0.35f * neck / Collider.MaxAbs(head.LossyScale);
            sphere.Center = head.InverseTransformDirection(up) * sphere.Radius;
            Joint(head, chestBody, up, 30f, 30f);
        }

        Limb(bodies, bones.LeftUpperArm, bones.LeftLowerArm, bones.LeftArmEnd, chestBody, 0.04f * totalMass, 0.03f * totalMass, 70f, 80f);
        Limb(bodies, bones.RightUpperArm, bones.RightLowerArm, bones.RightArmEnd, chestBody, 0.04f * totalMass, 0.03f * totalMass, 70f, 80f);
        Limb(bodies, bones.LeftUpperLeg, bones.LeftLowerLeg, bones.LeftLegEnd, pelvisBody, 0.1f * totalMass, 0.08f * totalMass, 60f, 70f);
        Limb(bodies, bones.RightUpperLeg, bones.RightLowerLeg, bones.RightLegEnd, pelvisBody, 0.1f * totalMass, 0.08f * totalMass, 60f, 70f);
        return bodies.ToArray();
    }

    private static Rigidbody Part(List<Rigidbody> bodies, Transform t, float mass)
    {
        var rb = t.SceneObject.GetComponent<Rigidbody>() ?? t.SceneObject.AddComponent<Rigidbody>();
        rb.Mass = mass;
        bodies.Add(rb);
        return rb;
    }

    /// <summary>A box from the part up to the next one, <paramref name="width"/> across and 0.6 of that deep.</summary>
    private static void TorsoBox(Transform t, Vector3 up, Vector3 side, float height, float width)
    {
        var forward = Vector3.Normalize(Vector3.Cross(side, up));
        var box = t.SceneObject.AddComponent<BoxCollider>();
        var scale = MathF.Max(Collider.MaxAbs(t.LossyScale), 1e-6f);
        var localUp = t.InverseTransformDirection(up);
        box.Size = (Vector3.Abs(localUp * height) + Vector3.Abs(t.InverseTransformDirection(side) * width)
                    + Vector3.Abs(t.InverseTransformDirection(forward) * (width * 0.6f))) / scale;
        box.Center = localUp * (height * 0.5f) / scale;
    }

    private static void Limb(List<Rigidbody> bodies, Transform? upper, Transform? lower, Vector3? reach, Rigidbody parent,
        float upperMass, float lowerMass, float upperSwing, float lowerSwing)
    {
        if (upper == null) return;
        var upperBody = parent;
        var upperLength = 0f;
        if (lower != null || reach != null || upper.ChildCount > 0)
        {
            var end = lower != null ? lower.Position : reach ?? upper.GetChild(0).Position;
            upperLength = Vector3.Distance(upper.Position, end);
            upperBody = Part(bodies, upper, upperMass);
            Capsule(upper, end - upper.Position, upperLength * LimbRadius);
            Joint(upper, parent, end - upper.Position, upperSwing, 30f);
        }
        if (lower == null) return;
        var direction = lower.ChildCount > 0 ? lower.GetChild(0).Position - lower.Position : lower.Position - upper.Position;
        if (lower.ChildCount == 0 && upperLength > 0f) direction = Vector3.Normalize(direction) * upperLength;
        Part(bodies, lower, lowerMass);
        Capsule(lower, direction, MathF.Max(upperLength, direction.Length()) * LimbRadius);
        Joint(lower, upperBody, direction, lowerSwing, 10f);
    }

    /// <summary>A capsule from the part along <paramref name="reach"/> (world), laid on the local axis nearest to it.</summary>
    private static void Capsule(Transform t, Vector3 reach, float radius)
    {
        var scale = MathF.Max(Collider.MaxAbs(t.LossyScale), 1e-6f);
        var local = t.InverseTransformDirection(reach) / scale;
        var a = Vector3.Abs(local);
        var capsule = t.SceneObject.AddComponent<CapsuleCollider>();
        capsule.Direction = a.X >= a.Y && a.X >= a.Z ? 0 : a.Y >= a.Z ? 1 : 2;
        capsule.Radius = radius / scale;
        capsule.Height = local.Length();
        capsule.Center = local * 0.5f;
    }

    private static void Joint(Transform t, Rigidbody connected, Vector3 worldAxis, float swing, float twist)
    {
        var joint = t.SceneObject.AddComponent<CharacterJoint>();
        joint.ConnectedBody = connected;
        joint.Anchor = Vector3.Zero;
        joint.Axis = worldAxis.LengthSquared() > 1e-12f ? t.InverseTransformDirection(Vector3.Normalize(worldAxis)) : Vector3.UnitY;
        joint.SwingLimit = swing;
        joint.LowTwistLimit = -twist;
        joint.HighTwistLimit = twist;
    }

    private static Vector3 Direction(Transform from, Transform to)
    {
        var d = to.Position - from.Position;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vec3.Up;
    }

    /// <summary>The body's left-to-right axis, square to <paramref name="up"/>, from the legs or the arms.</summary>
    private static Vector3 Side(Bones bones, Vector3 up)
    {
        var across = bones.LeftUpperLeg != null && bones.RightUpperLeg != null
            ? bones.RightUpperLeg.Position - bones.LeftUpperLeg.Position
            : bones.LeftUpperArm != null && bones.RightUpperArm != null
                ? bones.RightUpperArm.Position - bones.LeftUpperArm.Position
                : Vector3.Transform(Vec3.Right, bones.Pelvis!.Rotation);
        across -= up * Vector3.Dot(across, up);
        return across.LengthSquared() > 1e-12f ? Vector3.Normalize(across) : Vector3.Normalize(Vector3.Cross(up, Vec3.Forward));
    }
}
