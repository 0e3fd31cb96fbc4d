using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The follower built from primitive shapes: pelvis, chest, head, two arms and two legs, each part one object carrying
/// its own pre-sized mesh (so a copy stays small), animated by a controller with one clip per shown state, with a
/// ragdoll of the same parts built only when the follower is knocked out.
/// </summary>
public static class FollowerModel
{
    /// <summary>Names of the bool parameters and of the states they switch on.</summary>
    public static readonly string[] StateNames = { "Idle", "Run", "Jump", "Crashed", "Finished" };

    public const string DirectionParameter = "Direction";

    private const string ArmL = "Pelvis/Chest/ArmL";
    private const string ArmR = "Pelvis/Chest/ArmR";
    private const string LegL = "Pelvis/LegL";
    private const string LegR = "Pelvis/LegR";

    /// <summary>
    /// Round parts with as few faces as still read round at a follower's size on screen, each with a coarser stand-in for
    /// far followers: a crowd of thousands is millions of triangles otherwise.
    /// </summary>
    private static readonly Mesh[] HeadShapes =
        { PrimitiveMesh.Sphere(12, 8), PrimitiveMesh.Sphere(8, 4), Shaped(PrimitiveMesh.Corners(), new Vector3(RoundCorners), Vector3.Zero, Quaternion.Identity) };

    private static readonly Mesh[] LimbShapes =
    {
        PrimitiveMesh.Capsule(8, 4), PrimitiveMesh.Capsule(4, 2),
        Shaped(PrimitiveMesh.Corners(), new Vector3(RoundCorners, 2f, RoundCorners), Vector3.Zero, Quaternion.Identity),
    };

    /// <summary>How wide the corners standing in for a round part are, for the part to cover about as much of the screen.</summary>
    private const float RoundCorners = 0.7f;

    /// <summary>
    /// Screen height below which a part's stand-in gives way to eight corners, the follower then about 30 pixels tall in
    /// a phone-sized window: the software renderer's cost follows vertices, and that far off a part is a few pixels.
    /// </summary>
    private const float FarScreenHeight = 0.015f;

    /// <summary>Share of the eight-corner stand-ins' switch height below which the outline takes over: about 20 pixels tall.</summary>
    private const float OutlineShare = 0.75f;

    /// <summary>How much wider a wedge is than the limb it stands in for, for its triangle to cover about as much of the screen.</summary>
    private const float WedgeWidth = 1.4f;

    /// <summary>Each leg's wedge spans half the pelvis at the hip and reaches its top, above the leg's joint.</summary>
    private const float HipWidth = 0.18f / WedgeWidth;

    private const float PelvisTop = 0.15f;

    /// <summary>Half the width of the follower's own box: neighbours one unit apart never touch.</summary>
    public const float HalfWidth = 0.3f;

    public const float Height = 1.3f;

    private const float ArmLength = 0.44f;
    private const float LegLength = 0.55f;

