/*
 * Exercises the tools that work on bone hierarchies: copying one rig's pose to another, rebinding
 * skinned meshes, inverse kinematics, bone chains, and stripping or comparing objects. Rig builds
 * the same five-bone skeleton for most tests, which then spoil one detail, such as an extra bone,
 * a new name or a moved joint, and look at how the tool reacts. Tools that refuse their input
 * report it in the host's log, so several tests search the captured text. Changes that a component
 * applies during the game are read only after a step or some frames.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public sealed class RigToolTests : IDisposable
{
    private readonly GameHost _host = new(new FixedClock()) { RethrowScriptErrors = true };

    /// <summary>
    /// Primitives are created without a scene being named, so the host is made current before each
    /// test body.
    /// </summary>
    public RigToolTests() => _host.MakeCurrent();

    public void Dispose() => _host.Dispose();

    /// <summary>A rig: Hips with Spine/Head and Leg/Foot, each bone a unit above or below its parent.</summary>
    private Transform Rig(string name, Vector3 at, params string[] extra)
    {
        var root = new SceneObject(name, _host.Scene).Transform;
        root.Position = at;
        var hips = Child(root, "Hips", Vector3.Zero);
        Child(Child(hips, "Spine", Vector3.UnitY), "Head", Vector3.UnitY);
        Child(Child(hips, "Leg", -Vector3.UnitY), "Foot", -Vector3.UnitY);
        // A path such as Hips/Spine/Hat is cut at its last slash: Hips/Spine is looked up from the
        // root and Hat is added beneath it, one unit to the side. The parent must therefore exist
        // already, and a path without a slash would throw.
        foreach (var path in extra) Child(root.Find(path[..path.LastIndexOf('/')])!, path[(path.LastIndexOf('/') + 1)..], Vector3.UnitX);
        return root;
    }

    /// <summary>
    /// Returns the new bone, so calls can be nested: the inner call makes the parent of the outer
    /// one.
    /// </summary>
    private static Transform Child(Transform parent, string name, Vector3 local)
    {
        var t = SceneObject.CreateChild(name, parent).Transform;
        t.LocalPosition = local;
        return t;
    }

    /// <summary>
    /// Only fills in the fields. The caller runs Init, after any further settings such as the
    /// weight, because pairing reads them.
    /// </summary>
    private QAnimator Copier(Transform hidden, Transform visible, bool useNames = true)
    {
        var copier = new SceneObject("Copier", _host.Scene).AddComponent<QAnimator>();
        copier.invisibleRoot = hidden;
        copier.visibleRoot = visible;
        copier.useNames = useNames;
        return copier;
    }

    /// <summary>
    /// Joined afresh at each read, so it also holds what was logged since the last assertion.
    /// </summary>
    private string Log => string.Join("\n", _host.LogCapture.Entries.Select(e => e.Text));

    [Fact]
    public void IdenticalRigsPairEveryBoneAndTheVisibleOneFollowsExceptWhereAFlagIsOff()
    {
        var hidden = Rig("Hidden", new Vector3(10f, 0f, 0f));
        var visible = Rig("Visible", Vector3.Zero);
        var copier = Copier(hidden, visible);
        copier.Init();
        Assert.True(copier.isInited);
        // The root itself is not paired, so the five named bones remain. They are listed parents
        // first, each branch down to its end before the next.
        Assert.Equal(5, copier.controllableBones.Count);
        Assert.Equal(["Hips", "Spine", "Head", "Leg", "Foot"], copier.controllableBones.Select(p => p.tr!.SceneObject.Name));
        // Each visible bone carries a QBone that points to the very pair the copier holds, not to
        // a copy; changing flags through the bone, as done below, therefore changes what is
        // copied.
        Assert.All(copier.controllableBones, p => Assert.Same(p, p.tr!.SceneObject.GetComponent<QBone>()!.controllableBone));

        var head = visible.Find("Hips/Spine/Head")!;
        // Leaves Rotation out for the head. The hidden head is then turned by 45 degrees, which
        // must not arrive, while the turn of the hips must.
        head.SceneObject.GetComponent<QBone>()!.controllableBone!.syncTypes = SyncTypes.Position | SyncTypes.Scale;
        hidden.Find("Hips")!.Rotation = Quat.Euler(0f, 0f, 30f);
        hidden.Find("Hips/Spine/Head")!.LocalRotation = Quat.Euler(0f, 45f, 0f);
        _host.RunFrames(3);

        var hiddenSpine = hidden.Find("Hips/Spine")!;
        var visibleSpine = visible.Find("Hips/Spine")!;
        // The rigs began ten units apart, so equal world positions show that the root offset is
        // copied as well.
        Assert.True(Vector3.Distance(hiddenSpine.Position, visibleSpine.Position) < 1e-4f);
        Assert.True(Quat.Angle(hiddenSpine.Rotation, visibleSpine.Rotation) < 0.1f);
        Assert.True(Vector3.Distance(hidden.Find("Hips/Spine/Head")!.Position, head.Position) < 1e-4f);
        // The head still follows by position, but its local rotation stays as it was built.
        Assert.True(Quat.Angle(Quaternion.Identity, head.LocalRotation) < 0.1f);
    }

    [Fact]
    public void ABoneWithItsOwnAnimatorStaysUnpairedWithItsSubtreeOnBothRigs()
    {
        var hidden = Rig("Hidden", Vector3.Zero);
        var visible = Rig("Visible", Vector3.Zero);
        // The animator sits on the hidden rig alone, yet Leg and the Foot below it must be left
        // out on the visible rig too; otherwise the two bone lists would no longer match.
        hidden.Find("Hips/Leg")!.SceneObject.AddComponent<Animator>();
        var copier = Copier(hidden, visible);
        copier.Init();

        Assert.True(copier.isInited);
        Assert.Equal(["Hips", "Spine", "Head"], copier.controllableBones.Select(p => p.tr!.SceneObject.Name));
        // The ignored path begins with the word root in place of the rig's name, so one entry can
        // stand for the same bone in both rigs.
        Assert.Equal(["root/Hips/Leg"], copier.ignoreAnimatorNameList);
    }

    [Fact]
    public void AnExtraVisibleBoneIsDroppedByNamesAndWithoutNamesTheCountsDiffer()
    {
        var hidden = Rig("Hidden", Vector3.Zero);
        // Hat exists only on the visible rig. By name it finds no partner and is dropped, leaving
        // five pairs. By order it would shift the pairs after it, so Init compares the counts, 5
        // against 6, and refuses.
        var visible = Rig("Visible", Vector3.Zero, "Hips/Spine/Hat");
        var byNames = Copier(hidden, visible);
        byNames.Init();
        Assert.True(byNames.isInited);
        Assert.Equal(5, byNames.controllableBones.Count);

        var byOrder = Copier(hidden, visible, useNames: false);
        byOrder.Init();
        Assert.False(byOrder.isInited);
        Assert.Contains("Object count dont match, invisible count: 5, visible count: 6", Log);

        // A missing root must end in a log line and not in an exception.
        var none = Copier(null!, visible);
        none.Init();
        Assert.Contains("invisibleRoot is null", Log);
    }

    [Fact]
    public void AWeightedCopyMovesPartWayAndABoneThatAlreadyHadFlagsKeepsThem()
    {
        var hidden = Rig("Hidden", new Vector3(4f, 0f, 0f));
        var visible = Rig("Visible", Vector3.Zero);
        var keep = visible.Find("Hips/Leg")!.SceneObject.AddComponent<QBone>();
        // The flags are set before Init runs, as if chosen by hand. Init is told below to give all
        // flags, and must still leave Leg with Rotation only.
        keep.controllableBone = new ControllableBone { syncTypes = SyncTypes.Rotation };
        var copier = Copier(hidden, visible);
        copier.isUseWeight = true;
        copier.weight = 0.5f;
        // Minus one has all bits set, so it stands for every sync type at once.
        copier.syncTypesOnInit = (SyncTypes)(-1);
        copier.Init();
        var leg = copier.controllableBones.Single(p => p.tr!.SceneObject.Name == "Leg");
        // Swaps the object on the bone after Init. The variable leg still refers to the pair in
        // the copier's list, and that pair is what the flag assertion reads.
        leg.tr!.SceneObject.GetComponent<QBone>()!.controllableBone = new ControllableBone { syncTypes = SyncTypes.Rotation };

        _host.RunFrames(2);

        Assert.Equal(SyncTypes.Rotation, leg.syncTypes);
        // Half of the way from 0 to 4 is 2. Two frames have run, and a second blend starting from
        // 2 would have given 3, so the weight must not pile up from frame to frame.
        Assert.Equal(2f, visible.Find("Hips")!.Position.X, 3);
        // Leg does not copy its position, so it is only carried along by its parent and stays
        // straight below the hips.
        Assert.Equal(0f, leg.tr.Position.X - visible.Find("Hips")!.Position.X, 3);
    }

    [Fact]
    public void TheRemoverStripsDescendantsAndTheOwnObjectOnlyWhenAsked()
    {
        var root = Primitives.CreatePrimitive(PrimitiveType.Cube);
        var child = Primitives.CreatePrimitive(PrimitiveType.Sphere);
        child.Transform.SetParent(root.Transform);
        var remover = root.AddComponent<QRemover>();

        remover.RemoveColliders();
        remover.DisableMRs();
        // The colliders are looked up only after a step, so that the removal has taken effect.
        // With the flag at its default, the object that holds the remover keeps its own collider
        // and renderer.
        _host.Step();
        Assert.NotNull(root.GetComponent<Collider>());
        Assert.Null(child.GetComponent<Collider>());
        Assert.False(child.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(root.GetComponent<MeshRenderer>()!.Enabled);

        // With the flag set, the same call also reaches the remover's own object; the child has no
        // collider left by then, which must do no harm.
        remover.isForCurrentTransformToo = true;
        remover.RemoveColliders();
        _host.Step();
        Assert.Null(root.GetComponent<Collider>());
        Assert.Contains("RemoveColliders", Log);
    }

    private SkinnedMeshRenderer Skin(Transform rig, string name)
    {
        var mesh = new SceneObject(name, _host.Scene).AddComponent<SkinnedMeshRenderer>();
        mesh.RootBone = rig.Find("Hips");
        // Hips comes first, followed by its descendants in hierarchy order, inactive ones
        // included. Two rigs of the same shape thus give bone arrays that correspond index by
        // index.
        mesh.Bones = rig.Find("Hips")!.SceneObject.GetComponentsInChildren<Transform>(true).Select(t => (Transform?)t).ToArray();
        return mesh;
    }

    [Fact]
    public void AMeshRebindsToAnotherSkeletonByBonePathsAndAMissingNamesakeLeavesItUnready()
    {
        SkinnedMeshRenderer donor = null!, own = null!;
        SkinnedMeshAddon addon = null!, other = null!;
        // The mapping is built while the scene is edited, as a designer does; it is applied once the game plays.
        _host.StartScene(new SceneEntry(5, "Rigs", host =>
        {
            var donorRig = Rig("Donor", Vector3.Zero);
            var ownRig = Rig("Own", Vector3.Zero);
            donor = Skin(donorRig, "DonorMesh");
            own = Skin(ownRig, "OwnMesh");
            addon = own.SceneObject.AddComponent<SkinnedMeshAddon>();
            // Attaching on awake is switched off so that the test can see the prepared mapping
            // first and apply it by hand later.
            addon.isAttachOnAwake = false;
            addon.donorMeshRenderer = donor;
            addon.customDonorBoneRoot = donorRig.Find("Hips");
            addon.Editor_InitWithoutRootBoneChange();

            // The rename falls between the two setups on purpose. The first addon has already
            // found a namesake for each bone; the second meets Paw, which the donor does not have,
            // and must stay unready.
            ownRig.Find("Hips/Leg/Foot")!.SceneObject.Name = "Paw";
            other = own.SceneObject.AddComponent<SkinnedMeshAddon>();
            other.isAttachOnAwake = false;
            other.donorMeshRenderer = donor;
            other.customDonorBoneRoot = donorRig.Find("Hips");
            other.Editor_InitWithoutRootBoneChange();
            return null;
        }));

        Assert.True(addon.IsChangeMade);
        Assert.Equal(donor.Bones, addon.currentBones);
        Assert.False(other.IsChangeMade);
        // The game is playing now, so the editor call must do nothing except log that it was
        // refused.
        other.Editor_InitWithSelfBones();
        Assert.Contains("Editor_InitWithSelfBones runs only outside play", Log);

        // This call hands over the donor's root bone and clears the ready flag; the bone array is
        // compared after AttachMesh.
        addon.RB1();
        Assert.Same(donor.RootBone, own.RootBone);
        Assert.False(addon.IsChangeMade);
        addon.AttachMesh();
        Assert.Equal(donor.Bones, own.Bones);
    }

    [Fact]
    public void TheIKPassBendsATwoBoneLimbOntoItsGoalAndTurnsTheHeadToItsTarget()
    {
        var rig = Rig("Body", Vector3.Zero);
        var animator = rig.SceneObject.AddComponent<Animator>();
        animator.Controller = new AnimatorController();
        animator.Controller.AddState(new AnimationClip("Idle"));
        animator.SetIKBone(AvatarIKGoal.RightFoot, rig.Find("Hips/Leg/Foot"));
        animator.LookAtBone = rig.Find("Hips/Spine/Head");
        var goal = new SceneObject("Goal", _host.Scene).Transform;
        // The leg is two bones of one unit each, starting at the origin. The goal is about 1.12
        // units away, less than the full reach of 2, so the foot can touch it only if the knee
        // bends.
        goal.Position = new Vector3(1f, -0.5f, 0f);
        var look = new SceneObject("Look", _host.Scene).Transform;
        // The head is at height 2, one unit for Spine and one for Head, so the target lies level
        // with it and the head has to turn sideways.
        look.Position = new Vector3(5f, 2f, 0f);
        var ik = rig.SceneObject.AddComponent<IKTest>();
        ik.isSetIKPositionWeight = true;
        ik.goal = AvatarIKGoal.RightFoot;
        ik.goalTarget = goal;
        ik.isSetLookAtWeight = true;
        ik.isSetLookRotation = true;
        ik.lookAtTarget = look;

        _host.Step();

        // On failure the message prints foot, knee and hip, which shows whether the limb bent
        // wrongly or did not move.
        Assert.True(Vector3.Distance(goal.Position, rig.Find("Hips/Leg/Foot")!.Position) < 0.01f, $"{rig.Find("Hips/Leg/Foot")!.Position} {rig.Find("Hips/Leg")!.Position} {rig.Find("Hips")!.Position}");
        var head = rig.Find("Hips/Spine/Head")!;
        Assert.True(Vec3.Angle(Vector3.Transform(Vec3.Forward, head.Rotation), look.Position - head.Position) < 0.5f);
    }

    [Fact]
    public void AChainFollowsItsLeadAndAConstraintCarriesTheObjectByItsInnerPoint()
    {
        var lead = new SceneObject("Lead", _host.Scene).Transform;
        var parent = new SceneObject("Parent", _host.Scene).Transform;
        var joint = new SceneObject("Joint", _host.Scene);
        joint.Transform.Position = new Vector3(0f, 0f, 1f);
        lead.Position = new Vector3(0f, 0f, 3f);
        var bone = joint.AddComponent<Bone>();
        bone.leadingBone = lead;
        bone.parentBone = parent;
        // Init measures the distances as the objects stand: 3 - 1 = 2 to the lead and 1 to the
        // parent. It must run before the lead is moved, since these lengths are what the chain
        // keeps.
        bone.Init();
        Assert.Equal((2f, 1f), (bone.leadingBoneDistance, bone.parentBoneDistance));
        joint.AddComponent<BoneCalculator>().boneOrdered.Add(bone);
        lead.Position = new Vector3(3f, 0f, 1f);
        _host.Step();
        // After the lead has jumped aside, the joint must still be one unit from its parent, which
        // stays at the origin, and must face the lead.
        Assert.Equal(1f, joint.Transform.Position.Length(), 3);
        Assert.True(Vec3.Angle(Vector3.Transform(Vec3.Forward, joint.Transform.Rotation), lead.Position - joint.Transform.Position) < 0.5f);

        var body = new SceneObject("Body", _host.Scene).Transform;
        var grip = SceneObject.CreateChild("Grip", body).Transform;
        grip.LocalPosition = new Vector3(0f, 1f, 0f);
        var hand = new SceneObject("Hand", _host.Scene);
        hand.Transform.Position = new Vector3(5f, 5f, 5f);
        var constraint = hand.AddComponent<EasyConstrait>();
        constraint.mainObjectTr = body;
        constraint.insideObjectTr = grip;
        // The hand starts at (5, 5, 5) and the grip at (0, 1, 0). One step must bring them
        // together; the check reads only their distance, not which one moved.
        _host.Step();
        Assert.True(Vector3.Distance(hand.Transform.Position, grip.Position) < 1e-4f);
    }

    [Fact]
    public void BonesAreComparedCopiedAndCollectedByName()
    {
        var from = Rig("From", Vector3.Zero);
        var to = Rig("To", Vector3.Zero);
        // The spine is the one bone that differs, at height 2 against 1, so the copied value shows
        // the direction: from the first list into the second.
        from.Find("Hips/Spine")!.LocalPosition = new Vector3(0f, 2f, 0f);
        var checker = new SceneObject("Checker", _host.Scene).AddComponent<CharacterChecker>();
        checker.from.AddRange(from.Find("Hips")!.SceneObject.GetComponentsInChildren<Transform>(true));
        checker.to.AddRange(to.Find("Hips")!.SceneObject.GetComponentsInChildren<Transform>(true));
        checker.CopyFromTo();
        Assert.Equal(new Vector3(0f, 2f, 0f), to.Find("Hips/Spine")!.LocalPosition);
        Assert.Contains("to count: 5, from count: 5, matches: 5", Log);

        // No skinned mesh has been given to the checker, so the comparison has to say so in the
        // log.
        checker.GetDifferences();
        Assert.Contains("You didn't have smr", Log);

        var draw = from.SceneObject.AddComponent<SkeletonDraw>();
        // Parts of names are matched without regard to case: head finds Head. Hips, Spine and Leg
        // contain neither word and stay out.
        draw.boneNameContains = ["head", "Foot"];
        draw.ConnectBonesByNames();
        Assert.Equal(["Head", "Foot"], draw.bones.Select(b => b.SceneObject.Name));
    }
}
