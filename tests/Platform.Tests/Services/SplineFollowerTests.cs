/*
 * Checks SplineFollower by running whole frames on a fixed clock and comparing the mover's
 * position, yaw and IsMoving with hand-worked values. The constructor lays an L-shaped path: 2
 * units along Z, then 2 along X. Each test calls Follow to attach and set up the component, then
 * drives the host. Steps that are exact in binary let most positions be compared without a
 * tolerance.
 */
using System.Numerics;

namespace SkyCrowd.Platform.Tests;

public sealed class SplineFollowerTests : IDisposable
{
    // 8 units per second at 1/64 s a frame: 0.125 a frame, exact in binary; the path below is 4 units long (32 frames).
    private readonly GameHost _host = new(new FixedClock()) { RethrowScriptErrors = true };
    private readonly SplinePath _path;
    private readonly SceneObject _mover = new("Mover");

    public SplineFollowerTests()
    {
        _path = new SceneObject("Path").AddComponent<SplinePath>();
        _path.AddWaypoint(new Vector3(0, 0, 0));
        _path.AddWaypoint(new Vector3(0, 0, 2));
        _path.AddWaypoint(new Vector3(2, 0, 2));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Adds the component first and sets it up afterwards, which works because movement begins with
    /// the frames that the test runs later. Call it before RunFrames, and change further settings
    /// such as StartOnEnable before the first frame too.
    /// </summary>
    private SplineFollower Follow(SplineLoopType loop, bool moveToPath = false, SplinePathType type = SplinePathType.Linear)
    {
        var follower = _mover.AddComponent<SplineFollower>();
        follower.Path = _path;
        follower.LoopType = loop;
        follower.MoveToPath = moveToPath;
        follower.PathType = type;
        follower.Speed = 8f;
        return follower;
    }

    [Theory]
    [InlineData(SplineLoopType.None, 8, 0, 0, 1, 0, true)]
    [InlineData(SplineLoopType.None, 24, 1, 0, 2, 90, true)]
    [InlineData(SplineLoopType.None, 32, 2, 0, 2, 90, true)]
    [InlineData(SplineLoopType.None, 40, 2, 0, 2, 90, false)]
    [InlineData(SplineLoopType.Loop, 32, 2, 0, 2, 90, true)]
    [InlineData(SplineLoopType.Loop, 33, 0, 0, 0.125, 0, true)]
    [InlineData(SplineLoopType.PingPong, 33, 1.875, 0, 2, 270, true)]
    [InlineData(SplineLoopType.PingPong, 64, 0, 0, 0, 180, true)]
    [InlineData(SplineLoopType.PingPong, 65, 0, 0, 0.125, 0, true)]
    public void FollowsThePathAndLandsOnItsEnds(SplineLoopType loop, int frames, float x, float y, float z, float yaw, bool moving)
    {
        // Distance is frames × 0.125. 24 frames give 3 units: 2 up Z and 1 along X, so (1, 0, 2)
        // facing 90. Frame 32 lands on the end and still counts as moving. At frame 33 Loop
        // restarts from the first waypoint, giving z 0.125, while PingPong turns back to x 1.875
        // facing 270.
        var follower = Follow(loop);

        _host.RunFrames(frames);

        Assert.Equal(new Vector3(x, y, z), _mover.Transform.Position);
        Assert.Equal(yaw, Quat.ToEuler(_mover.Transform.Rotation).Y, 3);
        Assert.Equal(moving, follower.IsMoving);
    }

    [Fact]
    public void MoveToPathTravelsToTheFirstWaypointFirstAndOnlyOnTheFirstPass()
    {
        _mover.Transform.Position = new Vector3(0, 0, -1);
        var follower = Follow(SplineLoopType.Loop, moveToPath: true);

        // The start is 1 unit before the first waypoint, so 8 frames reach it, and the length of 5
        // is that lead-in plus the 4 units of path.
        _host.RunFrames(8);
        Assert.Equal(new Vector3(0, 0, 0), _mover.Transform.Position);
        Assert.Equal(5f, follower.PathLength);

        // 32 frames finish the first pass and one more starts the second, which begins at the
        // first waypoint without the lead-in, so the length falls to 4.
        _host.RunFrames(32 + 1);
        Assert.Equal(new Vector3(0, 0, 0.125f), _mover.Transform.Position);
        Assert.Equal(4f, follower.PathLength);
    }

    [Fact]
    public void SpeedChangesTakeEffectAndStopHolds()
    {
        var follower = Follow(SplineLoopType.None);
        _host.RunFrames(8);
        // 8 frames at 0.125 cover 1 unit; at speed 16 a frame covers 0.25, so 4 more frames add
        // the second unit and reach the corner.
        follower.ChangeSpeed(16f);
        _host.RunFrames(4);
        Assert.Equal(new Vector3(0, 0, 2), _mover.Transform.Position);

        follower.Stop();
        _host.RunFrames(4);
        Assert.Equal(new Vector3(0, 0, 2), _mover.Transform.Position);
        Assert.False(follower.IsMoving);
    }

    [Fact]
    public void ACurvedPathPassesThroughEveryWaypointAndEndsOnTheLast()
    {
        var follower = Follow(SplineLoopType.None, type: SplinePathType.CatmullRom);
        var passed = 0;
        var frames = 0;
        do
        {
            _host.Step();
            // Positions about 0.125 apart along the curve leave one within roughly 0.0625 of any
            // point on it, so a 0.1 radius is not stepped over.
            if (Vector3.Distance(_mover.Transform.Position, _path.GetWaypoint(1)) < 0.1f) passed++;
        } while (follower.IsMoving && ++frames < 200);

        Assert.True(passed > 0);
        // The straight legs add up to 4, so a greater length shows that the path really bends
        // between waypoints.
        Assert.True(follower.PathLength > 4f);
        Assert.Equal(_path.LastWaypoint, _mover.Transform.Position);
    }

    [Fact]
    public void WithoutStartOnEnableItWaitsForStartMove()
    {
        var follower = Follow(SplineLoopType.None);
        follower.StartOnEnable = false;
        _mover.Transform.Position = new Vector3(5, 5, 5);
        _host.RunFrames(4);
        Assert.Equal(new Vector3(5, 5, 5), _mover.Transform.Position);

        follower.StartMove();
        // No frame runs between StartMove and this check, so the jump to the first waypoint must
        // happen inside the call.
        Assert.Equal(Vector3.Zero, _mover.Transform.Position);
    }
}
