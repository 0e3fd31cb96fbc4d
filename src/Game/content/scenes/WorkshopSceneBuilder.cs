/*
 * Puts together the whole workshop scene from code in one call to Build. Build makes the camera,
 * light and floor, then runs one method per station; those with something to control return their
 * components, and Screen binds these to buttons. A single WorkshopPointer is made before the
 * stations, because the rig, ping-pong and helper methods register what it can drag or click on
 * it. Stations and camera views are both placed from the same position constants, so they move
 * together. The static fields are constants or read-only, so nothing is carried from one build to
 * the next here.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The developers' workshop: a room of labelled stations for trying the rig, animation, physics and scene tools. A
/// skinned rig copies a hidden animated rig; a bone chain has handles on the screen; two props play clip pairs by index;
/// a ball knocks down a tower that can be put back, beside a spinner, a hopper, a ping-pong platform and a fountain; a
/// row of scene helpers stands at the back. The screen has the stations' buttons, views and the way back.
/// </summary>
public static class WorkshopSceneBuilder
{
    public const int BuildIndex = 4;
    public const string Name = "Workshop";

    /// <summary>
    /// Station origins in world space at floor level. Columns stand 2.7 apart and rows at z = 0, 5
    /// and 10, with the cameras on the low z side. Moving one shifts its objects, label and view
    /// together, but the floor is sized separately and has to go on covering them.
    /// </summary>
    public static readonly Vector3 RigStation = new(-2.7f, 0f, 0f);
    public static readonly Vector3 ClipStation = new(0f, 0f, 0f);
    public static readonly Vector3 ChainStation = new(2.7f, 0f, 0f);
    public static readonly Vector3 TowerStation = new(-2.7f, 0f, 5f);
    public static readonly Vector3 PingPongStation = new(0f, 0f, 5f);
    public static readonly Vector3 FountainStation = new(2.7f, 0f, 5f);
    public static readonly Vector3 HelperRow = new(0f, 0f, 10f);

    private static readonly Color Wood = new(0.55f, 0.4f, 0.26f);
    /// <summary>
    /// Label looks its shared root up by this name, so another scene object with the same name
    /// could be taken for it.
    /// </summary>
    private const string LabelsName = "Station Labels";

    /// <summary>
    /// Fills the host's scene and returns null in all cases, leaving the caller no follow-up
    /// action. The order matters: pointer before stations, stations before Screen, because the
    /// later steps take the earlier objects as arguments.
    /// </summary>
    public static Action? Build(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        // Later steps use static calls that are given no host, such as Shader.Find,
        // PrimitiveModule.Create and RenderSettings.Skybox, so the host is made current before
        // anything is built.
        host.MakeCurrent();
        var g = host.Graphics;
        new SceneObject("CoroutineActions", host.Scene).AddComponent<CoroutineActions>();
        var cameraObject = new SceneObject("Main Camera", host.Scene) { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClipPlane = 200f;
        camera.ClearFlags = CameraClearFlags.Skybox;
        camera.BackgroundColor = new Color(0.35f, 0.45f, 0.6f);
        var sun = new SceneObject("Directional Light", host.Scene);
        sun.Transform.Rotation = Quat.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 1f;
        new SceneObject("EventSystem", host.Scene).AddComponent<EventSystem>();

        // The centre lies 0.1 below zero and the slab is 0.2 thick, so its top is exactly y = 0,
        // the level the stations stand on. It covers x from -6 to 6 and z from -3.5 to 13.5.
        var floor = Root(host, "Floor", new Vector3(0f, -0.1f, 5f));
        floor.Transform.LocalScale = new Vector3(12f, 0.2f, 17f);
        floor.AddComponent<MeshFilter>().SharedMesh = g.GetPrimitiveMesh(PrimitiveType.Cube);
        floor.AddComponent<MeshRenderer>().SharedMaterial = ContentShapes.Solid("Workshop Floor", new Color(0.36f, 0.37f, 0.4f));
        ContentShapes.Box(floor, Vector3.Zero, Vector3.One, isTrigger: false);

        var canvas = SideSceneUI.Canvas(host, "WorkshopCanvas");
        var pointer = new SceneObject("WorkshopPointer", host.Scene).AddComponent<WorkshopPointer>();
        var rig = RigStationBuild(host, pointer);
        var chainHandle = BonePointTemplate();
        ChainStationBuild(host, canvas.Transform, chainHandle);
        var (clipProp, stateProp) = ClipStationBuild(host);
        var (ball, tower) = TowerStationBuild(host);
        var pingPong = PingPongStationBuild(host, pointer);
        var fountain = FountainStationBuild(host);
        HelperRowBuild(host, pointer);

        var tour = new SceneObject("WorkshopTour", host.Scene).AddComponent<WorkshopTour>();
        tour.cameraTr = cameraObject.Transform;
        tour.views = Views();
        // Comes after the camera and the views are assigned. The caption does not exist yet at
        // this point; Screen creates it with the text WORKSHOP, which is also the name of the
        // first view.
        tour.Snap();
        Screen(host, canvas, tour, rig, clipProp, stateProp, ball, tower, pingPong, fountain);
        // Activated last, when the buttons, caption and shot frames are in place and wired to
        // their targets.
        canvas.SetActive(true);
        return null;
    }

    /// <summary>
    /// Lists the camera stops in the order of the list: the wide view first, then six stations,
    /// then three stretches of the helper row. The first entry's name has to agree with the
    /// caption's starting text in Screen.
    /// </summary>
    private static List<WorkshopTour.View> Views()
    {
        var views = new List<WorkshopTour.View> { new() { name = "WORKSHOP", position = new Vector3(0f, 10.5f, -10.5f), lookAt = new Vector3(0f, 0f, 4.2f) } };
        // Places the camera 2.3 up and 3.4 in front of a station, looking at a point 0.8 up and
        // 0.6 behind its origin. For the rig at (-2.7, 0, 0) that is a camera at (-2.7, 2.3, -3.4)
        // aimed at (-2.7, 0.8, 0.6), a downward tilt of about 21 degrees.
        void Near(string name, Vector3 at) =>
            views.Add(new WorkshopTour.View { name = name, position = at + new Vector3(0f, 2.3f, -3.4f), lookAt = at + new Vector3(0f, 0.8f, 0.6f) });
        Near("RIG: QAnimator, IKTest", RigStation);
        Near("CLIPS: clip player and controller", ClipStation);
        Near("BONE CHAIN: drag the handles", ChainStation);
        Near("TOWER: PhysicsDemo, RigidbodyReuse", TowerStation);
        Near("PING-PONG: click the pad", PingPongStation);
        Near("FOUNTAIN: live particles", FountainStation);
        // The helpers stand closer together than the stations: three views from further back take them in.
        void Helpers(string name, float x) => views.Add(new WorkshopTour.View
        {
            name = name, position = HelperRow + new Vector3(x, 4.2f, -5.2f), lookAt = HelperRow + new Vector3(x, 0.4f, 0.2f),
        });
        // The x values are midpoints of neighbouring helpers: -2.7 for those from -4 to -1.4, 0.6
        // for -0.1 and 1.3, and about 3.4 for 2.7 and 4. Moving a helper along the row means
        // checking these too.
        Helpers("HELPERS: anchor, rotation, centre", -2.7f);
        Helpers("HELPERS: box collider, names", 0.6f);
        Helpers("HELPERS: handle, timed shape, grey shot", 3.4f);
        return views;
    }

    /// <summary>
    /// A station's name standing over it in the world, tilted towards the cameras above. The labels share one root, so the
    /// developer panel lists the stations without a label between each two.
    /// </summary>
    private static void Label(GameHost host, string text, Vector3 at, float size = 0.22f)
    {
        // The first label creates the shared root and later ones find it again. The root stays at
        // the origin, and labels are placed by world position, so callers pass world coordinates
        // and not station offsets.
        var labels = host.Scene.FindObject(LabelsName) ?? new SceneObject(LabelsName, host.Scene);
        var label = SceneObject.CreateChild(text + " Label", labels.Transform);
        label.Transform.SetPositionAndRotation(at, Quat.Euler(30f, 0f, 0f));
        var mesh = label.AddComponent<TextMesh>();
        mesh.Text = text;
        mesh.CharacterSize = size;
        mesh.Color = new Color(1f, 0.95f, 0.75f);
        mesh.OutlineColor = new Color(0.05f, 0.05f, 0.1f, 0.9f);
    }

    /// <summary>
    /// Makes a top-level object in the host's scene at a world position. Children added to it
    /// afterwards use offsets local to the station.
    /// </summary>
    private static SceneObject Root(GameHost host, string name, Vector3 at)
    {
        var root = new SceneObject(name, host.Scene);
        root.Transform.Position = at;
        return root;
    }

    /// <summary>
    /// Builds two skeletons with the same builder: a hidden one that the Animator and IK move, and
    /// a visible one with the skin. QAnimator links the two, and the returned WorkshopRig gives the
    /// buttons their actions. The lantern, jacket and loose arm all attach to the visible skeleton.
    /// </summary>
    private static WorkshopRig RigStationBuild(GameHost host, WorkshopPointer pointer)
    {
        var g = host.Graphics;
        var station = Root(host, "Rig Station", RigStation);
        Label(host, "QAnimator rig", RigStation + new Vector3(0f, 2.3f, 0.4f));

        var hidden = SceneObject.CreateChild("Hidden Rig", station.Transform);
        var hiddenBones = WorkshopRigBuilder.Build(hidden.Transform);
        WorkshopRigBuilder.Boxes(g, hiddenBones, new Material(Shader.Find("Unlit/Color")!) { Name = "Ghost", Color = new Color(0.55f, 0.9f, 1f) });
        // Has to follow Boxes, since it finds the renderers that Boxes made. Just the drawing is
        // switched off; the bones stay active, so the Animator can still pose them.
        foreach (var box in hidden.GetComponentsInChildren<MeshRenderer>(true)) box.Enabled = false;
        var animator = hidden.AddComponent<Animator>();
        animator.Controller = WorkshopRigBuilder.Controller();
        // The path must match the bone names and nesting made by WorkshopRigBuilder.Build; the
        // same holds for the hand and arm paths below.
        animator.LookAtBone = hidden.Transform.Find("Pelvis/Spine/Head");
        // Registers the bone for the same goal that IKTest drives below. If one is changed to
        // another limb, the other has to follow.
        animator.SetIKBone(AvatarIKGoal.LeftHand, hidden.Transform.Find("Pelvis/Spine/ArmL/ForearmL/HandL"));
        hidden.AddComponent<QRemover>();

        var lookTarget = ContentShapes.Shape(g, PrimitiveType.Sphere, "Look Target", station.Transform,
            ContentShapes.Solid("Look Target", new Color(1f, 0.85f, 0.1f)), new Vector3(1.1f, 1.7f, -0.9f), new Vector3(0.22f));
        lookTarget.AddComponent<SphereCollider>();
        var handGoal = ContentShapes.Shape(g, PrimitiveType.Cube, "Hand Goal", station.Transform,
            ContentShapes.Solid("Hand Goal", new Color(0.95f, 0.35f, 0.6f)), new Vector3(-0.6f, 1.2f, -0.45f), new Vector3(0.14f));
        handGoal.AddComponent<BoxCollider>();
        // Dragging these two moves the targets of the IK: the sphere steers the look, the cube
        // steers the left hand. Both have a collider of their own.
        pointer.draggables.Add(lookTarget.Transform);
        pointer.draggables.Add(handGoal.Transform);
        var ik = hidden.AddComponent<IKTest>();
        ik.animator = animator;
        ik.isSetLookAtWeight = true;
        ik.isSetLookRotation = true;
        ik.lookAtTarget = lookTarget.Transform;
        ik.isSetIKPositionWeight = true;
        ik.goal = AvatarIKGoal.LeftHand;
        ik.goalValue = 1f;
        ik.goalTarget = handGoal.Transform;

        var visible = SceneObject.CreateChild("Visible Rig", station.Transform);
        var visibleBones = WorkshopRigBuilder.Build(visible.Transform);
        var body = SceneObject.CreateChild("Body Mesh", visible.Transform);
        WorkshopRigBuilder.Skin(g, body, visibleBones, ContentShapes.Solid("Rig Skin", new Color(0.9f, 0.55f, 0.35f)));
        visible.AddComponent<QRemover>();
        var checker = visible.AddComponent<CharacterChecker>();
        // Both lists come from the same builder, so equal indexes mean the same bone on the hidden
        // and the visible rig.
        checker.from = hiddenBones.ToList();
        checker.to = visibleBones.ToList();
        checker.root = visible.Transform;
        var skeleton = visible.AddComponent<SkeletonDraw>();
        skeleton.InitBoneNames1();

        var arm = visible.Transform.Find("Pelvis/Spine/ArmR")!;
        var armBody = arm.SceneObject.AddComponent<Rigidbody>();
        // Starts kinematic, so physics does not move the arm while the rig is posing it.
        // WorkshopRig receives this body and the arm's transforms for the release and catch
        // buttons.
        armBody.IsKinematic = true;
        armBody.Mass = 2f;
        // The box reaches from y = 0 down to -0.66 in the arm's own space, so it hangs from the
        // shoulder joint and is not centred on it.
        ContentShapes.Box(arm.SceneObject, new Vector3(0f, -0.33f, 0f), new Vector3(0.12f, 0.66f, 0.12f), isTrigger: false);

        var lantern = ContentShapes.Shape(g, PrimitiveType.Cylinder, "Lantern", station.Transform, ContentShapes.Solid("Lantern", new Color(1f, 0.75f, 0.3f)),
            new Vector3(-0.3f, 0.5f, 0f), new Vector3(0.12f, 0.09f, 0.12f));
        var hook = SceneObject.CreateChild("Hook", lantern.Transform);
        // The offset is in the lantern's scaled space: 1.1 times the height scale 0.09 puts the
        // hook about 0.1 above the lantern's centre. Changing the lantern's height scale moves the
        // hook as well.
        hook.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        var constraint = visible.Transform.Find("Pelvis/Spine/ArmL/ForearmL/HandL")!.SceneObject.AddComponent<EasyConstrait>();
        constraint.mainObjectTr = lantern.Transform;
        constraint.insideObjectTr = hook.Transform;
        constraint.posOffset = new Vector3(0f, -0.1f, 0f);

        // Needs the body's skinned renderer, so it must come after Skin has put one on the body
        // mesh.
        Jacket(g, station.Transform, body.GetComponent<SkinnedMeshRenderer>()!);

        var copier = station.AddComponent<QAnimator>();
        copier.invisibleRoot = hidden.Transform;
        copier.visibleRoot = visible.Transform;
        // Called once both skeletons are complete and both roots are assigned. Bones added to
        // either rig after this line would come too late for it.
        copier.Init();
        var control = station.AddComponent<WorkshopRig>();
        control.qAnimator = copier;
        control.armBody = armBody;
        control.armBones = arm.SceneObject.GetComponentsInChildren<Transform>(true).ToList();
        return control;
    }

    /// <summary>
    /// A jacket made on a skeleton of its own and moved onto the visible rig by bone paths: the mapping is built now, in
    /// edit mode, the root bone repaired, and the jacket takes the rig's bones when the game plays.
    /// </summary>
    private static void Jacket(GraphicsDevice g, Transform station, SkinnedMeshRenderer donor)
    {
        var skeleton = SceneObject.CreateChild("Jacket Skeleton", station);
        // Uses the same builder as the rig, so the bone paths under this skeleton are the same as
        // those under the visible rig, which is what lets the jacket be matched by path.
        var bones = WorkshopRigBuilder.Build(skeleton.Transform);
        var jacket = SceneObject.CreateChild("Jacket", station);
        var skin = WorkshopRigBuilder.Skin(g, jacket, bones, ContentShapes.Solid("Jacket", new Color(0.2f, 0.45f, 0.35f)), 1.12f,
            WorkshopRigBuilder.JacketBones);
        var addon = jacket.AddComponent<SkinnedMeshAddon>();
        addon.currentMeshRenderer = skin;
        addon.donorMeshRenderer = donor;
        // Both renderers must be assigned before this call, and the root bone step comes after it,
        // on the mapping made here.
        addon.Editor_InitWithoutRootBoneChange();
        addon.RB1();
    }

    /// <summary>The handle the bone chain's screen shows for each bone: a round-ish button the pointer selects and drags.</summary>
    private static SceneObject BonePointTemplate()
    {
        // Created with no scene, so the template itself does not show up in the workshop.
        // ControllBonesScript gets it as its prefab, together with the canvas as parent for the
        // handles.
        var handle = new SceneObject("BonePoint", null, useRectTransform: true);
        ((RectTransform)handle.Transform).SizeDelta = new Vector2(44f, 44f);
        var image = handle.AddComponent<Image>();
        image.Color = new Color(0.3f, 1f, 0.6f, 0.55f);
        handle.AddComponent<Button>();
        return handle;
    }

    /// <summary>
    /// Builds four joints in a vertical line, 0.45 apart from y = 0.3 to y = 1.65, and links each
    /// to its neighbours. The joints are made in a loop of their own first, because the second loop
    /// refers ahead to bone i + 1.
    /// </summary>
    private static void ChainStationBuild(GameHost host, Transform canvas, SceneObject handle)
    {
        var g = host.Graphics;
        var station = Root(host, "Chain Station", ChainStation);
        Label(host, "Bone chain", ChainStation + new Vector3(0f, 2.3f, 0.4f));
        ContentShapes.Shape(g, PrimitiveType.Cube, "Chain Base", station.Transform, ContentShapes.Solid("Chain Base", Wood),
            new Vector3(0f, 0.1f, 0f), new Vector3(0.6f, 0.2f, 0.6f));
        var joint = ContentShapes.Solid("Joint", new Color(0.3f, 0.8f, 0.5f));
        var link = ContentShapes.Solid("Link", new Color(0.85f, 0.88f, 0.92f));
        const int Count = 4;
        const float Step = 0.45f;
        var bones = new Bone[Count];
        for (var i = 0; i < Count; i++)
        {
            var obj = ContentShapes.Shape(g, PrimitiveType.Sphere, "Bone " + i, station.Transform, joint, new Vector3(0f, 0.3f + i * Step, 0f), new Vector3(0.16f));
            bones[i] = obj.AddComponent<Bone>();
        }
        // Pins the lowest joint, so the chain keeps its foot on the base while the others are
        // dragged.
        bones[0].isFixedPosition = true;
        for (var i = 0; i < Count; i++)
        {
            if (i + 1 < Count)
            {
                bones[i].leadingBone = bones[i + 1].Transform;
                // Turns the joint's forward axis straight up, towards the next joint, so that the
                // link can be laid along local z. The top joint has no next one and keeps its
                // default rotation and no link.
                bones[i].Transform.Rotation = Quat.LookRotation(Vec3.Up, Vec3.Back);
                // The link is a child of the joint, so its scale stays within the joint's own.
                ContentShapes.Shape(g, PrimitiveType.Cube, "Link", bones[i].Transform, link, new Vector3(0f, 0f, Step / 2f / 0.16f),
                    new Vector3(0.3f, 0.3f, Step / 0.16f));
            }
            // Joint 0 has no parent bone and the last joint no leading bone. Init comes after both
            // references and the rotation are set for this joint.
            if (i > 0) bones[i].parentBone = bones[i - 1].Transform;
            bones[i].Init();
        }
        var calculator = station.AddComponent<BoneCalculator>();
        // Leaves out the pinned joint 0, so the calculator gets bones 1 to 3 in order from the
        // base up, while the controls below get all four.
        calculator.boneOrdered = bones.Skip(1).ToList();
        var controls = station.AddComponent<ControllBonesScript>();
        controls.bonePointPrefab = handle;
        controls.bonePointParent = canvas;
        controls.bones = bones.ToList();
    }

    /// <summary>
    /// Builds two props with the same kind of content, one played by Animation and one by Animator.
    /// Both are returned as WorkshopClips, so that one button can run the same index on each.
    /// </summary>
    private static (WorkshopClips Clips, WorkshopClips States) ClipStationBuild(GameHost host)
    {
        var g = host.Graphics;
        Label(host, "Clip pairs by index", ClipStation + new Vector3(0f, 2.3f, 0.4f));
        var left = ClipStation + new Vector3(-0.8f, 0f, 0f);
        var right = ClipStation + new Vector3(0.8f, 0f, 0f);
        Label(host, "Animation", left + new Vector3(0f, 1.75f, 0.2f), 0.18f);
        Label(host, "Animator", right + new Vector3(0f, 1.75f, 0.2f), 0.18f);

        var clipPedestal = Root(host, "Clip Prop", left);
        ContentShapes.Shape(g, PrimitiveType.Cylinder, "Pedestal", clipPedestal.Transform, ContentShapes.Solid("Pedestal", Wood),
            new Vector3(0f, 0.25f, 0f), new Vector3(0.6f, 0.25f, 0.6f));
        var clipMover = SceneObject.CreateChild("Mover", clipPedestal.Transform);
        clipMover.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        var clipBody = ContentShapes.Shape(g, PrimitiveType.Cube, "Gem", clipMover.Transform, ContentShapes.Solid("Gem", new Color(0.3f, 0.5f, 1f)),
            Vector3.Zero, new Vector3(0.45f));
        // The tilt is on the gem and the clips are on its parent, so a clip can turn or move the
        // mover without overwriting the tilt.
        clipBody.Transform.LocalRotation = Quat.Euler(0f, 45f, 35f);
        var player = clipMover.AddComponent<Animation>();
        // Keeps the Animation component from starting a clip by itself; the entity is set to play
        // its first pair on awake.
        player.PlayAutomatically = false;
        var entity = clipMover.AddComponent<AnimationControllEntity>();
        entity.isPlayOnAwakeFirstAnimation = true;
        entity.isFading = true;
        entity.fadeTime = 0.2f;
        // Index i here is the intro to index i in the loop list: 0 is Hop then Spin, 1 is Squash
        // then Bob. Index 2 has no intro, so its null must stay to keep the lists the same length,
        // with Wobble on its own.
        entity.idleClip = [Once("Hop", AnimationProperty.PositionY, 0.8f, 0.5f), Once("Squash", AnimationProperty.ScaleY, 0.6f, 0.4f), null];
        entity.loopClip = [Spin("Spin", 2f), Bob("Bob", AnimationProperty.PositionY, 1f, 0.15f), Bob("Wobble", AnimationProperty.EulerZ, 0.8f, 20f)];
        var clips = clipMover.AddComponent<WorkshopClips>();
        clips.clipEntity = entity;

        var statePedestal = Root(host, "State Prop", right);
        ContentShapes.Shape(g, PrimitiveType.Cylinder, "Pedestal", statePedestal.Transform, ContentShapes.Solid("Pedestal", Wood),
            new Vector3(0f, 0.25f, 0f), new Vector3(0.6f, 0.25f, 0.6f));
        var stateMover = SceneObject.CreateChild("Mover", statePedestal.Transform);
        stateMover.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        ContentShapes.Shape(g, PrimitiveType.Capsule, "Totem", stateMover.Transform, ContentShapes.Solid("Totem", new Color(0.9f, 0.3f, 0.35f)),
            Vector3.Zero, new Vector3(0.35f, 0.28f, 0.35f));
        ContentShapes.Shape(g, PrimitiveType.Cube, "Nose", stateMover.Transform, ContentShapes.Solid("Totem Nose", new Color(1f, 0.9f, 0.4f)),
            new Vector3(0f, 0.12f, -0.2f), new Vector3(0.1f));
        var rise = Once("Rise", AnimationProperty.PositionY, 0.7f, 0.5f);
        var shake = Once("Shake", AnimationProperty.EulerX, 0.6f, 30f);
        var turn = Spin("Turn", 1.5f);
        var pulse = Bob("Pulse", AnimationProperty.ScaleX, 0.5f, 0.3f);
        var sway = Bob("Sway", AnimationProperty.EulerZ, 1.2f, 25f);
        var controller = new AnimatorController("Workshop Prop");
        // The name has to be the same as m_boolName on the tester below, or the tester would
        // address a parameter this controller does not have.
        controller.AddParameter("Fast", AnimatorControllerParameterType.Bool);
        controller.AddState(new AnimationClip("Rest"));
        // The entity below refers to these clips, so a clip added to its lists also needs a state
        // here.
        foreach (var clip in new[] { rise, shake, turn, pulse, sway }) controller.AddState(clip);
        var animator = stateMover.AddComponent<Animator>();
        animator.Controller = controller;
        stateMover.AddComponent<AnimatorAddon>();
        var stateEntity = stateMover.AddComponent<AnimatorControllEntity>();
        // Paired by index with the loop list, as on the other prop: Rise then Turn, Shake then
        // Pulse, and Sway with no intro.
        stateEntity.idleAnimations = [rise, shake, null];
        stateEntity.loopAnimations = [turn, pulse, sway];
        var tester = stateMover.AddComponent<TestAnimator>();
        tester.m_targetAnimator = animator;
        tester.m_boolName = "Fast";
        tester.m_boolValue = true;
        tester.m_speed = 2f;
        var states = stateMover.AddComponent<WorkshopClips>();
        states.stateEntity = stateEntity;
        return (clips, states);
    }

    /// <summary>An intro: the property rises by <paramref name="by"/> and comes back once over <paramref name="seconds"/>.</summary>
    private static AnimationClip Once(string name, AnimationProperty property, float seconds, float by)
    {
        // A scale rests at 1, because a rest of 0 would flatten the object; positions and angles
        // rest at 0. So Squash runs from 1 up to 1.4 at 0.3 s and back to 1 at 0.6 s, while Hop
        // goes 0, 0.5, 0 over 0.8 s.
        var rest = property is AnimationProperty.ScaleX or AnimationProperty.ScaleY or AnimationProperty.ScaleZ ? 1f : 0f;
        var clip = new AnimationClip(name) { IsLooping = false };
        clip.SetCurve("", property, new AnimationCurve(new Keyframe(0f, rest), new Keyframe(seconds / 2f, rest + by), new Keyframe(seconds, rest)));
        return clip;
    }

    /// <summary>
    /// Makes a loop that swings to both sides of its rest value. The last key equals the first, so
    /// the loop closes without a jump. Pulse, with 0.5 s and 0.3, goes 1, 1.3 at 0.125 s, 0.7 at
    /// 0.375 s and 1 again at 0.5 s.
    /// </summary>
    private static AnimationClip Bob(string name, AnimationProperty property, float seconds, float by)
    {
        var rest = property is AnimationProperty.ScaleX or AnimationProperty.ScaleY or AnimationProperty.ScaleZ ? 1f : 0f;
        var clip = new AnimationClip(name) { IsLooping = true };
        clip.SetCurve("", property, new AnimationCurve(new Keyframe(0f, rest), new Keyframe(seconds / 4f, rest + by), new Keyframe(seconds * 0.75f, rest - by),
            new Keyframe(seconds, rest)));
        return clip;
    }

    /// <summary>
    /// Turns once around the vertical axis at a steady rate. The end angle of 360 is the same pose
    /// as 0, so the loop has no visible seam; 1.5 seconds gives 240 degrees per second.
    /// </summary>
    private static AnimationClip Spin(string name, float seconds)
    {
        var clip = new AnimationClip(name) { IsLooping = true };
        clip.SetCurve("", AnimationProperty.EulerY, AnimationCurve.Linear(0f, 0f, seconds, 360f));
        return clip;
    }

    /// <summary>
    /// Makes a shape that physics can move. The position is local to the parent, so a world
    /// position must have the parent's subtracted first, as is done for the ball.
    /// </summary>
    private static SceneObject Body(GameHost host, string name, Transform parent, PrimitiveType type, Material material, Vector3 at, Vector3 size, float mass)
    {
        var obj = ContentShapes.Shape(host.Graphics, type, name, parent, material, at, size);
        // Spheres get a round collider so they roll; other types get a unit box, which the
        // object's scale brings to the shape's size. A capsule or cylinder passed in would
        // therefore collide as a box.
        if (type == PrimitiveType.Sphere) obj.AddComponent<SphereCollider>();
        else ContentShapes.Box(obj, Vector3.Zero, Vector3.One, isTrigger: false);
        obj.AddComponent<Rigidbody>().Mass = mass;
        return obj;
    }

    /// <summary>
    /// Builds the ball and tower, plus a spinner and a hopper beside them. The ball's launcher and
    /// the tower's reuse component are returned for the buttons on the screen.
    /// </summary>
    private static (PhysicsDemo Ball, RigidbodyReuse Tower) TowerStationBuild(GameHost host)
    {
        var station = Root(host, "Tower Station", TowerStation);
        Label(host, "PhysicsDemo + RigidbodyReuse", TowerStation + new Vector3(0f, 2.3f, 0.4f), 0.22f);
        var tower = SceneObject.CreateChild("Tower", station.Transform);
        tower.Transform.LocalPosition = new Vector3(0.2f, 0f, 0.8f);
        var reuse = tower.AddComponent<RigidbodyReuse>();
        reuse.isReuseOnEnable = true;
        var colours = new[] { new Color(0.95f, 0.55f, 0.2f), new Color(0.3f, 0.7f, 0.9f) };
        // Stacks two columns of four cubes. Centres are at y = 0.2, 0.6, 1.0 and 1.4, so cubes of
        // 0.4 just touch, and at x = -0.21 and 0.21, leaving a gap of 0.02. A larger block needs
        // larger steps, or the stack would start out overlapping and burst apart.
        for (var row = 0; row < 4; row++)
            for (var column = 0; column < 2; column++)
            {
                var block = Body(host, $"Block {row}-{column}", tower.Transform, PrimitiveType.Cube, ContentShapes.Solid("Block", colours[(row + column) % 2]),
                    new Vector3((column - 0.5f) * 0.42f, 0.2f + row * 0.4f, 0f), new Vector3(0.4f), 0.5f);
                // The reuse component works from this list, so a block left out of it would not be
                // among the bodies it is given to put back.
                reuse.rigidbodies.Add(block.GetComponent<Rigidbody>()!);
            }

        // A world position, kept for resetPos below. Its height of 0.25 is the ball's radius, so
        // the ball starts resting on the floor.
        var ballStart = TowerStation + new Vector3(-0.1f, 0.25f, -1.4f);
        var ball = Body(host, "Ball", station.Transform, PrimitiveType.Sphere, ContentShapes.Solid("Ball", new Color(0.2f, 0.2f, 0.25f)),
            ballStart - TowerStation, new Vector3(0.5f), 4f);
        var launcher = SceneObject.CreateChild("Ball Launcher", station.Transform);
        // This is the direction from the ball to the tower's base: (0.2, 0.8) minus (-0.1, -1.4)
        // gives 0.3 in x and 2.2 in z. Moving either one means working it out again.
        launcher.Transform.LocalRotation = Quat.LookRotation(new Vector3(0.3f, 0f, 2.2f));
        var push = launcher.AddComponent<PhysicsDemo>();
        push.rb = ball.GetComponent<Rigidbody>();
        push.forceType = PhysicsDemo.ForceType.AddForce;
        push.forceMode = ForceMode.VelocityChange;
        push.updateType = PhysicsDemo.UpdateType.FixedUpdate;
        push.force = 4.5f;
        push.resetPos = ballStart;
        // Stays off while the scene is built, so the ball does not get pushed at the start; the
        // Launch ball button switches it on for a limited time.
        push.Enabled = false;

        var spinner = Body(host, "Spinner", station.Transform, PrimitiveType.Cube, ContentShapes.Solid("Spinner", new Color(0.6f, 0.3f, 0.85f)),
            new Vector3(-1.3f, 0.1f, 0.4f), new Vector3(0.7f, 0.2f, 0.18f), 1f);
        // A sibling of the spinner and not its child, so the axis set on it stays upright however
        // the spinner tumbles. Its forward axis points straight up.
        var spin = SceneObject.CreateChild("Spin", spinner.Transform.Parent).AddComponent<PhysicsDemo>();
        spin.Transform.LocalRotation = Quat.LookRotation(Vec3.Up, Vec3.Back);
        spin.rb = spinner.GetComponent<Rigidbody>();
        spin.forceType = PhysicsDemo.ForceType.AddTorque;
        spin.forceMode = ForceMode.VelocityChange;
        spin.force = 12f;
        spin.resetPos = spinner.Transform.Position;
        spin.Enabled = false;

        var hopper = Body(host, "Hopper", station.Transform, PrimitiveType.Cube, ContentShapes.Solid("Hopper", new Color(0.3f, 0.75f, 0.35f)),
            new Vector3(1.3f, 0.15f, -0.4f), new Vector3(0.3f), 1f);
        var hop = SceneObject.CreateChild("Hop", station.Transform).AddComponent<PhysicsDemo>();
        hop.rb = hopper.GetComponent<Rigidbody>();
        hop.forceType = PhysicsDemo.ForceType.AddExplosionForce;
        hop.forceMode = ForceMode.Force;
        hop.updateType = PhysicsDemo.UpdateType.FixedUpdate;
        hop.explosionForce = 14f;
        // The blast centre is 0.4 below the hopper and 0.05 to its right, so the push is almost
        // straight up with a slight drift to the left. That distance of about 0.4 is well inside
        // the radius of 3.
        hop.explosionPosition = hopper.Transform.Position + new Vector3(0.05f, -0.4f, 0f);
        hop.explosionRadius = 3f;
        hop.resetPos = hopper.Transform.Position;
        hop.Enabled = false;
        return (push, reuse);
    }

    /// <summary>
    /// Builds a platform that slides over a pad, and tells the pointer about both the mover and the
    /// pad's collider, so a click on the pad can be tied to this platform.
    /// </summary>
    private static PingPongPhysic PingPongStationBuild(GameHost host, WorkshopPointer pointer)
    {
        var g = host.Graphics;
        var station = Root(host, "Ping-Pong Station", PingPongStation);
        Label(host, "PingPongPhysic", PingPongStation + new Vector3(0f, 2.3f, 0.4f));
        var pad = ContentShapes.Shape(g, PrimitiveType.Cube, "Pad", station.Transform, ContentShapes.Solid("Pad", new Color(0.25f, 0.3f, 0.45f)),
            new Vector3(0f, 0.02f, 0.3f), new Vector3(2.4f, 0.04f, 2.4f));
        var padCollider = ContentShapes.Box(pad, Vector3.Zero, Vector3.One, isTrigger: false);
        var platform = ContentShapes.Shape(g, PrimitiveType.Cube, "Platform", station.Transform, ContentShapes.Solid("Platform", new Color(0.95f, 0.8f, 0.3f)),
            new Vector3(-0.8f, 0.15f, -0.5f), new Vector3(0.7f, 0.2f, 0.7f));
        ContentShapes.Box(platform, Vector3.Zero, Vector3.One, isTrigger: false);
        // Kinematic, so the platform follows the positions it is given and is not pushed off its
        // path by gravity or by bodies that hit it.
        platform.AddComponent<Rigidbody>().IsKinematic = true;
        var ping = station.AddComponent<PingPongPhysic>();
        ping.targetTr = platform.Transform;
        ping.time = 2f;
        // Starting at x = -0.8, a move of 1.6 along x ends at 0.8, evenly about the station's
        // centre. With a half width of 0.35 the platform's edge reaches 1.15, just inside the
        // pad's edge at 1.2.
        ping.distance = 1.6f;
        ping.direction = new Vector3(1f, 0f, 0f);
        // Goes out to the full distance at the halfway key and returns to 0 at the last, so a run
        // ends where it began and can be repeated without drifting.
        ping.moveCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        pointer.pingPong = ping;
        pointer.pingPongPad = padCollider;
        return ping;
    }

    /// <summary>
    /// Builds a looping water jet and returns the component whose VelocityAll is bound to the
    /// Fountain up button. At 45 particles a second living 1.1 to 1.4 seconds, roughly 50 to 63 are
    /// alive at a time.
    /// </summary>
    private static ParticleSystemPhysicsDemo FountainStationBuild(GameHost host)
    {
        var g = host.Graphics;
        var station = Root(host, "Fountain Station", FountainStation);
        Label(host, "Particle fountain", FountainStation + new Vector3(0f, 2.3f, 0.4f));
        ContentShapes.Shape(g, PrimitiveType.Cylinder, "Basin", station.Transform, ContentShapes.Solid("Basin", new Color(0.6f, 0.62f, 0.66f)),
            new Vector3(0f, 0.1f, 0f), new Vector3(1.4f, 0.1f, 1.4f));
        var spout = SceneObject.CreateChild("Spout", station.Transform);
        spout.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
        var ps = spout.AddComponent<ParticleSystem>();
        // A fixed seed replaces the random one, so the spray is the same from run to run. The
        // automatic seed has to be off for the number below to count.
        ps.UseAutoRandomSeed = false;
        ps.RandomSeed = 16;
        ps.Main.Loop = true;
        ps.Main.Duration = 2f;
        ps.Main.StartLifetime = new ParticleValue(1.1f, 1.4f);
        ps.Main.StartSpeed = new ParticleValue(3.6f, 4.4f);
        ps.Main.StartSize = new ParticleValue(0.08f, 0.14f);
        ps.Main.StartColor = new Color(0.45f, 0.8f, 1f);
        ps.Main.GravityModifier = 1f;
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        ps.Emission.RateOverTime = 45f;
        ps.Shape.ShapeType = ParticleShapeType.Cone;
        ps.Shape.Angle = 12f;
        ps.Shape.Radius = 0.05f;
        ps.Material = new Material(Shader.Find("Particles/Unlit")!) { Name = "Water", Color = new Color(0.45f, 0.8f, 1f) };
        var demo = spout.AddComponent<ParticleSystemPhysicsDemo>();
        demo.ps = ps;
        demo.velocityToAdd = new Vector3(0f, 3f, 0f);
        // A world position, 1.8 above the station's origin, and not an offset from the spout.
        demo.addNewPos = FountainStation + new Vector3(0f, 1.8f, 0f);
        return demo;
    }

    /// <summary>The back row: each scene helper on an object of its own, with a small label.</summary>
    private static void HelperRowBuild(GameHost host, WorkshopPointer pointer)
    {
        var g = host.Graphics;
        var row = Root(host, "Scene Helpers", HelperRow);
        Label(host, "Scene helpers", HelperRow + new Vector3(0f, 2.2f, 0.4f));
        Vector3 Spot(float x) => new(x, 0f, 0f);
        // Every other label a little higher, so neighbours' names do not run into each other.
        var smalls = 0;
        // The counter goes up with each call, so heights alternate 1.3, 1.6, 1.3 and so on. This
        // separates neighbours as long as the calls are made in order along the row; a helper
        // added out of order can land at the same height as the one next to it.
        void Small(string text, float x) => Label(host, text, HelperRow + new Vector3(x, 1.3f + (smalls++ % 2) * 0.3f, 0f), 0.15f);

        var crate = ContentShapes.Shape(g, PrimitiveType.Cube, "Remembered Crate", row.Transform, ContentShapes.Solid("Crate", Wood),
            Spot(-4f) + new Vector3(0f, 0.25f, 0f), new Vector3(0.5f));
        var remember = SceneObject.CreateChild("Remember", row.Transform).AddComponent<SimpleRememberTr>();
        remember.m_target = crate;
        // Two world positions: the second is where the crate stands now, the first is 0.6 to the
        // left and 0.5 nearer the camera. The offset below is second minus first, (0.6, 0, 0.5),
        // and must be kept in step with them.
        remember.m_rememberedPositions = [crate.Transform.Position + new Vector3(-0.6f, 0f, -0.5f), crate.Transform.Position];
        remember.m_offsetByEnd = remember.m_rememberedPositions[1] - remember.m_rememberedPositions[0];
        Small("SimpleRememberTr", -4f);

        var pointerArrow = ContentShapes.Shape(g, PrimitiveType.Cube, "Arrow", row.Transform, ContentShapes.Solid("Arrow", new Color(0.95f, 0.4f, 0.2f)),
            Spot(-2.7f) + new Vector3(0f, 0.9f, 0f), new Vector3(0.08f, 0.08f, 0.6f));
        pointerArrow.Transform.LocalRotation = Quat.Euler(0f, 55f, 0f);
        var turned = ContentShapes.Shape(g, PrimitiveType.Cube, "Turned Box", row.Transform, ContentShapes.Solid("Turned Box", new Color(0.3f, 0.6f, 0.95f)),
            Spot(-2.7f) + new Vector3(0f, 0.3f, 0f), new Vector3(0.2f, 0.4f, 0.5f));
        var fromTo = SceneObject.CreateChild("FromTo", row.Transform).AddComponent<FromToRot>();
        fromTo.fromRotation = pointerArrow.Transform;
        fromTo.addToRotation = turned.Transform;
        Small("FromToRot", -2.7f);

        var centre = ContentShapes.Shape(g, PrimitiveType.Cylinder, "Centre Drum", row.Transform, ContentShapes.Solid("Drum", new Color(0.6f, 0.6f, 0.3f)),
            Spot(-1.4f) + new Vector3(0f, 0.4f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        centre.AddComponent<CenterOfMesh>();
        Small("CenterOfMesh", -1.4f);

        var shelf = SceneObject.CreateChild("Shelf", row.Transform);
        shelf.Transform.LocalPosition = Spot(-0.1f);
        var shelfWood = ContentShapes.Solid("Shelf", Wood);
        ContentShapes.Shape(g, PrimitiveType.Cube, "Board Low", shelf.Transform, shelfWood, new Vector3(0f, 0.2f, 0f), new Vector3(0.8f, 0.06f, 0.3f));
        ContentShapes.Shape(g, PrimitiveType.Cube, "Board High", shelf.Transform, shelfWood, new Vector3(0f, 0.7f, 0f), new Vector3(0.8f, 0.06f, 0.3f));
        ContentShapes.Shape(g, PrimitiveType.Sphere, "Jar", shelf.Transform, ContentShapes.Solid("Jar", new Color(0.4f, 0.85f, 0.6f)),
            new Vector3(0.2f, 0.88f, 0f), new Vector3(0.25f));
        shelf.AddComponent<CreateBoxColliderByInternals>();
        Small("CreateBoxCollider", -0.1f);

        var crates = SceneObject.CreateChild("Crate Row", row.Transform);
        crates.Transform.LocalPosition = Spot(1.3f);
        for (var i = 0; i < 3; i++)
            ContentShapes.Shape(g, PrimitiveType.Cube, "Unnamed", crates.Transform, ContentShapes.Solid("Small Crate", Wood),
                new Vector3(0f, 0.12f + i * 0.25f, 0f), new Vector3(0.24f - i * 0.04f));
        crates.AddComponent<MyRename>().nameTemplete = "Crate";
        Small("MyRename", 1.3f);

        var anchor = ContentShapes.Shape(g, PrimitiveType.Cylinder, "Handle Anchor", row.Transform, ContentShapes.Solid("Anchor", new Color(0.5f, 0.5f, 0.55f)),
            Spot(2.7f) + new Vector3(0f, 0.4f, 0f), new Vector3(0.12f, 0.4f, 0.12f));
        // A child of the row and not of the anchor, so the anchor's rotation and uneven scale do
        // not carry over to it. It starts about 0.86 from the anchor's centre, between the minimum
        // of 0.5 and the maximum of 1.
        var handle = ContentShapes.Shape(g, PrimitiveType.Sphere, "Handle", row.Transform, ContentShapes.Solid("Handle", new Color(1f, 0.85f, 0.1f)),
            Spot(2.7f) + new Vector3(0.3f, 0.8f, -0.7f), new Vector3(0.2f));
        handle.AddComponent<SphereCollider>();
        pointer.draggables.Add(handle.Transform);
        var limits = anchor.AddComponent<SpecialRotationHandle>();
        limits.anchorTr = anchor.Transform;
        limits.handleTr = handle.Transform;
        limits.minDistance = 0.5f;
        limits.maxDistance = 1f;
        limits.rotationLimitHorizontal = 40f;
        limits.rotationLimitVertical = 30f;
        // Half a turn makes the anchor's forward axis face the cameras, the side the handle is on.
        // Measured from that axis, the handle starts about 23 degrees sideways and 28 degrees up,
        // within the limits of 40 and 30.
        anchor.Transform.LocalRotation = Quat.Euler(0f, 180f, 0f);
        Small("SpecialRotationHandle", 2.7f);

        var bubble = PrimitiveModule.Create(PrimitiveType.Sphere, HelperRow + new Vector3(4f, 0.6f, 0f), 0.35f);
        bubble.Name = "Soap Bubble";
        // The bubble was created at a world position, so it is parented with that position kept;
        // otherwise the row's own offset would be added to it.
        bubble.Transform.SetParent(row.Transform, true);
        bubble.GetComponent<MeshRenderer>()!.SharedMaterial = ContentShapes.Solid("Bubble", new Color(0.8f, 0.6f, 1f));
        // The label below repeats this number as text, so change both together.
        bubble.AddComponent<SelfDestroy>().destroyTime = 20f;
        Small("SelfDestroy in 20 s", 4f);

        // A single dark pixel stands in the frame until a picture is taken. Apply has to follow
        // SetPixel, since it is what sends the pixel to the graphics device.
        var blank = new Texture2D(1, 1, TextureFormat.RGB24, false) { Name = "No Shot Yet" };
        blank.SetPixel(0, 0, new Color(0.1f, 0.1f, 0.12f));
        blank.Apply();
        var grey = ContentShapes.Shape(g, PrimitiveType.Quad, "Grey Shot", row.Transform,
            new Material(Shader.Find("Unlit/Texture")!) { Name = "Grey Shot", MainTexture = blank },
            new Vector3(4f, 1.9f, 0.3f), new Vector3(0.45f, 0.8f, 1f));
        grey.AddComponent<Test>().m_Display = grey.GetComponent<MeshRenderer>();
        Label(host, "Test: Space shows the screen in grey", HelperRow + new Vector3(4f, 2.4f, 0.3f), 0.11f);

        var sky = new Material(Shader.Find("Skybox/Gradient")!) { Name = "Workshop Sky" };
        sky.SetColor("_TopColor", new Color(0.3f, 0.5f, 0.85f));
        sky.SetColor("_BottomColor", new Color(0.85f, 0.8f, 0.75f));
        sky.SetColor("_TopLeftColor", new Color(0.2f, 0.35f, 0.8f));
        sky.SetColor("_TopRightColor", new Color(0.55f, 0.35f, 0.75f));
        sky.SetColor("_BottomLeftColor", new Color(0.95f, 0.75f, 0.55f));
        sky.SetColor("_BottomRightColor", new Color(0.7f, 0.85f, 0.95f));
        // Set for the scene's rendering as a whole. It shows because the camera made in Build
        // clears to the skybox and not to its plain colour.
        RenderSettings.Skybox = sky;
        new SceneObject("Sky", host.Scene).AddComponent<SkyboxRotation>().Speed = 12f;
        new SceneObject("Frame Rate", host.Scene).AddComponent<FPSLocker>();
    }

    /// <summary>
    /// Lays out the title bar, the button grid and the shot frames on the canvas. It runs after the
    /// stations, because the button actions are bound directly to methods of the components passed
    /// in.
    /// </summary>
    private static void Screen(GameHost host, SceneObject canvas, WorkshopTour tour, WorkshopRig rig, WorkshopClips clipProp, WorkshopClips stateProp,
        PhysicsDemo ball, RigidbodyReuse tower, PingPongPhysic pingPong, ParticleSystemPhysicsDemo fountain)
    {
        var root = canvas.Transform;
        SideSceneUI.Panel("Title Back", root, SideSceneUI.Top, new Vector2(0f, -60f), new Vector2(1080f, 120f), new Color(0.05f, 0.07f, 0.12f, 0.75f));
        tour.caption = SideSceneUI.Label("Caption", root, SideSceneUI.Top, new Vector2(0f, -60f), new Vector2(1000f, 100f), "WORKSHOP", 48);

        // The place in this array decides the place in the grid, filled left to right and from the
        // top line down, so inserting an entry shifts those after it.
        var buttons = new (string Name, string Label, Color Color, Action Click)[]
        {
            ("Release Arm", "Release arm", Rig, rig.ReleaseArm), ("Catch Arm", "Catch arm", Rig, rig.CatchArm),
            ("Blend", "Blend", Rig, rig.BlendByWeight), ("Copy Pose", "Copy pose", Rig, rig.CopyPose),
            ("Clip 0", "Clip 0", Clip, () => Both(clipProp, stateProp, 0)), ("Clip 1", "Clip 1", Clip, () => Both(clipProp, stateProp, 1)),
            ("Clip 2", "Clip 2", Clip, () => Both(clipProp, stateProp, 2)), ("Fountain Up", "Fountain up", Clip, fountain.VelocityAll),
            ("Launch Ball", "Launch ball", Physics, () =>
            {
                // The reset comes first, so the push acts on a ball at its starting point, even if
                // the last launch left it among the fallen blocks.
                ball.ResetPos();
                ball.EnableFor1Sec();
            }),
            ("Reuse Tower", "Reuse tower", Physics, tower.Reuse), ("Ping Pong", "Ping-pong", Physics, pingPong.Execute),
            ("Previous View", "< View", View, tour.Previous), ("Next View", "View >", View, tour.Next), ("Overview", "Overview", View, tour.Overview),
            ("Shot", "Shot", View, static () => CameraShot.Instance?.Shot()),
            ("Back", "Back", View, static () => SceneManager.LoadScene(RunnerSceneBuilder.BuildIndex)),
        };
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, label, color, click) = buttons[i];
            var column = i % 4;
            var line = i / 4;
            SideSceneUI.Button(name + "Button", root, SideSceneUI.Bottom, new Vector2((column - 1.5f) * 262f, 75f + (3 - line) * 110f),
                new Vector2(250f, 96f), color, label, click, 38);
        }
        ShotWall(host, root);
    }

    /// <summary>Three frames at the top left that the camera shot fills with the screen; Space or the Shot button takes one.</summary>
    private static void ShotWall(GameHost host, Transform root)
    {
        var corner = new Vector2(0f, 1f);
        SideSceneUI.Label("Shot Wall Title", root, corner, new Vector2(250f, -150f), new Vector2(460f, 50f), "CameraShot: Space or Shot", 30);
        // Created after the Shot button, which is no problem because the button looks up
        // CameraShot.Instance when clicked and does nothing if there is none.
        var shot = new SceneObject("CameraShot", host.Scene).AddComponent<CameraShot>();
        var images = new RawImage[3];
        for (var i = 0; i < images.Length; i++)
        {
            // Offsets are from the top left corner, so y is negative going down. Centres at x =
            // 90, 250 and 410 leave 10 between frames of 150, and the title above is centred on
            // the middle one.
            var frame = SideSceneUI.Panel("Shot Frame " + (i + 1), root, corner, new Vector2(90f + i * 160f, -290f), new Vector2(150f, 220f),
                new Color(0.05f, 0.06f, 0.1f, 0.85f));
            // Anchored at the frame's centre, so the fitted size is the picture's own and not added to the frame's.
            var picture = SideSceneUI.Element("Shot", frame.Transform, SideSceneUI.Centre, Vector2.Zero, new Vector2(150f, 220f)).SceneObject
                .AddComponent<RawImage>();
            // Keeps the picture from catching pointer events meant for whatever is behind it.
            picture.RaycastTarget = false;
            // Blank until the first shot: a raw image without a picture would show as a white block.
            picture.Enabled = false;
            images[i] = picture;
        }
        // CameraShot has three separate fields and no list, so another frame needs a field there
        // as well as a longer array here.
        shot.rawImage = images[0];
        shot.rawImage2 = images[1];
        shot.rawImage3 = images[2];
    }

    /// <summary>
    /// Button colours, one for each group of actions, partly see-through so the scene shows behind
    /// them.
    /// </summary>
    private static readonly Color Rig = new(0.75f, 0.42f, 0.25f, 0.92f);
    private static readonly Color Clip = new(0.25f, 0.42f, 0.75f, 0.92f);
    private static readonly Color Physics = new(0.25f, 0.55f, 0.35f, 0.92f);
    private static readonly Color View = new(0.3f, 0.34f, 0.45f, 0.92f);

    /// <summary>
    /// Runs the same pair index on both props, so they can be compared side by side. The clip lists
    /// hold three entries each, so valid ids are 0 to 2.
    /// </summary>
    private static void Both(WorkshopClips a, WorkshopClips b, int id)
    {
        a.Run(id);
        b.Run(id);
    }
}
