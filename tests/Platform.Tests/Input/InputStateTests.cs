/*
 * Checks how fed pointer, key, touch and mouse motion events turn into the state that a frame
 * reads. Each test feeds events, steps the host once, and then reads what that frame saw; several
 * feeds before one step are folded into a single frame. Reads go through the host's InputState or
 * the static Input class, which must agree. Script code is represented by Probe, which runs an
 * action from Update.
 */
using System.Numerics;

namespace SkyCrowd.Platform.Tests;

public class InputStateTests : IDisposable
{
    private readonly GameHost _host = new(new FixedClock(1.0 / 64)) { RethrowScriptErrors = true };

    public void Dispose() => _host.Dispose();

    private InputState In => _host.Input;

    /// <summary>
    /// Encodes one frame as three characters for down, held and up, with "-" for no, so "D-U" is a
    /// press and release within one frame.
    /// </summary>
    private string Pointer() =>
        $"{(In.GetMouseButtonDown(0) ? "D" : "-")}{(In.GetMouseButton(0) ? "H" : "-")}{(In.GetMouseButtonUp(0) ? "U" : "-")}";

    private string Keys(Key key) => $"{(In.GetKeyDown(key) ? "D" : "-")}{(In.GetKey(key) ? "H" : "-")}{(In.GetKeyUp(key) ? "U" : "-")}";

    // Each step: what is fed before the frame ("d" down, "u" up, "" nothing), then what the frame reads.
    [Theory]
    [InlineData("d,,u,", "DH-,-H-,--U,---")]
    [InlineData("du,,", "D-U,---,---")]
    [InlineData("d,ud,u", "DH-,DHU,--U")]
    [InlineData("dd,uu,", "DH-,--U,---")]
    public void ButtonsAndKeysReportDownHeldAndUpPerFrame(string feeds, string expected)
    {
        var seenPointer = new List<string>();
        var seenKey = new List<string>();
        // Split keeps empty pieces, so "d,,u," gives four frames, two of them without any feed.
        foreach (var step in feeds.Split(','))
        {
            foreach (var c in step)
            {
                In.FeedPointer(new Vector2(10, 10), c == 'd');
                In.FeedKey(Key.Space, c == 'd');
            }
            _host.Step();
            seenPointer.Add(Pointer());
            seenKey.Add(Keys(Key.Space));
        }
        // In "d,ud,u" the second frame gets a release and a new press while the button is held, so
        // it reads down, held and up together: "DHU".
        Assert.Equal(expected, string.Join(",", seenPointer));
        Assert.Equal(expected, string.Join(",", seenKey));
    }

    [Fact]
    public void FeedsMadeByTheFrameInputHandlerCountInThatFrame()
    {
        var seenInUpdate = false;
        // The handler runs within the step and before Update, so the probe must see the key go
        // down in that same frame.
        _host.FrameInput += h => h.Input.FeedKey(Key.Escape, true);
        new SceneObject("probe").AddComponent(new Probe(() => seenInUpdate = Input.GetKeyDown(Key.Escape) && Input.AnyKeyDown));

        _host.Step();

        Assert.True(seenInUpdate);
        Assert.True(Input.AnyKey);
        Assert.False(Input.GetKeyDown(Key.Enter));
    }

    [Fact]
    public void MouseDragIsAlsoOneTouch()
    {
        var phases = new List<(TouchPhase, Vector2, Vector2)>();
        // Feeds the pointer, runs one frame, and records the touch if there is one; a frame
        // without a touch adds nothing.
        void Frame(Vector2 at, bool down)
        {
            In.FeedPointer(at, down);
            _host.Step();
            Assert.InRange(In.TouchCount, 0, 1);
            if (In.TouchCount == 1)
            {
                var t = In.GetTouch(0);
                Assert.Equal(0, t.FingerId);
                phases.Add((t.Phase, t.Position, t.DeltaPosition));
            }
        }

        Frame(new Vector2(100, 200), true);
        Frame(new Vector2(130, 200), true);
        Frame(new Vector2(130, 200), true);
        // Moving and releasing together give one Ended touch that still carries the movement, (20,
        // -10). The frame after it has no touch, so five frames leave four records.
        Frame(new Vector2(150, 190), false);
        Frame(new Vector2(150, 190), false);

        Assert.Equal(
        [
            (TouchPhase.Began, new Vector2(100, 200), Vector2.Zero),
            (TouchPhase.Moved, new Vector2(130, 200), new Vector2(30, 0)),
            (TouchPhase.Stationary, new Vector2(130, 200), Vector2.Zero),
            (TouchPhase.Ended, new Vector2(150, 190), new Vector2(20, -10)),
        ], phases);
        Assert.Equal(new Vector3(150, 190, 0), Input.MousePosition);
    }