    /// <summary>The follower template, with its blood effect and its splat.</summary>
    public static Follower Build(GraphicsDevice graphics, string name = "Follower")
    {
        var root = SceneObject.CreateTemplate(name);
        var shirt = ContentShapes.Solid("Follower shirt", new Color(0.2f, 0.45f, 0.95f));
        var skin = ContentShapes.Solid("Follower skin", new Color(0.98f, 0.8f, 0.65f));
        var trousers = ContentShapes.Solid("Follower trousers", new Color(0.15f, 0.17f, 0.3f));

        var cube = graphics.GetPrimitiveMesh(PrimitiveType.Cube);
        // A box keeps its shape up to its far stand-in, so its chain is as long as the round parts'.
        Mesh[] box = [cube, cube, PrimitiveMesh.Corners()];
        var pelvis = Part("Pelvis", root.Transform, new Vector3(0f, 0.55f, 0f), box,
            new Vector3(0.36f, 0.2f, 0.22f), new Vector3(0f, 0.05f, 0f), trousers);
        var chest = Part("Chest", pelvis, new Vector3(0f, 0.15f, 0f), box,
            new Vector3(0.4f, 0.38f, 0.24f), new Vector3(0f, 0.19f, 0f), shirt);
        var head = Part("Head", chest, new Vector3(0f, 0.42f, 0f), HeadShapes,
            new Vector3(0.3f), new Vector3(0f, 0.15f, 0f), HeadMaterial(skin));
        var armL = Limb("ArmL", chest, new Vector3(-0.27f, 0.36f, 0f), ArmLength, 0.11f, shirt);
        var armR = Limb("ArmR", chest, new Vector3(0.27f, 0.36f, 0f), ArmLength, 0.11f, shirt);
        var legL = Limb("LegL", pelvis, new Vector3(-0.1f, 0f, 0f), LegLength, 0.14f, trousers);
        var legR = Limb("LegR", pelvis, new Vector3(0.1f, 0f, 0f), LegLength, 0.14f, trousers);

        var follower = root.AddComponent<Follower>();
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        ContentShapes.Box(root, new Vector3(0f, Height / 2f, 0f), new Vector3(2f * HalfWidth, Height, 2f * HalfWidth), isTrigger: false);
        root.AddComponent<Animator>().Controller = Animations();
        root.AddComponent<AnimController>();

        // Far followers are drawn as one merged copy each, posed by the parts: a crowd of thousands is otherwise seven
        // copies per follower for the renderer to go through.
        // Smaller still, the legs reach up over the pelvis and the limbs narrow to wedges, the trunk and head keep
        // their corners: a follower that small still raises its arms, on 32 vertices instead of 56.
        var parts = new[] { pelvis, chest, head, armL, armR, legL, legR }
            .Select(part => part.SceneObject.GetComponent<MeshRenderer>()!).ToArray();
        var outline = new Mesh?[]
        {
            null, Coarsest(chest), Coarsest(head), LimbWedge(ArmLength, 0.11f, 0f), LimbWedge(ArmLength, 0.11f, 0f),
            LimbWedge(LegLength, HipWidth, PelvisTop), LimbWedge(LegLength, HipWidth, PelvisTop),
        };
        root.AddComponent<Impostor>().Merge(parts, outline, OutlineShare);

        var ragdoll = root.AddComponent<RagdollController>();
        ragdoll._parts = new Transform?[] { pelvis, chest, head, armL, armR, legL, legR };
        ragdoll._limbEnds = new[] { LimbEnd(ArmLength), LimbEnd(ArmLength), LimbEnd(LegLength), LimbEnd(LegLength) };
        ragdoll._mass = 20f;
        ragdoll._headForce = 600f;
        ragdoll._rigidbodiesForceDirection = new Vector3(0f, 0.6f, -1f);

        follower.bone = chest;
        follower.ragdollController = ragdoll;
        follower.cameraDiePosition = new Vector3(0f, 4f, -7f);
        follower.cameraDieRotation = Quat.Euler(28f, 0f, 0f);
        follower.bloodPrefab = Blood();
        follower.blobPrefab = Splat(graphics);
        Follower.SetLayer(root.Transform, Follower.CrowdLayer);
        return follower;
    }

    /// <summary>
    /// The follower's controller: bools that pick a state from any state, the steering lean as a float, and clips that
    /// swing only the four limbs so every state animates the same few channels.
    /// </summary>
    public static AnimatorController Animations()
    {
        var controller = new AnimatorController("Follower");
        controller.AddParameter(DirectionParameter, AnimatorControllerParameterType.Float);
        foreach (var state in StateNames)
        {
            controller.AddParameter(state, AnimatorControllerParameterType.Bool);
            var clip = Clip(state);
            var s = controller.AddState(clip);
            controller.AddAnyStateTransition(s).AddCondition(AnimatorConditionMode.If, 0f, state).Duration = 0.12f;
        }
        return controller;
    }

    private static AnimationClip Clip(string state)
    {
        var clip = new AnimationClip(state);
        switch (state)
        {
            case "Idle":
                clip.IsLooping = true;
                Swing(clip, ArmL, AnimationProperty.EulerZ, 1.6f, -4f, -9f);
                Swing(clip, ArmR, AnimationProperty.EulerZ, 1.6f, 4f, 9f);
                Swing(clip, LegL, AnimationProperty.EulerX, 1.6f, 0f, 0f);
                Swing(clip, LegR, AnimationProperty.EulerX, 1.6f, 0f, 0f);
                break;
            case "Run":
                clip.IsLooping = true;
                Swing(clip, ArmL, AnimationProperty.EulerX, 0.5f, 45f, -45f);
                Swing(clip, ArmR, AnimationProperty.EulerX, 0.5f, -45f, 45f);
                Swing(clip, LegL, AnimationProperty.EulerX, 0.5f, -40f, 40f);
                Swing(clip, LegR, AnimationProperty.EulerX, 0.5f, 40f, -40f);
                break;
            case "Jump":
                clip.IsLooping = false;
                Turn(clip, ArmL, AnimationProperty.EulerZ, (0f, -10f), (0.35f, -150f));
                Turn(clip, ArmR, AnimationProperty.EulerZ, (0f, 10f), (0.35f, 150f));
                Turn(clip, LegL, AnimationProperty.EulerX, (0f, 0f), (0.35f, -30f));
                Turn(clip, LegR, AnimationProperty.EulerX, (0f, 0f), (0.35f, 20f));
                break;
            case "Crashed":
                clip.IsLooping = true;
                Swing(clip, ArmL, AnimationProperty.EulerZ, 0.3f, -60f, -110f);
                Swing(clip, ArmR, AnimationProperty.EulerZ, 0.3f, 110f, 60f);
                Swing(clip, LegL, AnimationProperty.EulerX, 0.3f, -25f, 25f);
                Swing(clip, LegR, AnimationProperty.EulerX, 0.3f, 25f, -25f);
                break;
            default:
                clip.IsLooping = true;
                Swing(clip, ArmL, AnimationProperty.EulerZ, 0.6f, -140f, -170f);
                Swing(clip, ArmR, AnimationProperty.EulerZ, 0.6f, 170f, 140f);
                Swing(clip, LegL, AnimationProperty.EulerX, 0.6f, 0f, -15f);
                Swing(clip, LegR, AnimationProperty.EulerX, 0.6f, -15f, 0f);
                break;
        }
        return clip;
    }

