/*
 * Drives IndependedMoveSystem, which holds separate request lists for moves, turns, paths,
 * repeated moves and their local forms, and advances them once a frame. A test registers requests
 * on transforms, steps the host by a computed number of frames, then checks positions, callbacks
 * and what remains in the lists. Rules shared by all six kinds run as theories over Request rows,
 * whose delegate hides the differing signatures. Later tests cover the timing and order of single
 * kinds, repeated laps, the RepeatMoveScript component and attaching.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>The movement manager stepped frame by frame at 1/64 s.</summary>
public sealed class IndependedMoveSystemTests : IDisposable
{
    private readonly ToolkitHost _host = new();

    public void Dispose() => _host.Dispose();

    private IndependedMoveSystem Moves => _host.Moves;

    /// <summary>A request of one kind on a target, with a completion callback.</summary>
    public sealed record Request(string Kind, Action<IndependedMoveSystem, Transform, Action> Register)
    {
        /// <summary>
        /// Gives the test case a readable name in place of the delegate's type.
        /// </summary>
        public override string ToString() => Kind;
    }

    /// <summary>
    /// Four rows have a duration of zero or less, one has no distance to cover and one has no
    /// points; all six must end in the same way.
    /// </summary>
    public static TheoryData<Request> ZeroLengthRequests => new()
    {
        new("move of no duration", (m, t, end) => m.Move(t, new Vector3(5f, 0f, 0f), 0f, false, end)),
        new("move at speed to where it stands", (m, t, end) => m.MoveWithSpeed(t, t.Position, 3f, false, end)),
        new("turn of no duration", (m, t, end) => m.Rotate(t, Quat.Euler(0f, 90f, 0f), 0f, false, end)),
        new("path with no points", (m, t, end) => m.GoPath(t, Array.Empty<Transform>(), 2f, 1f, false, true, end)),
        new("local move of negative duration", (m, t, end) => m.MoveLocal(t, new Vector3(0f, 5f, 0f), -1f, false, end)),
        new("local turn of no duration", (m, t, end) => m.LocalRotate(t, Quat.Euler(90f, 0f, 0f), 0f, false, end)),
    };

    [Theory]
    [MemberData(nameof(ZeroLengthRequests))]
    public void AZeroLengthRequestCompletesOnTheNextStepWithoutTouchingItsTarget(Request request)
    {
        // The start differs from the destination in the move rows, so writing the end value of a
        // finished request would show.
        var target = _host.Object("Target", new Vector3(1f, 2f, 3f));
        var ends = 0;

        request.Register(Moves, target, () => ends++);
        // Completion is never reported from inside the registering call, so a caller can finish
        // its own setup first.
        Assert.Equal(0, ends);
        _host.Step();

        Assert.Equal(1, ends);
        Assert.Equal(new Vector3(1f, 2f, 3f), target.Position);
        Assert.Equal(Quaternion.Identity, target.Rotation);
        // Three more frames show that the record is gone and the callback does not repeat.
        _host.Step(3);
        Assert.Equal(1, ends);
    }

    /// <summary>
    /// These requests all outlast the first step. The path row is the longest: 1 unit at 0.1 units
    /// per second takes 10 s.
    /// </summary>
    public static TheoryData<Request> LongRequests => new()
    {
        new("move", (m, t, end) => m.Move(t, new Vector3(5f, 0f, 0f), 1f, false, end)),
        new("turn", (m, t, end) => m.Rotate(t, Quat.Euler(0f, 90f, 0f), 1f, false, end)),
        new("path", (m, t, end) => m.GoPath(t, new[] { Point(1f) }, 0.1f, 1f, false, true, end)),
        new("repeated move", (m, t, end) => m.DoRepeativeMove(t, new List<Vector3> { Vector3.Zero, Vec3.Right }, 1f, new Vector2(0.1f, 0.1f),
            false, false, 0f, end)),
        new("local move", (m, t, end) => m.MoveLocal(t, new Vector3(0f, 5f, 0f), 1f, false, end)),
        new("local turn", (m, t, end) => m.LocalRotate(t, Quat.Euler(90f, 0f, 0f), 1f, false, end)),
    };

    /// <summary>
    /// Called from within a row's delegate, so the waypoint is created when the test registers the
    /// request and its host already exists, not when the rows are listed.
    /// </summary>
    private static Transform Point(float z)
    {
        var point = new SceneObject("P").Transform;
        point.Position = new Vector3(0f, 0f, z);
        return point;
    }

    [Theory]
    [MemberData(nameof(LongRequests))]
    public void ADestroyedTargetIsDroppedOnTheNextStepWithoutItsCallback(Request request)
    {
        var target = _host.Object("Target");
        var ends = 0;
        request.Register(Moves, target, () => ends++);
        // Lets the request begin, so that the target is lost in the middle of its run.
        _host.Step();

        SceneObject.Destroy(target.SceneObject);
        _host.Step(200);

        Assert.Equal(0, ends);
        // Sums all six lists, because a row does not say which of them its request went into.
        Assert.Equal(0, Moves.moveRequests.Count + Moves.rotationRequests.Count + Moves.pathRequests.Count + Moves.repeativeMoveData.Count +
            Moves.localMoveRequests.Count + Moves.localRotationRequests.Count);
    }

    [Theory]
    [MemberData(nameof(LongRequests))]
    public void ASecondRequestOfAKindReplacesTheFirstInPlaceAndOnlyItsCallbackRuns(Request request)
    {
        var other = _host.Object("Other");
        var target = _host.Object("Target");
        // Puts another record ahead in the same list, so the target sits second and a replacement
        // that changed the order would alter the Targets text.
        request.Register(Moves, other, () => { });
        var (first, second) = (0, 0);
        request.Register(Moves, target, () => first++);
        _host.Step(5);

        var before = Targets();
        request.Register(Moves, target, () => second++);
        Assert.Equal(before, Targets());
        // 2000 frames are about 31 s, longer than the 10 s path. The repeated move completes many
        // laps in that time, which is why the second count is only required to be at least 1.
        _host.Step(2000);

        Assert.Equal((0, true), (first, second >= 1));
    }

    /// <summary>The targets of every list, kind by kind in list order.</summary>
    private string Targets() => string.Join(" | ", new IEnumerable<Transform?>[]
    {
        Moves.moveRequests.Select(r => r.target), Moves.rotationRequests.Select(r => r.target), Moves.pathRequests.Select(r => r.target),
        Moves.repeativeMoveData.Select(r => r.target), Moves.localMoveRequests.Select(r => r.target),
        Moves.localRotationRequests.Select(r => r.target),
    }.Select(kind => string.Join(",", kind.Select(t => t!.Name))));

    [Fact]
    public void ASecondMoveStartsFromWhereTheFirstLeftTheTransform()
    {
        var target = _host.Object("Target");
        // 64 units in 64 frames is 1 unit a frame, so 16 frames reach x = 16.
        Moves.Move(target, new Vector3(64f, 0f, 0f), 1f, false);
        _host.Step(16);
        Assert.Equal(16f, target.Position.X, 3);

        // Half of the 0.5 s passes, so y is halfway to 8. The x value stays at 16 only if the move
        // starts from the current position; from the origin it would be 8.
        Moves.Move(target, new Vector3(16f, 8f, 0f), 0.5f, false);
        _host.Step(16);

        Assert.Single(Moves.moveRequests);
        Assert.Equal(new Vector3(16f, 4f, 0f), target.Position);
    }

    [Fact]
    public void AMoveReachesItsEndOnTheFrameItsTimeRunsOutAndCallsBackOnTheFrameAfter()
    {
        var target = _host.Object("Target");
        var ends = 0;
        // 0.25 s is 16 frames: the end position is set on the 16th, while the callback and the
        // removal of the record come on the 17th.
        Moves.Move(target, new Vector3(0f, 0f, 8f), 0.25f, false, () => ends++);

        _host.Step(15);
        Assert.True(target.Position.Z < 8f);
        _host.Step();
        Assert.Equal((8f, 0), (target.Position.Z, ends));
        _host.Step();
        Assert.Equal(1, ends);
        Assert.Empty(Moves.moveRequests);
    }

    [Fact]
    public void TheSmoothOptionEasesThroughTheScenesCurveAndClampsItsValue()
    {
        var smooth = _host.Object("Smooth");
        var plain = _host.Object("Plain");
        // A curve that returns 3 throughout would carry the target to x = 30 if the value were not
        // clamped to 1. The plain move is at 16/64 of its way, so 2.5.
        Moves.smoothCurve = AnimationCurve.Constant(0f, 1f, 3f);
        Moves.Move(smooth, new Vector3(10f, 0f, 0f), 1f, true);
        Moves.Move(plain, new Vector3(10f, 0f, 0f), 1f, false);

        _host.Step(16);

        Assert.Equal(10f, smooth.Position.X);
        Assert.Equal(2.5f, plain.Position.X, 4);
    }

    [Fact]
    public void MovingAtNoSpeedLogsAnErrorAndRegistersNothing()
    {
        var target = _host.Object("Target");

        Moves.MoveWithSpeed(target, Vec3.Right, 0f, false);
        Moves.MoveWithSpeed(target, Vec3.Right, -2f, false);
        Moves.GoPath(target, new[] { _host.Object("P", Vec3.Right) }, 0f, 1f, false, false);

        // The two refused moves account for both error lines, so the refused path must not log
        // this text.
        Assert.Equal(2, _host.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Text == "Cant move with 0 or negative speed"));
        Assert.Empty(Moves.moveRequests);
        Assert.Empty(Moves.pathRequests);
    }

    [Fact]
    public void APathAdvancesAtMostOnePointAFrameHoweverClose()
    {
        var target = _host.Object("Target");
        var points = new[] { _host.Object("A", new Vector3(0f, 0f, 0.001f)), _host.Object("B", new Vector3(0f, 0f, 0.002f)),
            _host.Object("C", new Vector3(0f, 0f, 0.003f)) };
        var ends = 0;
        // At 100 units per second a frame could cover about 1.56 units, far beyond all three
        // points, yet each step stops at the next one.
        Moves.GoPath(target, points, 100f, 1f, false, false, () => ends++);

        _host.Step();
        // After the first step the target stands on A and currentPointId is already 2.
        Assert.Equal((2, 0.001f), (Moves.pathRequests[0].currentPointId, target.Position.Z));
        // These two steps reach B and then C, and the callback runs in the same frame as the
        // arrival, unlike that of a timed move.
        _host.Step(2);
        Assert.Equal((0.003f, 1), (target.Position.Z, ends));
    }

    [Fact]
    public void APathTurnsAboutTheVerticalOnlyUnlessClimbingTurnsAreAsked()
    {
        var flat = _host.Object("Flat");
        var climbing = _host.Object("Climbing");
        // The point is as far up as ahead, so a climbing turn looks up at 45 degrees and its
        // forward y is the square root of 0.5. The level turn must drop the height and face
        // straight along +z.
        var up = new[] { _host.Object("Up", new Vector3(0f, 10f, 10f)) };
        // A turn speed of 64 over 1/64 s amounts to 1, which completes the turn in a single step.
        Moves.GoPath(flat, up, 1f, 64f, false, true);
        Moves.GoPath(climbing, up, 1f, 64f, true, true);

        _host.Step();

        Assert.Equal(0f, flat.Forward.Y, 4);
        Assert.Equal(1f, flat.Forward.Z, 4);
        Assert.Equal(MathF.Sqrt(0.5f), climbing.Forward.Y, 2);
    }

    [Fact]
    public void APathStepRunsAfterAMoveStepOnTheSameTransform()
    {
        var target = _host.Object("Target");
        Moves.Move(target, new Vector3(64f, 0f, 0f), 1f, false);
        Moves.GoPath(target, new[] { _host.Object("Far", new Vector3(0f, 0f, 100f)) }, 64f, 0f, false, false);

        _host.Step();

        // The move contributes 1 unit along x, and the path then goes 64 ÷ 64 = 1 unit from that
        // new position towards the far point. The expected value depends on this order.
        var afterMove = new Vector3(1f, 0f, 0f);
        var expected = afterMove + Vector3.Normalize(new Vector3(0f, 0f, 100f) - afterMove);
        Assert.True(Vector3.Distance(expected, target.Position) < 1e-5f, target.Position.ToString());
    }

    [Fact]
    public void ARequestAddedByACallbackIsSteppedInTheSameWalkAndRemovalsSkipNothing()
    {
        var a = _host.Object("A");
        var b = _host.Object("B");
        var c = _host.Object("C");
        var order = new List<string>();
        // A zero-length move calls back on its first step, so c is added while the list is being
        // walked. It must still be reached after b in that walk, and removing a must not make the
        // walk pass over b.
        Moves.Move(a, Vec3.Up, 0f, false, () =>
        {
            order.Add("a");
            Moves.Move(c, Vec3.Up, 0f, false, () => order.Add("c"));
        });
        Moves.Move(b, Vec3.Up, 0f, false, () => order.Add("b"));

        _host.Step();

        Assert.Equal(new[] { "a", "b", "c" }, order);
        Assert.Empty(Moves.moveRequests);
    }

    [Fact]
    public void ACallbackThatThrowsLeavesEveryOtherRecordOnceInItsList()
    {
        // Keeps the exception from leaving the step, so the test can look at the lists afterwards.
        _host.Host.RethrowScriptErrors = false;
        var targets = Enumerable.Range(0, 4).Select(i => _host.Object("T" + i)).ToArray();
        Moves.Move(targets[0], Vec3.Up, 1f, false);
        Moves.Move(targets[1], Vec3.Up, 0f, false, () => throw new InvalidOperationException("broken callback"));
        Moves.Move(targets[2], Vec3.Up, 1f, false);
        Moves.Move(targets[3], Vec3.Up, 1f, false);

        _host.Step();

        // The record whose callback threw is gone, and the others keep their order with none lost
        // or doubled.
        Assert.Equal(new[] { targets[0], targets[2], targets[3] }, Moves.moveRequests.Select(r => r.target));
    }

    [Fact]
    public void ARepeatedMoveTravelsRestsOnTheLastPointThenStartsAgainWithOneCallbackALap()
    {
        var target = _host.Object("Walker", new Vector3(9f, 9f, 9f));
        var path = new List<Vector3> { Vector3.Zero, new(4f, 0f, 0f), new(4f, 0f, 4f) };
        var laps = 0;

        Moves.DoRepeativeMove(target, path, 4f, new Vector2(5f, 10f), false, true, 15f, () => laps++);
        // The call itself places the target on the first point and faces it towards the second,
        // before any step has run.
        Assert.Equal(Vector3.Zero, target.Position);
        Assert.Equal(1f, target.Forward.X, 4);
        var rolled = Moves.repeativeMoveData[0].rolledRepeat;
        Assert.InRange(rolled, 5f, 10f);

        // The 4 s cover two equal legs, so the corner comes after 2 s, or 128 frames.
        _host.Step(128);
        Assert.Equal(new Vector3(4f, 0f, 0f), target.Position);
        _host.Step(129);
        Assert.Equal(new Vector3(4f, 0f, 4f), target.Position);
        // The rolled time counts from the start of the lap, not from the arrival, so the 257
        // frames already run are subtracted. For a roll of 6 s, 384 - 257 = 127 frames of rest
        // remain.
        var framesToRest = (int)MathF.Floor(rolled * 64f) - 257;
        _host.Step(framesToRest);
        Assert.Equal((new Vector3(4f, 0f, 4f), 0), (target.Position, laps));

        // Passes the rolled time: the lap is reported once and the target is back near the first
        // point, with the same single record in use.
        _host.Step(2);
        Assert.Equal(1, laps);
        Assert.True(target.Position.X < 0.5f && target.Position.Z == 0f);
        Assert.Single(Moves.repeativeMoveData);
    }

    /// <summary>
    /// The last value is the level of the one log line expected, or null for none.
    /// </summary>
    public static TheoryData<string, List<Vector3>, bool, LogLevel?> ShortRepeatedPaths => new()
    {
        { "empty", new List<Vector3>(), false, LogLevel.Error },
        { "one point", new List<Vector3> { new(2f, 0f, 0f) }, false, null },
        { "one point turning", new List<Vector3> { new(2f, 0f, 0f) }, true, LogLevel.Warning },
    };

    [Theory]
    [MemberData(nameof(ShortRepeatedPaths))]
    public void AShortRepeatedPathIsRefusedOrRestsInPlaceWithAClearLine(string name, List<Vector3> path, bool rotate, LogLevel? line)
    {
        var target = _host.Object(name, new Vector3(0f, 0f, 7f));

        Moves.DoRepeativeMove(target, path, 1f, new Vector2(0.5f, 0.5f), false, rotate, 10f);
        _host.Step(300);

        // SingleOrDefault throws on a second match, so this also proves that at most one line
        // above Info was written.
        Assert.Equal(line, _host.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => (LogLevel?)e.Level).SingleOrDefault());
        Assert.Equal(path.Count == 0 ? new Vector3(0f, 0f, 7f) : path[0], target.Position);
        Assert.Equal(Quaternion.Identity, target.Rotation);
        // The lengths used are 0 and 1, so the path's count doubles as the number of records: none
        // for the empty path, one for a single point.
        Assert.Equal(path.Count, Moves.repeativeMoveData.Count);
    }

    [Fact]
    public void ARepeatScriptWaitsForRunWhenInactiveAndRunReplacesTheRunMadeAtStart()
    {
        var points = new List<Transform> { _host.Object("A", new Vector3(1f, 0f, 0f)), _host.Object("B", new Vector3(3f, 0f, 0f)) };
        var idle = new SceneObject("Idle").AddComponent<RepeatMoveScript>();
        // Set before the first step, so the component starts without registering a move, while the
        // busy one registers its own.
        idle.isActive = false;
        idle.path = points;
        var busy = new SceneObject("Busy").AddComponent<RepeatMoveScript>();
        busy.path = points;
        busy.duration = 1f;
        // Equal bounds leave the random roll no choice, so a lap lasts 1.5 s.
        busy.randomTimeRepeat = new Vector2(1.5f, 1.5f);

        _host.Step(20);
        Assert.Equal(Vector3.Zero, idle.Transform.Position);
        Assert.Equal(new[] { busy.Transform }, Moves.repeativeMoveData.Select(r => r.target));

        var laps = 0;
        idle.Run(() => laps++);
        // Adds 10 where the idle script adds 1, so one number keeps both lap counts in separate
        // digits.
        busy.Run(() => laps += 10);
        _host.Step(64 * 2);

        Assert.Equal(2, Moves.repeativeMoveData.Count);
        // Two seconds hold one busy lap of 1.5 s. The run made at start was replaced, so its
        // record does not add to the two counted above.
        Assert.Equal(10, laps);
        _host.Step(64 * 10);
        // The units digit belongs to the idle script and shows that Run set it going with its own
        // default timing.
        Assert.True(laps % 10 >= 1);
    }

    [Fact]
    public void AttachParentsOntoTheTargetsOriginWithNoTurn()
    {
        var hand = _host.Object("Hand", new Vector3(1f, 1f, 1f));
        hand.Rotation = Quat.Euler(0f, 45f, 0f);
        var item = _host.Object("Item", new Vector3(5f, 0f, 0f));
        item.Rotation = Quat.Euler(30f, 0f, 0f);

        Moves.Attach(item, hand);

        Assert.Same(hand, item.Parent);
        // Both local values are reset, so the item's earlier place and tilt are lost and it takes
        // on the position and turn of the hand.
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (item.LocalPosition, item.LocalRotation));
        Assert.Equal(hand.Position, item.Position);
    }
}
