/*
 * Runs small scene tools on a game host: remembered positions and anchors, renaming, screen
 * projection, collider fitting, handle limits, rotations and timed components. xUnit builds a new
 * instance for each test, so each has its own host, made current in the constructor and disposed
 * of afterwards. Tools with a command are called directly and checked at once, while those that
 * work by frame are checked after Step or RunFrames. Obj puts the test objects in the host's
 * scene, and Rememberer builds on it.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public sealed class SceneUtilityTests : IDisposable
{
    private readonly GameHost _host = new(new FixedClock()) { RethrowScriptErrors = true };

    /// <summary>
    /// Has to come before any test body, because calls such as Primitives.CreatePrimitive and
    /// RenderSettings.Skybox are given no host and rely on the current one.
    /// </summary>
    public SceneUtilityTests() => _host.MakeCurrent();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The parent is set before the position, so "at" is a world position whatever the parent. In
    /// the other order SetParent, told not to keep the world place, would turn it into a local one.
    /// </summary>
    private SceneObject Obj(string name, Vector3 at = default, Transform? parent = null)
    {
        var obj = new SceneObject(name, _host.Scene);
        if (parent != null) obj.Transform.SetParent(parent, false);
        obj.Transform.Position = at;
        return obj;
    }

    /// <summary>
    /// The component sits on an object of its own, so wrapping the target in an anchor does not
    /// move the rememberer.
    /// </summary>
    private SimpleRememberTr Rememberer(SceneObject target)
    {
        var remember = Obj("Remember").AddComponent<SimpleRememberTr>();
        remember.m_target = target;
        return remember;
    }

    [Fact]
    public void RememberedPositionsGiveTheOffsetAndASingleEntrySwapsToAZeroOffset()
    {
        var target = Obj("Door", new Vector3(1f, 0f, 0f));
        var remember = Rememberer(target);

        // One entry has no second point to measure to, so the offset stays zero, and a swap has to
        // cope with the short list.
        remember.RememberPos();
        Assert.Equal(Vector3.Zero, remember.m_offsetByEnd);
        remember.SwapStartAndEnd();
        Assert.Single(remember.m_rememberedPositions);
        Assert.Equal(Vector3.Zero, remember.m_offsetByEnd);

        // The offset is the later entry minus the earlier: (4,2,0) - (1,0,0) = (3,2,0). Swapping
        // the two ends negates it.
        target.Transform.Position = new Vector3(4f, 2f, 0f);
        remember.RememberPos();
        Assert.Equal(new Vector3(3f, 2f, 0f), remember.m_offsetByEnd);
        remember.SwapStartAndEnd();
        Assert.Equal(new Vector3(-3f, -2f, 0f), remember.m_offsetByEnd);
        remember.Clear();
        Assert.Empty(remember.m_rememberedPositions);
    }

    [Fact]
    public void AnAnchorWrapsTheTargetAtItsSiblingPlaceAndOneUndoPutsItBack()
    {
        var room = Obj("Room");
        Obj("First", parent: room.Transform);
        var target = Obj("Door", new Vector3(4f, 2f, 0f), room.Transform);
        Obj("Last", parent: room.Transform);
        var remember = Rememberer(target);
        remember.Undo();
        Assert.Same(room.Transform, target.Transform.Parent);

        // List and offset are filled by hand, without RememberPos, so they must agree: 4 - 1 = 3
        // and 2 - 0 = 2.
        remember.m_rememberedPositions.AddRange([new Vector3(1f, 0f, 0f), new Vector3(4f, 2f, 0f)]);
        remember.m_offsetByEnd = new Vector3(3f, 2f, 0f);
        remember.CreateAnchorGO();

        var anchor = target.Transform.Parent.SceneObject;
        Assert.Equal("DoorAnchor", anchor.Name);
        Assert.Same(room.Transform, anchor.Transform.Parent);
        // Door stood between First and Last, so index 1 shows that the anchor took its place
        // instead of going to the end.
        Assert.Equal(1, anchor.Transform.SiblingIndex);
        Assert.Equal(new Vector3(4f, 2f, 0f), anchor.Transform.Position);
        // The anchor stands at the second entry and the target is set back by the offset: (4,2,0)
        // + (-3,-2,0) puts it at (1,0,0), the first entry.
        Assert.Equal(new Vector3(-3f, -2f, 0f), target.Transform.LocalPosition);
        Assert.Equal("unwrap Door", _host.Scene.DevUndo.Next);

        Assert.True(_host.Scene.DevUndo.Undo());
        Assert.Same(room.Transform, target.Transform.Parent);
        Assert.Equal(1, target.Transform.SiblingIndex);
        Assert.Equal(new Vector3(4f, 2f, 0f), target.Transform.Position);
        // The anchor is checked only after a frame has run, which leaves room for a removal that
        // waits for the frame's end.
        _host.Step();
        Assert.False(anchor.IsAlive);
        remember.Undo();
        Assert.Same(room.Transform, target.Transform.Parent);
        Assert.False(_host.Scene.DevUndo.Undo());

        // This variant keeps the target at (4,2,0) in the world and puts the anchor at (1,0,0),
        // the first entry.
        remember.CreateAnchorAtEndPosGO();
        Assert.Equal(new Vector3(1f, 0f, 0f), target.Transform.Parent.Position);
        Assert.Equal(new Vector3(4f, 2f, 0f), target.Transform.Position);
    }

    [Fact]
    public void RenamingNamesEveryDescendantAfterTheTemplateAndLeavesTheObject()
    {
        var crate = Obj("Crate");
        var lid = Obj("a", parent: crate.Transform);
        Obj("b", parent: lid.Transform);
        Obj("c", parent: crate.Transform);
        var rename = crate.AddComponent<MyRename>();
        rename.nameTemplete = "Box";

        rename.Rename();

        Assert.Equal("Crate", crate.Name);
        // Numbers follow a depth-first walk from 1: a, its child b, then c. Names reads in the
        // same order, so numbering level by level would read 1, 3, 2 and fail.
        Assert.Equal(["Box (1)", "Box (2)", "Box (3)"], crate.Transform.Children.SelectMany(Names).ToArray());
        static IEnumerable<string> Names(Transform t) => new[] { t.SceneObject.Name }.Concat(t.Children.SelectMany(Names));
    }

    [Fact]
    public void AScreenPointIsWrittenEvenBehindTheCameraWhichReturnsFalse()
    {
        var camera = Obj("Camera").AddComponent<Camera>();
        Assert.True(RaycastHelper.WorldToScreen(camera, new Vector3(0f, 0f, 5f), out var ahead));
        Assert.Equal(new Vector2(_host.Screen.Width / 2f, _host.Screen.Height / 2f), ahead);
        // The point lies off the camera's axis, so a projected result can be told from a zeroed
        // one.
        Assert.False(RaycastHelper.WorldToScreen(camera, new Vector3(1f, 1f, -5f), out var behind));
        Assert.NotEqual(Vector2.Zero, behind);
    }

    [Fact]
    public void ABoxColliderEnclosesEveryChildRendererAndTheMeshCentreIsMarked()
    {
        var group = Obj("Group");
        Primitives.CreatePrimitive(PrimitiveType.Cube, new Vector3(2f, 0f, 0f)).Transform.SetParent(group.Transform, true);
        Primitives.CreatePrimitive(PrimitiveType.Cube, new Vector3(-2f, 1f, 0f)).Transform.SetParent(group.Transform, true);
        group.AddComponent<CreateBoxColliderByInternals>().CreateBoxCollider();
        var box = group.GetComponent<BoxCollider>()!;
        // The unit cubes span -2.5 to 2.5 in x, -0.5 to 1.5 in y and -0.5 to 0.5 in z, which gives
        // the centre (0, 0.5, 0) and the size (5, 2, 1).
        Assert.Equal(new Vector3(0f, 0.5f, 0f), box.Center);
        Assert.Equal(new Vector3(5f, 2f, 1f), box.Size);

        var cube = Primitives.CreatePrimitive(PrimitiveType.Cube, new Vector3(3f, 0f, 0f));
        cube.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        cube.AddComponent<CenterOfMesh>().SpawnInCenter();
        var marker = cube.Transform.Find("Test")!;
        Assert.Equal(new Vector3(3f, 0f, 0f), marker.Position);
    }

    [Fact]
    public void TheHandleStaysInItsDistanceBandAndWithinItsAngles()
    {
        var anchor = Obj("Anchor");
        var handle = Obj("Handle", new Vector3(10f, 0f, 10f));
        var limits = Obj("Limits").AddComponent<SpecialRotationHandle>();
        limits.anchorTr = anchor.Transform;
        limits.handleTr = handle.Transform;
        limits.minDistance = 2f;
        limits.maxDistance = 5f;
        limits.rotationLimitHorizontal = 30f;
        limits.rotationLimitVertical = 20f;
        _host.Step();

        // The handle starts about 14.1 away at 45 degrees, so both the distance and the horizontal
        // angle are cut to their limits.
        Assert.Equal(5f, handle.Transform.Position.Length(), 3);
        Assert.Equal(30f, limits.currentHorizontal, 2);
        Assert.Equal(30f, Vec3.Angle(Vector3.UnitZ, handle.Transform.Position), 2);

        // This is about 80 degrees up, cut to 20, while the length, the square root of 9.25, is
        // inside the band and must survive the turn.
        handle.Transform.Position = new Vector3(0f, 3f, 0.5f);
        _host.Step();
        Assert.Equal(20f, limits.currentVertical, 2);
        Assert.Equal(3.0414f, handle.Transform.Position.Length(), 3);
        Assert.Equal(0f, limits.currentHorizontal, 2);

        // Only about 0.51 away, so it is pushed out to 2. Its angle of about -11 degrees is within
        // the limit and keeps its sign.
        handle.Transform.Position = new Vector3(0f, -0.1f, 0.5f);
        _host.Step();
        Assert.Equal(2f, limits.currentDistance, 3);
        Assert.True(limits.currentVertical < 0f);
    }

    [Fact]
    public void RotationsComposeAsAsked()
    {
        var from = Obj("From");
        from.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        var to = Obj("To", new Vector3(0f, 0f, 1f));
        var rot = Obj("Rot").AddComponent<FromToRot>();
        rot.fromRotation = from.Transform;
        rot.addToRotation = to.Transform;

        rot.SetupQuaternion();
        Assert.True(Quat.Angle(Quat.Euler(0f, 90f, 0f), rot.quat) < 0.01f);
        rot.ApplyToVector();
        // A quarter turn about Y carries (0,0,1) onto the X axis.
        Assert.Equal(1f, to.Transform.Position.X, 4);
        rot.ApplyQuaternion();
        Assert.True(Quat.Angle(Quat.Euler(0f, 90f, 0f), to.Transform.Rotation) < 0.01f);

        rot.isSwap = true;
        rot.isInverseFirst = true;
        var a = Quat.Euler(0f, 10f, 0f);
        var b = Quat.Euler(0f, 30f, 0f);
        // Swapped and inverted, 10 and 30 degrees give -30 + 10 = -20 about Y.
        Assert.True(Quat.Angle(Quaternion.Inverse(b) * a, rot.GetQ(a, b)) < 0.01f);
    }

    [Fact]
    public void SelfDestructionSkyRotationAndTheFrameRateLock()
    {
        var spark = new SceneObject("Spark", _host.Scene);
        // Inactive while the component is added, so destroyTime is set before the component
        // starts. The locker below is built the same way.
        spark.SetActive(false);
        spark.AddComponent<SelfDestroy>().destroyTime = 0.5f;
        spark.SetActive(true);
        var sky = new Material(Shader.Find("Skybox/Procedural"));
        RenderSettings.Skybox = sky;
        var turner = Obj("Sky").AddComponent<SkyboxRotation>();
        turner.Speed = 10f;
        var locker = new SceneObject("Fps", _host.Scene);
        locker.SetActive(false);
        locker.AddComponent<FPSLocker>().TargetFPS = 30;
        locker.SetActive(true);

        // Alive after 30 frames and gone after 34, so the half second must run out between the two
        // checks.
        _host.RunFrames(30);
        Assert.True(spark.IsAlive);
        _host.RunFrames(4);

        Assert.False(spark.IsAlive);
        Assert.Equal(10f * _host.Time.Time, sky.GetFloat("_Rotation"), 1);
        Assert.Equal(0, QualitySettings.VSyncCount);
        Assert.Equal(30, Application.TargetFrameRate);
    }
}