    /// <summary>
    /// A loop from <paramref name="from"/> to <paramref name="to"/> degrees and back over <paramref name="period"/> seconds,
    /// about the local x axis (<see cref="AnimationProperty.EulerX"/>) or z axis, kept as two quaternion curves: sampling
    /// them needs no trigonometry, which counts with thousands of followers.
    /// </summary>
    private static void Swing(AnimationClip clip, string path, AnimationProperty property, float period, float from, float to) =>
        Turn(clip, path, property, (0f, from), (period / 2f, to), (period, from));

    /// <summary>A turn about one local axis through the given (time, degrees) keys, as quaternion curves.</summary>
    private static void Turn(AnimationClip clip, string path, AnimationProperty property, params (float Time, float Degrees)[] keys)
    {
        var axis = new AnimationCurve();
        var w = new AnimationCurve();
        foreach (var (time, degrees) in keys)
        {
            var half = degrees * MathF.PI / 360f;
            axis.AddKey(time, MathF.Sin(half));
            w.AddKey(time, MathF.Cos(half));
        }
        clip.SetCurve(path, property == AnimationProperty.EulerX ? AnimationProperty.RotationX : AnimationProperty.RotationZ, axis);
        clip.SetCurve(path, AnimationProperty.RotationW, w);
    }

    private const int BloodDrops = 30;

    /// <summary>Blood: a short red burst where it is spawned.</summary>
    public static SceneObject Blood()
    {
        var blood = SceneObject.CreateTemplate("Blood");
        var particles = blood.AddComponent<ParticleSystem>();
        var main = particles.Main;
        main.Duration = 0.6f;
        main.Loop = false;
        main.StartLifetime = new ParticleValue(0.4f, 0.8f);
        main.StartSpeed = new ParticleValue(1.5f, 4f);
        main.StartSize = new ParticleValue(0.08f, 0.2f);
        main.StartColor = new Color(0.7f, 0.02f, 0.02f);
        main.GravityModifier = 1f;
        main.SimulationSpace = ParticleSimulationSpace.World;
        // Room for the one burst and no more: each knocked-out follower bleeds, and every burst holds this many.
        main.MaxParticles = BloodDrops;
        particles.Emission.RateOverTime = 0f;
        particles.Emission.AddBurst(0f, BloodDrops);
        particles.Shape.ShapeType = ParticleShapeType.Sphere;
        particles.Shape.Radius = 0.15f;
        particles.Material = new Material(Shader.Find("Particles/Unlit")!) { Name = "Blood", Color = new Color(0.7f, 0.02f, 0.02f) };
        return blood;
    }

    /// <summary>
    /// A splat: a small uneven blot with a few drops around it, thin across its local z axis, so it lies flat on the wall
    /// whose normal it is turned along; each copy's random roll makes every splat look different. Blot and drops are one
    /// mesh on one object: a wall keeps a splat for every follower it stopped, hundreds in a run.
    /// </summary>
    public static SceneObject Splat(GraphicsDevice graphics)
    {
        var splat = SceneObject.CreateTemplate("Splat");
        var cylinder = graphics.GetPrimitiveMesh(PrimitiveType.Cylinder);
        var blood = ContentShapes.Solid("Splat", new Color(0.6f, 0.02f, 0.03f));
        var flat = Quat.Euler(90f, 0f, 0f);
        (float X, float Y, float Size)[] drops = [(0.27f, 0.08f, 0.16f), (-0.2f, 0.2f, 0.12f), (-0.28f, -0.12f, 0.1f), (0.08f, -0.24f, 0.14f), (0.38f, -0.1f, 0.07f)];
        var pieces = new Mesh[drops.Length + 1];
        pieces[0] = Shaped(cylinder, new Vector3(0.42f, 0.01f, 0.3f), Vector3.Zero, flat);
        for (var i = 0; i < drops.Length; i++)
        {
            var (x, y, size) = drops[i];
            pieces[i + 1] = Shaped(cylinder, new Vector3(size, 0.01f, size), new Vector3(x, y, 0f), flat);
        }
        splat.AddComponent<MeshFilter>().SharedMesh = Joined("Splat", pieces);
        splat.AddComponent<MeshRenderer>().SharedMaterial = blood;
        return splat;
    }

