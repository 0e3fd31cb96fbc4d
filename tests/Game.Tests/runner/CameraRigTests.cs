/*
 * Checks the movement shared by the camera and its anchors, then the camera rig, the rolling
 * anchor and the start place built on it. Objects are created in the current host and stepped
 * once, so that their start-up has run before a test changes them. After that a test moves a
 * target or calls the rig, steps again and compares poses. The expected values rest on the host's
 * fixed frame time, 1/64 s unless a test replaces the host.
 */
using System.Numerics;
using SkyCrowd.Platform;
using static SkyCrowd.Game.BaseMovement;

namespace SkyCrowd.Game.Tests;

public sealed class CameraRigTests : IDisposable
{
    /// <summary>
    /// Rethrows script errors, so an exception inside a script fails the test. Not readonly,
    /// because UseFrameTime puts another host in its place.
    /// </summary>
    private GameHost _host = new(new FixedClock()) { RethrowScriptErrors = true };

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Has to come before a test creates objects, since those made earlier belong to the host that
    /// is disposed here.
    /// </summary>
    private void UseFrameTime(double delta)
    {
        _host.Dispose();
        _host = new GameHost(new FixedClock(delta)) { RethrowScriptErrors = true };
    }

    private static Transform Anchor(string name, Vector3 position, Quaternion rotation)
    {
        var anchor = new SceneObject(name).Transform;
        anchor.SetPositionAndRotation(position, rotation);
        return anchor;
    }

    /// <summary>
    /// The position is set before the component is added, and the step lets the rig start up, when
    /// it records that position as its default.
    /// </summary>
    private CameraMover Rig(Vector3 position)
    {
        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = position;
        var rig = camera.AddComponent<CameraMover>();
        _host.Step();
        return rig;
    }

    /// <summary>
    /// Allows for the rounding of single precision over many frames.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the angle between the two rotations, in degrees, and prints Euler angles because
    /// quaternion parts are hard to read.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual, float degrees = 0.05f) =>
        Assert.True(Quat.Angle(expected, actual) < degrees, $"expected {Quat.ToEuler(expected)}, got {Quat.ToEuler(actual)}");

    // One step from the origin toward the target (2, 1, 6) plus the offset (0, 2, 0): a goal 7 units away at (2, 3, 6).
    [Theory]
    [InlineData(CalculationMode.RigidMount, FollowAxes.Everything, 2f, 64, 2f, 3f, 6f)]
    [InlineData(CalculationMode.Lerp, FollowAxes.Everything, 0f, 64, 0f, 0f, 0f)]
    [InlineData(CalculationMode.Lerp, FollowAxes.Everything, 16f, 64, 0.5f, 0.75f, 1.5f)]
    [InlineData(CalculationMode.Lerp, FollowAxes.Everything, 64f, 64, 2f, 3f, 6f)]
    [InlineData(CalculationMode.Lerp, FollowAxes.Everything, 8f, 8, 2f, 3f, 6f)]
    [InlineData(CalculationMode.Lerp, FollowAxes.Everything, 2f, 8, 0.5f, 0.75f, 1.5f)]
    [InlineData(CalculationMode.MoveTowards, FollowAxes.Everything, 2f, 64, 4f / 7f, 6f / 7f, 12f / 7f)]
    [InlineData(CalculationMode.MoveTowards, FollowAxes.Everything, 2f, 8, 4f / 7f, 6f / 7f, 12f / 7f)]
    [InlineData(CalculationMode.MoveTowards, FollowAxes.Everything, 20f, 64, 2f, 3f, 6f)]
    [InlineData(CalculationMode.RigidMount, FollowAxes.None, 2f, 64, 0f, 0f, 0f)]
    [InlineData(CalculationMode.RigidMount, FollowAxes.X, 2f, 64, 2f, 0f, 0f)]
    [InlineData(CalculationMode.RigidMount, FollowAxes.Y, 2f, 64, 0f, 3f, 0f)]
    [InlineData(CalculationMode.Lerp, FollowAxes.Y, 64f, 64, 0f, 3f, 0f)]
    [InlineData(CalculationMode.RigidMount, FollowAxes.Z, 2f, 64, 0f, 0f, 6f)]
    public void FollowMovesThePositionByItsModeAndAxes(CalculationMode mode, FollowAxes axes, float smooth, int framesPerSecond,
        float x, float y, float z)
    {
        // Lerp covers smooth * frame time of the way: 16 / 64 = 0.25 of (2, 3, 6) is (0.5, 0.75,
        // 1.5), and a share of 1 arrives. MoveTowards goes smooth units per call whatever the
        // frame time: 2 of the 7 units, so 2/7 of each part, and it stops at the goal when 20
        // would overshoot. RigidMount ignores smooth, and an axis that is not followed keeps its
        // value of 0.
        UseFrameTime(1.0 / framesPerSecond);
        var mover = new SceneObject("Mover").AddComponent<BaseMovement>();
        mover.calculationModePosition = mode;
        mover.followAxesPosition = axes;
        mover.smoothPosition = smooth;
        mover.offsetPosition = new Vector3(0f, 2f, 0f);
        _host.Step();

        mover.Follow(new Vector3(2f, 1f, 6f), Quaternion.Identity);

        Near(new Vector3(x, y, z), mover.Transform.Position);
    }