    [Fact]
    public void FirstFingerDrivesThePointerAndAQuickTapShowsBothPhases()
    {
        In.FeedTouch(3, new Vector2(50, 60), true);
        _host.Step();
        Assert.Equal("DH-", Pointer());
        Assert.Equal(new Vector3(50, 60, 0), In.MousePosition);

        // A second finger adds a touch but leaves the pointer with finger 3, which stays held.
        In.FeedTouch(5, new Vector2(400, 60), true);
        In.FeedTouch(3, new Vector2(55, 60), true);
        _host.Step();
        Assert.Equal(2, In.TouchCount);
        Assert.Equal((TouchPhase.Moved, TouchPhase.Began), (In.GetTouch(0).Phase, In.GetTouch(1).Phase));
        Assert.Equal("-H-", Pointer());

        // Lifting finger 3 releases the pointer even though finger 5 is still down.
        In.FeedTouch(3, new Vector2(55, 60), false);
        _host.Step();
        Assert.Equal("--U", Pointer());

        In.FeedTouch(5, new Vector2(400, 60), false);
        // Finger 7 lands and lifts before one frame. It is shown as Began in that frame and Ended
        // in the next, so a quick tap is not lost.
        In.FeedTouch(7, new Vector2(10, 10), true);
        In.FeedTouch(7, new Vector2(10, 10), false);
        _host.Step();
        Assert.Equal([(5, TouchPhase.Ended), (7, TouchPhase.Began)], Touches());
        _host.Step();
        Assert.Equal([(7, TouchPhase.Ended)], Touches());
        _host.Step();
        Assert.Equal(0, In.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => In.GetTouch(0));
    }

    [Fact]
    public void RawMotionAddsUpForTheNextFrameAndOtherwiseTheDeltaFollowsThePointer()
    {
        // This first position and step set the starting point, so the next delta is the
        // difference: 130 - 100 and 90 - 100.
        In.FeedPointerPosition(new Vector2(100, 100));
        _host.Step();
        In.FeedPointerPosition(new Vector2(130, 90));
        _host.Step();
        Assert.Equal(new Vector2(30, -10), In.MouseDelta);

        In.CursorLocked = true;
        // The two motions add up to (10, -2) for one frame and leave the pointer position
        // unchanged. The following frame, with nothing fed, reads zero.
        In.FeedMouseMotion(new Vector2(4, 1));
        In.FeedMouseMotion(new Vector2(6, -3));
        _host.Step();
        Assert.Equal(new Vector2(10, -2), In.MouseDelta);
        Assert.Equal(new Vector3(130, 90, 0), In.MousePosition);
        _host.Step();
        Assert.Equal(Vector2.Zero, In.MouseDelta);
        Assert.True(In.CursorLocked);
    }

    private List<(int, TouchPhase)> Touches()
    {
        var list = new List<(int, TouchPhase)>();
        for (var i = 0; i < In.TouchCount; i++) list.Add((In.GetTouch(i).FingerId, In.GetTouch(i).Phase));
        // Sorting by finger id, then phase, keeps the comparison independent of the order in which
        // touches are listed.
        list.Sort();
        return list;
    }

    private sealed class Probe : Script
    {
        private readonly Action _onUpdate;

        public Probe() : this(() => { }) { }

        public Probe(Action onUpdate) => _onUpdate = onUpdate;

        protected internal override void Update() => _onUpdate();
    }
}