    /// <summary>One mesh holding all of <paramref name="pieces"/>, each as it stands.</summary>
    private static Mesh Joined(string name, Mesh[] pieces)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var piece in pieces)
        {
            var first = vertices.Count;
            vertices.AddRange(piece.Vertices);
            normals.AddRange(piece.Normals);
            uv.AddRange(piece.Uv);
            foreach (var index in piece.Triangles) triangles.Add(first + index);
        }
        var mesh = new Mesh(name) { Vertices = vertices.ToArray(), Normals = normals.ToArray(), Uv = uv.ToArray() };
        mesh.Triangles = triangles.ToArray();
        return mesh;
    }

    /// <summary>A part drawn as the first of <paramref name="shapes"/> and, farther off, as each of the others in turn.</summary>
    private static Transform Part(string name, Transform parent, Vector3 localPosition, Mesh[] shapes,
        Vector3 size, Vector3 offset, Material material)
    {
        var part = SceneObject.CreateChild(name, parent);
        part.Transform.LocalPosition = localPosition;
        var mesh = Shaped(shapes[0], size, offset, Quaternion.Identity);
        var link = mesh;
        for (var i = 1; i < shapes.Length; i++)
        {
            if (i > 1) link.LodScreenHeight = FarScreenHeight;
            link = link.Lod = Shaped(shapes[i], size, offset, Quaternion.Identity);
        }
        part.AddComponent<MeshFilter>().SharedMesh = mesh;
        part.AddComponent<MeshRenderer>().SharedMaterial = material;
        return part.Transform;
    }

    /// <summary>A wedge standing in for a limb from <paramref name="above"/> over its joint down to its end.</summary>
    private static Mesh LimbWedge(float length, float thickness, float above) =>
        Shaped(PrimitiveMesh.Wedge(), new Vector3(WedgeWidth * thickness, length + above, WedgeWidth * thickness),
            new Vector3(0f, (above - length) / 2f, 0f), Quaternion.Identity);

    private static Mesh Coarsest(Transform part)
    {
        var mesh = part.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
        while (mesh.Lod != null) mesh = mesh.Lod;
        return mesh;
    }

    /// <summary>A limb hanging down from its joint; its ragdoll body reaches to <see cref="LimbEnd"/>.</summary>
    private static Transform Limb(string name, Transform parent, Vector3 joint, float length, float thickness, Material material) =>
        Part(name, parent, joint, LimbShapes, new Vector3(thickness, length / 2f, thickness), new Vector3(0f, -length / 2f, 0f), material);

    /// <summary>
    /// The head's own material: the face goes here (a texture over the sphere's u around and v up), apart from the skin
    /// of any other part.
    /// </summary>
    private static Material HeadMaterial(Material skin) => new(skin) { Name = "Follower head", MainTexture = Face() };

    /// <summary>
    /// A simple face over the head's skin colour: two dark eyes and a smile, drawn in white-on-dark so the material's
    /// colour stays the skin. The sphere's u starts and ends at its front (+z), so the face sits across u 0 and 1.
    /// </summary>
    private static Texture2D Face()
    {
        const int w = 64, h = 32;
        var pixels = new Color32[w * h];
        Array.Fill(pixels, new Color32(255, 255, 255, 255));
        var dark = new Color32(40, 30, 40, 255);
        void Dot(int u, int v) => pixels[v * w + ((u % w) + w) % w] = dark;
        foreach (var eye in new[] { -6, 3 })
            for (var du = 0; du < 3; du++)
                for (var dv = 0; dv < 5; dv++) Dot(eye + du, 17 + dv);
        for (var u = -5; u <= 5; u++)
        {
            Dot(u, 10 + u * u / 6);
            Dot(u, 11 + u * u / 6);
        }
        var face = new Texture2D(w, h) { Name = "Follower face" };
        face.SetPixels32(pixels);
        face.Apply();
        return face;
    }

    private static Vector3 LimbEnd(float length) => new(0f, -length, 0f);

    /// <summary>A copy of a mesh scaled by <paramref name="scale"/>, turned, then moved by <paramref name="offset"/>.</summary>
    private static Mesh Shaped(Mesh source, Vector3 scale, Vector3 offset, Quaternion turn)
    {
        var mesh = new Mesh(source) { Name = source.Name + " part" };
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        for (var i = 0; i < vertices.Length; i++) vertices[i] = Vector3.Transform(vertices[i] * scale, turn) + offset;
        for (var i = 0; i < normals.Length; i++) normals[i] = Vector3.Normalize(Vector3.Transform(normals[i] / scale, turn));
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.RecalculateBounds();
        return mesh;
    }
}