    [Theory]
    [InlineData(CalculationMode.RigidMount, FollowAxes.Everything, FollowMode.Default, 2f, 20f, 90f, 10f, 20f, 90f, 10f)]
    [InlineData(CalculationMode.Lerp, FollowAxes.Everything, FollowMode.Default, 0f, 20f, 90f, 10f, 0f, 0f, 0f)]
    [InlineData(CalculationMode.Lerp, FollowAxes.Everything, FollowMode.Default, 32f, 0f, 90f, 0f, 0f, 45f, 0f)]
    [InlineData(CalculationMode.Lerp, FollowAxes.Everything, FollowMode.Default, 64f, 20f, 90f, 10f, 20f, 90f, 10f)]
    [InlineData(CalculationMode.MoveTowards, FollowAxes.Everything, FollowMode.Default, 30f, 0f, 90f, 0f, 0f, 30f, 0f)]
    [InlineData(CalculationMode.RigidMount, FollowAxes.None, FollowMode.Default, 2f, 20f, 90f, 10f, 0f, 0f, 0f)]
    [InlineData(CalculationMode.RigidMount, FollowAxes.X, FollowMode.Default, 2f, 20f, 90f, 10f, 20f, 0f, 0f)]
    [InlineData(CalculationMode.RigidMount, FollowAxes.Y, FollowMode.Default, 2f, 20f, 90f, 10f, 0f, 90f, 0f)]
    [InlineData(CalculationMode.RigidMount, FollowAxes.Z, FollowMode.Default, 2f, 20f, 90f, 10f, 0f, 0f, 10f)]
    [InlineData(CalculationMode.Lerp, FollowAxes.Everything, FollowMode.LookAt, 0f, 20f, 90f, 10f, 20f, 90f, 10f)]
    [InlineData(CalculationMode.MoveTowards, FollowAxes.Y, FollowMode.LookAt, 0f, 20f, 90f, 10f, 0f, 90f, 0f)]
    public void FollowTurnsTheRotationByItsModeAndAxes(CalculationMode mode, FollowAxes axes, FollowMode followMode, float smooth,
        float tx, float ty, float tz, float ex, float ey, float ez)
    {
        // At 1/64 s a frame, Lerp with 32 covers half the turn, 45 of 90 degrees, while
        // MoveTowards with 30 turns 30 degrees per call. LookAt takes on the rotation at once,
        // even with smoothing 0, but still keeps to the chosen axes.
        var mover = new SceneObject("Mover").AddComponent<BaseMovement>();
        mover.calculationModeRotation = mode;
        mover.followAxesRotation = axes;
        mover.followModeRotation = followMode;
        mover.smoothRotation = smooth;
        _host.Step();

        mover.Follow(Vector3.Zero, Quat.Euler(tx, ty, tz));

        Near(Quat.Euler(ex, ey, ez), mover.Transform.Rotation);
    }

