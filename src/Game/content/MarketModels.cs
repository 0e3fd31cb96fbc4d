/*
 * Builds the market's merchants and the player entirely in code. Merchant and Player each call
 * Body for a tree of named joints, add the torso and headgear, then attach one Animator to the
 * root and a second to the child called Body. RootController and ModelController make the clips
 * from keyframes, and Hands adds the anchors at the arm ends. Clips reach the joints by path, so
 * the names given in Body, the path constants and the curves must agree, and Body has to run
 * before anything looks a joint up. No mutable state is kept here: each call makes fresh objects,
 * meshes and controllers.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The market's people built from primitive shapes like the follower: a body of pelvis, chest, head and four limbs, each
/// part one object with its own pre-sized mesh, animated by a model controller with one clip per gesture and a root
/// controller whose trade clip leans the whole body. Merchants carry three bodies and two outfits per market level.
/// </summary>
public static class MarketModels
{
    /// <summary>
    /// These names serve both as clip names and as keys of the dictionary ModelController returns.
    /// Trade is the exception: it belongs to the root controller and is fetched with FindState, so
    /// clips[Trade] would throw.
    /// </summary>
    public const string Walk = "Walk";
    public const string Idle = "Idle";
    public const string Trade = "Trade";
    public const string Exchange = "Exchange";
    public const string Take = "Take";
    public const string TakeSelf = "TakeSelf";
    public const string Happy = "Happy";
    public const string Sad = "Sad";
    public const string SadWalk = "SadWalk";

    /// <summary>
    /// Paths are relative to the Body transform, where the model's Animator sits, and are used both
    /// for Find and for binding curves. Renaming or reparenting a joint in Body means changing them
    /// too.
    /// </summary>
    private const string ArmL = "Pelvis/Chest/ArmL";
    private const string ArmR = "Pelvis/Chest/ArmR";
    private const string LegL = "Pelvis/LegL";
    private const string LegR = "Pelvis/LegR";
    private const string Chest = "Pelvis/Chest";
    private const string Head = "Pelvis/Chest/Head";
    /// <summary>
    /// Shared by Limb, which sizes the arm mesh, and Hands, which puts the anchors at its lower
    /// end, so the two stay together when the length changes.
    /// </summary>
    private const float ArmLength = 0.44f;
    /// <summary>
    /// Equals the pelvis height of 0.55 set in Body. The leg joints sit at the pelvis origin, so
    /// the legs reach down to y = 0, and changing one value without the other sinks or lifts the
    /// feet.
    /// </summary>
    private const float LegLength = 0.55f;

    private static readonly Color Skin = new(0.93f, 0.74f, 0.58f);

    /// <summary>The outfits of each market level: a name, a colour and a shape on the head.</summary>
    private static readonly (string Name, Color Colour, PrimitiveType Shape, Vector3 Size)[][] Outfits =
    {
        new[] { ("Cap", new Color(0.55f, 0.35f, 0.2f), PrimitiveType.Cylinder, new Vector3(0.32f, 0.05f, 0.32f)),
            ("Bandana", new Color(0.85f, 0.2f, 0.2f), PrimitiveType.Sphere, new Vector3(0.33f, 0.16f, 0.33f)) },
        new[] { ("Hat", new Color(0.2f, 0.35f, 0.8f), PrimitiveType.Cylinder, new Vector3(0.5f, 0.04f, 0.5f)),
            ("Turban", new Color(0.95f, 0.95f, 0.9f), PrimitiveType.Sphere, new Vector3(0.38f, 0.26f, 0.38f)) },
        new[] { ("Crown", new Color(1f, 0.8f, 0.15f), PrimitiveType.Cylinder, new Vector3(0.3f, 0.12f, 0.3f)),
            ("Fez", new Color(0.6f, 0.15f, 0.55f), PrimitiveType.Cylinder, new Vector3(0.24f, 0.14f, 0.24f)) },
    };

    /// <summary>The trading merchant template.</summary>
    public static Mercant Merchant(GraphicsDevice graphics, string name = "Mercant")
    {
        var root = SceneObject.CreateTemplate(name);
        var body = Body(graphics, root.Transform, new Color(0.3f, 0.25f, 0.2f));
        var chest = body.Find(Chest)!;
        var mercant = root.AddComponent<Mercant>();
        var torsos = new (string Name, Color Colour, Vector3 Size)[]
        {
            ("TorsoWide", new Color(0.75f, 0.45f, 0.15f), new Vector3(0.5f, 0.38f, 0.3f)),
            ("TorsoSlim", new Color(0.25f, 0.6f, 0.35f), new Vector3(0.36f, 0.42f, 0.22f)),
            ("TorsoRound", new Color(0.6f, 0.2f, 0.3f), new Vector3(0.48f, 0.44f, 0.4f)),
        };
        // The torsos occupy the same place on the chest and go into models in array order, so an
        // index there selects the same entry as here.
        foreach (var (torso, colour, size) in torsos)
        {
            // The shape is picked by comparing the name, so renaming TorsoRound would turn it into
            // a cube. The 0.19 offset raises the mesh above the chest joint without moving the
            // pivot.
            var part = Part(graphics, torso, chest, Vector3.Zero, torso == "TorsoRound" ? PrimitiveType.Sphere : PrimitiveType.Cube, size,
                new Vector3(0f, 0.19f, 0f), ContentShapes.Solid("Merchant " + torso, colour));
            mercant.models.Add(part.SceneObject);
        }
        var head = body.Find(Head)!;
        // One group is added per row of Outfits, even in order, so the index of a group equals its
        // market level and the index inside it equals the outfit's column.
        for (var level = 0; level < Outfits.Length; level++)
        {
            var group = new Mercant.MercantGroup();
            foreach (var (outfit, colour, shape, size) in Outfits[level])
            {
                // The headgear hangs from the head joint, so it follows the head and whatever
                // turns the chest. Its 0.3 height is twice the 0.15 offset of the head mesh's
                // centre.
                var part = Part(graphics, outfit, head, new Vector3(0f, 0.3f, 0f), shape, size, Vector3.Zero, ContentShapes.Solid("Outfit " + outfit, colour));
                // Headgear starts hidden because the outfits of all levels share one spot on the
                // head and would otherwise show together.
                part.SceneObject.SetActive(false);
                group.mercants.Add(part.SceneObject);
            }
            mercant.mercantGropus.Add(group);
        }

        // Two animators split the figure: the root's turns Body as a whole, while the model's
        // binds only to Pelvis and the joints below it. Their curves never write the same
        // transform, so a lean can be combined with a gesture.
        mercant.animator = root.AddComponent<Animator>();
        mercant.animator.Controller = RootController();
        mercant.ModelAnimator = body.SceneObject.AddComponent<Animator>();
        mercant.ModelAnimator.Controller = ModelController(out var clips);
        // The controller must be assigned before this lookup, and the null-forgiving operator
        // relies on RootController adding a state named Trade.
        mercant.tradeAnimation = mercant.animator.Controller.FindState(Trade)!.Clip;
        mercant.walkAnimation = clips[Walk];
        mercant.idleAnimation = clips[Idle];
        mercant.exchangeAnimation = clips[Exchange];
        mercant.takeAnimation = clips[Take];
        mercant.takeSelfAnimation = clips[TakeSelf];
        mercant.happyAnimation = clips[Happy];
        mercant.sadAnimation = clips[Sad];
        mercant.sadWalkAnimation = clips[SadWalk];
        var (hand, small) = Hands(body);
        mercant.handTr = hand;
        mercant.recieverTr = SceneObject.CreateChild("Reciever", hand).Transform;
        mercant.smallItemTr = small;
        // Being a child of the chest, this anchor follows the chest's bends, for example in the
        // sad clip. The big item's anchor hangs from Body instead, so it follows the trade lean
        // but not the hop of the pelvis or the bending of the chest.
        mercant.itemTr = ContentShapes.Empty("Item", chest, new Vector3(0f, 0.2f, 0.35f)).Transform;
        mercant.bigItemTr = ContentShapes.Empty("BigItem", body, new Vector3(0f, 0.5f, 0.5f)).Transform;
        return mercant;
    }

    /// <summary>The player's character, in the player's colours, with the same clips but the merchant-only ones.</summary>
    public static Player Player(GraphicsDevice graphics, Transform parent)
    {
        // The player is created straight under the given parent, whereas a merchant is made as a
        // template.
        var root = SceneObject.CreateChild("Player", parent);
        var body = Body(graphics, root.Transform, new Color(0.15f, 0.17f, 0.3f));
        Part(graphics, "Torso", body.Find(Chest)!, Vector3.Zero, PrimitiveType.Cube, new Vector3(0.42f, 0.4f, 0.25f), new Vector3(0f, 0.19f, 0f),
            ContentShapes.Solid("Player shirt", new Color(0.2f, 0.45f, 0.95f)));
        var player = root.AddComponent<Player>();
        player.animator = root.AddComponent<Animator>();
        player.animator.Controller = RootController();
        player.modelAnimator = body.SceneObject.AddComponent<Animator>();
        // The controller is the full one, so it also holds the walking, happy and sad states,
        // although no clip fields are set for them here.
        player.modelAnimator.Controller = ModelController(out var clips);
        player.model = body.SceneObject;
        player.idleAnimation = clips[Idle];
        player.tradeAnimation = player.animator.Controller.FindState(Trade)!.Clip;
        player.exchangeAnimation = clips[Exchange];
        player.takeAnimation = clips[Take];
        player.takeSelfAnimation = clips[TakeSelf];
        var (hand, small) = Hands(body);
        player.handTr = hand;
        player.recieveTr = SceneObject.CreateChild("Recieve", hand).Transform;
        player.smallItemTr = small;
        player.itemTr = ContentShapes.Empty("Item", body.Find(Chest)!, new Vector3(0f, 0.2f, 0.35f)).Transform;
        return player;
    }

    /// <summary>The item a trade moves: a crate when big, a small parcel otherwise.</summary>
    public static SceneObject Item(GraphicsDevice graphics, string name, Transform parent, Color colour, float size) =>
        ContentShapes.Shape(graphics, PrimitiveType.Cube, name, parent, ContentShapes.Solid(name, colour), Vector3.Zero, new Vector3(size));

    /// <summary>
    /// Builds the joints from the pelvis outward, since each child needs its parent to exist.
    /// Heights add up: pelvis 0.55, chest 0.70, shoulders 1.06, head joint 1.12. The chest itself
    /// has no mesh; the callers supply the torso.
    /// </summary>
    private static Transform Body(GraphicsDevice graphics, Transform root, Color trousers)
    {
        var body = SceneObject.CreateChild("Body", root).Transform;
        var legs = ContentShapes.Solid("Trousers", trousers);
        var skin = ContentShapes.Solid("Skin", Skin);
        var sleeves = ContentShapes.Solid("Sleeves", new Color(0.85f, 0.8f, 0.7f));
        var pelvis = Part(graphics, "Pelvis", body, new Vector3(0f, 0.55f, 0f), PrimitiveType.Cube, new Vector3(0.36f, 0.2f, 0.22f),
            new Vector3(0f, 0.05f, 0f), legs);
        var chest = SceneObject.CreateChild("Chest", pelvis).Transform;
        chest.LocalPosition = new Vector3(0f, 0.15f, 0f);
        Part(graphics, "Head", chest, new Vector3(0f, 0.42f, 0f), PrimitiveType.Sphere, new Vector3(0.3f), new Vector3(0f, 0.15f, 0f), skin);
        Limb(graphics, "ArmL", chest, new Vector3(-0.29f, 0.36f, 0f), ArmLength, 0.11f, sleeves);
        Limb(graphics, "ArmR", chest, new Vector3(0.29f, 0.36f, 0f), ArmLength, 0.11f, sleeves);
        Limb(graphics, "LegL", pelvis, new Vector3(-0.1f, 0f, 0f), LegLength, 0.14f, legs);
        Limb(graphics, "LegR", pelvis, new Vector3(0.1f, 0f, 0f), LegLength, 0.14f, legs);
        return body;
    }

    /// <summary>
    /// The anchors are children of the arms, so whatever is attached swings with the gesture. The
    /// main hand is the right arm and the small-item hand the left, each at the arm's end and 0.05
    /// forward.
    /// </summary>
    private static (Transform Hand, Transform Small) Hands(Transform body)
    {
        var hand = ContentShapes.Empty("Hand", body.Find(ArmR)!, new Vector3(0f, -ArmLength, 0.05f)).Transform;
        var small = ContentShapes.Empty("SmallHand", body.Find(ArmL)!, new Vector3(0f, -ArmLength, 0.05f)).Transform;
        return (hand, small);
    }

    /// <summary>The root's controller: standing still, and the trade clip that leans the body forward and back.</summary>
    private static AnimatorController RootController()
    {
        var controller = new AnimatorController("Trader");
        // Stand has no curves, so nothing in it moves the body.
        controller.AddState(new AnimationClip("Stand"));
        var trade = new AnimationClip(Trade);
        // A positive turn about X tips the top of the body towards +Z. It reaches 14 degrees at
        // 0.3 s, holds until 0.7 s and is upright again at 1 s.
        Turn(trade, "Body", AnimationProperty.EulerX, (0f, 0f), (0.3f, 14f), (0.7f, 14f), (1f, 0f));
        controller.AddState(trade);
        return controller;
    }

    /// <summary>The model's controller, idle first, with every gesture's clip.</summary>
    private static AnimatorController ModelController(out Dictionary<string, AnimationClip> clips)
    {
        // Each swing gives two extremes, and Looping travels between them and back. In the walks
        // each arm opposes the leg on its own side: when ArmL is at 35 degrees, LegL is at -30.
        clips = new Dictionary<string, AnimationClip>
        {
            [Idle] = Looping(Idle, 1.6f, (ArmL, AnimationProperty.EulerZ, -4f, -9f), (ArmR, AnimationProperty.EulerZ, 4f, 9f)),
            [Walk] = Looping(Walk, 0.6f, (ArmL, AnimationProperty.EulerX, 35f, -35f), (ArmR, AnimationProperty.EulerX, -35f, 35f),
                (LegL, AnimationProperty.EulerX, -30f, 30f), (LegR, AnimationProperty.EulerX, 30f, -30f)),
            [SadWalk] = Looping(SadWalk, 0.9f, (Chest, AnimationProperty.EulerX, 18f, 22f), (LegL, AnimationProperty.EulerX, -18f, 18f),
                (LegR, AnimationProperty.EulerX, 18f, -18f), (ArmL, AnimationProperty.EulerX, 8f, -8f), (ArmR, AnimationProperty.EulerX, -8f, 8f)),
        };
        // The arms hang along -Y, so a negative turn about X lifts them towards +Z, the side where
        // the item anchors sit. At -85 degrees the right arm is almost level.
        var exchange = new AnimationClip(Exchange);
        Turn(exchange, ArmR, AnimationProperty.EulerX, (0f, 0f), (0.4f, -85f), (0.8f, -85f), (1.2f, 0f));
        Turn(exchange, ArmL, AnimationProperty.EulerX, (0f, 0f), (0.4f, -40f), (1.2f, 0f));
        clips[Exchange] = exchange;
        var take = new AnimationClip(Take);
        // This clip ends with the arms at -20 degrees rather than hanging straight, while the
        // chest returns to 0.
        Turn(take, ArmR, AnimationProperty.EulerX, (0f, 0f), (0.5f, -90f), (1.2f, -90f), (2f, -20f));
        Turn(take, ArmL, AnimationProperty.EulerX, (0f, 0f), (0.5f, -90f), (1.2f, -90f), (2f, -20f));
        Turn(take, Chest, AnimationProperty.EulerX, (0f, 0f), (0.5f, 12f), (2f, 0f));
        clips[Take] = take;
        var takeSelf = new AnimationClip(TakeSelf);
        Turn(takeSelf, ArmL, AnimationProperty.EulerX, (0f, 0f), (0.4f, -120f), (1f, 0f));
        clips[TakeSelf] = takeSelf;
        var happy = new AnimationClip(Happy);
        // About Z the arms need opposite signs to mirror each other: negative moves the left arm
        // outward and positive the right, and 160 degrees brings them nearly overhead.
        Turn(happy, ArmL, AnimationProperty.EulerZ, (0f, 0f), (0.3f, -160f), (0.75f, -140f), (1.2f, -160f), (1.5f, 0f));
        Turn(happy, ArmR, AnimationProperty.EulerZ, (0f, 0f), (0.3f, 160f), (0.75f, 140f), (1.2f, 160f), (1.5f, 0f));
        // Position keys are absolute local values, not offsets, so the resting 0.55 must match the
        // pelvis height in Body. The two hops peak 0.3 higher, at 0.35 s and 1.05 s.
        happy.SetCurve("Pelvis", AnimationProperty.PositionY, Curve((0f, 0.55f), (0.35f, 0.85f), (0.7f, 0.55f), (1.05f, 0.85f), (1.5f, 0.55f)));
        clips[Happy] = happy;
        var sad = new AnimationClip(Sad);
        // The chest stays bent at 25 degrees to the end, so the clip finishes in the drooped pose
        // instead of returning to rest.
        Turn(sad, Chest, AnimationProperty.EulerX, (0f, 0f), (0.6f, 25f), (1.5f, 25f));
        Turn(sad, ArmL, AnimationProperty.EulerZ, (0f, 0f), (1.5f, 4f));
        Turn(sad, ArmR, AnimationProperty.EulerZ, (0f, 0f), (1.5f, -4f));
        clips[Sad] = sad;

        var controller = new AnimatorController("Market person");
        // States are added in the dictionary's enumeration order, which follows insertion while
        // nothing is removed, so Idle has to remain the first entry.
        foreach (var clip in clips.Values) controller.AddState(clip);
        return controller;
    }

    /// <summary>
    /// The first and last keys are equal, so the loop closes without a jump. Idle's left arm, for
    /// instance, is at -4 degrees at 0 s, -9 at 0.8 s and -4 again at 1.6 s.
    /// </summary>
    private static AnimationClip Looping(string name, float period, params (string Path, AnimationProperty Axis, float From, float To)[] swings)
    {
        var clip = new AnimationClip(name) { IsLooping = true };
        foreach (var (path, axis, from, to) in swings) Turn(clip, path, axis, (0f, from), (period / 2f, to), (period, from));
        return clip;
    }

    /// <summary>A turn about one local axis through (time, degrees) keys, kept as quaternion curves.</summary>
    private static void Turn(AnimationClip clip, string path, AnimationProperty axis, params (float Time, float Degrees)[] keys)
    {
        var part = new AnimationCurve();
        var w = new AnimationCurve();
        foreach (var (time, degrees) in keys)
        {
            // A quaternion holds the sine and cosine of half the angle, hence 360 rather than 180.
            // For -90 degrees, half is -π/4, giving about -0.707 for the axis part and 0.707 for
            // W.
            var half = degrees * MathF.PI / 360f;
            part.AddKey(time, MathF.Sin(half));
            w.AddKey(time, MathF.Cos(half));
        }
        // Any axis other than EulerX is written as a Z rotation, and callers pass only EulerX or
        // EulerZ. Since both axes share the W curve, a clip may turn a given path about one axis
        // only.
        clip.SetCurve(path, axis == AnimationProperty.EulerX ? AnimationProperty.RotationX : AnimationProperty.RotationZ, part);
        clip.SetCurve(path, AnimationProperty.RotationW, w);
    }

    private static AnimationCurve Curve(params (float Time, float Value)[] keys)
    {
        var curve = new AnimationCurve();
        foreach (var (time, value) in keys) curve.AddKey(time, value);
        return curve;
    }

    /// <summary>
    /// The local position sets the pivot, while size and offset are baked into the mesh. The
    /// transform's scale is left alone so that children are not distorted: the chest and legs hang
    /// from the pelvis, whose size is uneven.
    /// </summary>
    private static Transform Part(GraphicsDevice graphics, string name, Transform parent, Vector3 localPosition, PrimitiveType type,
        Vector3 size, Vector3 offset, Material material)
    {
        var part = SceneObject.CreateChild(name, parent);
        part.Transform.LocalPosition = localPosition;
        part.AddComponent<MeshFilter>().SharedMesh = Shaped(graphics, type, size, offset);
        part.AddComponent<MeshRenderer>().SharedMaterial = material;
        return part.Transform;
    }

    /// <summary>
    /// Shifting the mesh down by half its length puts the pivot at the shoulder or hip. For an arm
    /// of 0.44 the Y scale is 0.22 and the offset -0.22, so a capsule primitive two units tall
    /// spans 0 to -0.44.
    /// </summary>
    private static void Limb(GraphicsDevice graphics, string name, Transform parent, Vector3 joint, float length, float thickness, Material material) =>
        Part(graphics, name, parent, joint, PrimitiveType.Capsule, new Vector3(thickness, length / 2f, thickness), new Vector3(0f, -length / 2f, 0f),
            material);

    /// <summary>A copy of a primitive mesh scaled by <paramref name="scale"/> and moved by <paramref name="offset"/>.</summary>
    private static Mesh Shaped(GraphicsDevice graphics, PrimitiveType type, Vector3 scale, Vector3 offset)
    {
        // The primitive is copied first because its vertices are about to be changed, and other
        // parts are built from the same primitive.
        var mesh = new Mesh(graphics.GetPrimitiveMesh(type)) { Name = type + " part" };
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        for (var i = 0; i < vertices.Length; i++) vertices[i] = vertices[i] * scale + offset;
        // Normals are divided by the scale, not multiplied, to stay perpendicular to a stretched
        // surface, so no scale component may be zero. With the hat's (0.5, 0.04, 0.5), a normal of
        // (0.707, 0.707, 0) becomes about (0.08, 1, 0), nearly straight up as suits a flat disc.
        for (var i = 0; i < normals.Length; i++) normals[i] = Vector3.Normalize(normals[i] / scale);
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        // Must follow the assignment of the new vertices, since the bounds copied from the
        // primitive no longer fit the reshaped mesh.
        mesh.RecalculateBounds();
        return mesh;
    }
}