    [Theory]
    [InlineData(true, true, 3f, -5f, -8f)]
    [InlineData(false, true, 0f, 0f, 0f)]
    [InlineData(true, false, 9f, 9f, 9f)]
    [InlineData(false, false, 0f, 0f, 0f)]
    public void StartCapturesTheOffsetToTheTargetOnlyWhenAsked(bool offsetStart, bool hasTarget, float x, float y, float z)
    {
        // The captured offset is follower minus target: (4, 0, 2) - (1, 5, 10) = (3, -5, -8).
        var target = Anchor("Hero", new Vector3(1f, 5f, 10f), Quaternion.Identity);
        var follower = new SceneObject("Anchor").AddComponent<FollowerForCamera>();
        follower.Transform.Position = new Vector3(4f, 0f, 2f);
        follower.target = hasTarget ? target : null;
        follower.offsetStart = offsetStart;
        // A marker value that shows what start-up did: without offsetStart it is reset to zero,
        // and with offsetStart but no target it is left as it was.
        follower.offsetPosition = new Vector3(9f, 9f, 9f);

        _host.Step();

        Assert.Equal(new Vector3(x, y, z), follower.offsetPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetAndMoveToTargetJumpsOrGlidesToTheAnchorAndKeepsFollowingIt(bool isInstantMove)
    {
        var rig = Rig(Vector3.Zero);
        var view = Anchor("View", new Vector3(0f, 10f, -10f), Quat.Euler(30f, 0f, 0f));

        rig.SetAndMoveToTarget(view, isInstantMove, 2f, 2f);

        Assert.Same(view, rig.target);
        // Checked before any step: the instant move has to happen within the call itself, and the
        // glide must not have begun.
        Assert.Equal(isInstantMove ? view.Position : Vector3.Zero, rig.Transform.Position);
        _host.Step();
        // Lerp smoothing 2 at 1/64 s a frame covers 1/32 of the remaining way per frame.
        Near(isInstantMove ? view.Position : view.Position / 32f, rig.Transform.Position);

        view.Position = new Vector3(0f, 10f, 50f);
        // After 640 frames the remaining way is (31/32)^640 of the 60 units, far below the
        // tolerance, so both variants must end at the moved anchor.
        _host.RunFrames(64 * 10);
        Near(view.Position, rig.Transform.Position);
        Near(view.Rotation, rig.Transform.Rotation);
    }

    [Fact]
    public void RigInitialisesWithItsOwnPoseAsDefaultAndTarget()
    {
        var rig = Rig(new Vector3(1f, 2f, 3f));

        Assert.Same(CameraMover.Instance, rig);
        // Being its own target, a camera that nobody has directed stays where it is.
        Assert.Same(rig.Transform, rig.target);
        Assert.Equal(new Vector3(1f, 2f, 3f), rig.defaultPosition);
    }

    [Fact]
    public void LookAtFollowsThePositionTargetAndFacesTheWatchedObjectUntilItIsGone()
    {
        var rig = Rig(Vector3.Zero);
        var fly = Anchor("cameraFly", new Vector3(0f, 5f, -10f), Quaternion.Identity);
        var leader = Anchor("Follower", new Vector3(10f, 5f, -10f), Quaternion.Identity);
        rig.SetAndMoveToTarget(fly, true, 2f, 2f);
        // Makes the turn complete in one step, so the facing can be checked right after it.
        rig.calculationModeRotation = CalculationMode.RigidMount;

        // The leader is 10 units to the right of cameraFly at the same height and depth, so the
        // camera must face right.
        rig.LookAt(leader, 0f, 2f, fly);
        _host.Step();

        Near(fly.Position, rig.Transform.Position);
        Near(Vec3.Right, rig.Transform.Forward);

        leader.Position = new Vector3(0f, 5f, 0f);
        // Null for the position target keeps the earlier one, as the check on the rig's target
        // shows.
        rig.LookAt(leader, 0f, 2f, null);
        _host.Step();
        Assert.Same(fly, rig.target);
        Near(Vec3.Forward, rig.Transform.Forward);

        SceneObject.Destroy(leader.SceneObject);
        _host.Step();
        // Taken after the step that follows the destruction. From then on the camera neither turns
        // nor follows cameraFly, although that anchor still exists and moves 100 units away.
        var rest = rig.Transform.Rotation;
        fly.Position = new Vector3(100f, 0f, 0f);
        _host.RunFrames(10);
        Assert.Equal(rest, rig.Transform.Rotation);
        Near(new Vector3(0f, 5f, -10f), rig.Transform.Position);
    }

    [Fact]
    public void PauseHoldsTheCameraAndContinueResumesTheSameMovement()
    {
        var rig = Rig(Vector3.Zero);
        var view = Anchor("View", Vector3.Zero, Quaternion.Identity);
        // Smoothing 64 at 1/64 s a frame covers the whole way in one frame, so a single step after
        // Continue is enough to arrive.
        rig.SetAndMoveToTarget(view, true, 64f, 64f);

        rig.Pause();
        view.Position = new Vector3(0f, 0f, 20f);
        _host.RunFrames(5);
        Assert.Equal(Vector3.Zero, rig.Transform.Position);

        rig.Continue();
        _host.Step();
        Near(view.Position, rig.Transform.Position);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 32)]
    public void SetAndMoveToNewPositionCarriesTheAnchorToTheNewPose(bool isMoveWithDuration, int framesToArrive)
    {
        var rig = Rig(Vector3.Zero);
        var view = Anchor("View", Vector3.Zero, Quaternion.Identity);
        var finish = Anchor("Finish view", new Vector3(0f, 4f, 8f), Quat.Euler(0f, 90f, 0f));
        rig.SetAndMoveToTarget(view, true, 2f, 2f);

        // It is the current anchor that travels to the new pose, not the camera directly. Without
        // duration it is there when the call returns, before any step.
        rig.SetAndMoveToNewPosition(finish, isMoveWithDuration, 2f);
        if (framesToArrive > 0)
        {
            Assert.NotEqual(finish.Position, view.Position);
            // The trip takes 32 frames, half a second, for the value 2, so that number works as a
            // rate and not as seconds. Being still on the way after 30 frames rules out an early
            // arrival.
            _host.RunFrames(framesToArrive - 2);
            Assert.NotEqual(finish.Position, view.Position);
            _host.RunFrames(2);
        }

        Near(finish.Position, view.Position);
        Near(finish.Rotation, view.Rotation);
    }

    [Theory]
    [InlineData(1f, -15f)]
    [InlineData(0.2f, -15f)]
    [InlineData(-1f, 15f)]
    [InlineData(0f, 0f)]
    public void TheCameraAnchorRollsAgainstTheSteering(float direction, float roll)
    {
        var anchor = new SceneObject("Camera follow").AddComponent<FollowerForCamera>();
        anchor.maxRotation = 15f;

        // Only the sign of the steering counts: 0.2 already gives the full roll of 15 degrees to
        // the opposite side, and 0 keeps the anchor level.
        Near(Quat.Euler(0f, 0f, roll), anchor.Roll(direction));
    }

    [Fact]
    public void TheCameraAnchorTrailsItsTargetWithTheStartOffsetAndTheCrowdShare()
    {
        var hero = Anchor("Hero", Vector3.Zero, Quaternion.Identity);
        var anchor = new SceneObject("Camera follow").AddComponent<FollowerForCamera>();
        anchor.Transform.Position = new Vector3(0f, 5f, -8f);
        anchor.target = hero;
        anchor.calculationModePosition = CalculationMode.RigidMount;
        // Start-up captures the offset (0, 5, -8) here; a change made to offsetPosition before
        // this step would be overwritten.
        _host.Step();

        // Adds to the captured offset, giving (0, 6, -10); with the hero at (3, 0, 10) the anchor
        // belongs at (3, 6, 0).
        anchor.offsetPosition += new Vector3(0f, 1f, -2f);
        hero.Position = new Vector3(3f, 0f, 10f);
        _host.Step();

        Near(new Vector3(3f, 6f, 0f), anchor.Transform.Position);
    }

    [Fact]
    public void TheStartPlacePutsTheHeroHalfAUnitInFromItsBackEdgeAndJumpsTheCameraToTheStartView()
    {
        var rig = Rig(Vector3.Zero);
        var platform = new SceneObject("StartPlace");
        var box = platform.AddComponent<BoxCollider>();
        // The hero's place follows from this size: the top is at 2 / 2 = 1, and the back edge at
        // -10 / 2 = -5 plus half a unit gives -4.5.
        box.Size = new Vector3(6f, 2f, 10f);
        var place = platform.AddComponent<StartPlace>();
        place.hero = Anchor("Hero", new Vector3(3f, 7f, 9f), Quaternion.Identity);
        place.startCamera = Anchor("StartCamera", new Vector3(0f, 6f, -14f), Quat.Euler(20f, 0f, 0f));
        _host.Step();

        place.TeleportToSpawn();

        Assert.Equal(new Vector3(0f, 1f, -4.5f), place.hero.Position);
        Assert.Equal(new Vector3(0f, 1f, -4.5f), place.offset);
        // Holds where the hero stood before the jump, not the place it was sent to.
        Assert.Equal(new Vector3(3f, 7f, 9f), place.startPos);
        Assert.Same(place.startCamera, rig.target);
        // No step has run since the call, so the camera must have jumped at once; the smoothing of
        // 3 applies to the following after that.
        Assert.Equal(place.startCamera.Position, rig.Transform.Position);
        Assert.Equal((3f, 3f), (rig.smoothPosition, rig.smoothRotation));
    }
}
