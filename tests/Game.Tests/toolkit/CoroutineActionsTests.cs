/*
 * Exercises the static CoroutineActions helpers: delayed actions, repeats while a condition holds,
 * waits, value ramps and endless polls. A test starts a routine, steps the game host and compares
 * counters raised by its callbacks with the number of frames run. Several helpers do their first
 * work inside the call and others wait for a later frame, so many tests assert once before the
 * first step and again after it. The routines live on a component of the scene, which the last two
 * tests disable or leave out.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>Delayed and conditional actions on the game scene's routine host, stepped at 1/64 s a frame.</summary>
public sealed class CoroutineActionsTests : IDisposable
{
    private readonly TestGame _game = new();

    /// <summary>
    /// Runs one frame before the test body, so requests are made between frames and not ahead of
    /// the first one.
    /// </summary>
    public CoroutineActionsTests() => _game.Host.Step();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The frame count is delay × 64 ÷ time scale: 0.5 s at half speed takes 64 frames, and 1 s at
    /// double speed takes 32. Zero and negative delays still cost one frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1)]
    [InlineData(-1f, 1f, 1)]
    [InlineData(0.5f, 1f, 32)]
    [InlineData(0.5f, 0.5f, 64)]
    [InlineData(1f, 2f, 32)]
    public void AnActionRunsAfterItsDelayInScaledGameTimeAndNeverInsideTheCall(float delay, float timeScale, int frames)
    {
        _game.Host.Time.TimeScale = timeScale;
        var calls = 0;

        var routine = CoroutineActions.ExecuteAction(delay, () => calls++);
        Assert.Equal(0, calls);
        // Stops one frame short of the due one, so an action that comes early is caught as well as
        // one that comes late. For a count of 1 this runs no frames.
        _game.Host.RunFrames(frames - 1);
        Assert.Equal(0, calls);
        _game.Host.Step();

        Assert.Equal(1, calls);
        Assert.False(routine.IsRunning);
        _game.Host.RunFrames(100);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFalseConditionEndsAtOnceAndTheEndActionRunsInsideTheCall(bool withEnd)
    {
        var (actions, ends) = (0, 0);

        var routine = withEnd
            ? CoroutineActions.DoActionUntilConditionIsTrue(() => false, () => actions++, () => ends++)
            : CoroutineActions.DoActionUntilConditionIsTrue(() => false, () => actions++);

        Assert.False(routine.IsRunning);
        Assert.Equal((0, withEnd ? 1 : 0), (actions, ends));
        // The result is already settled inside the call; these frames show that nothing is left
        // scheduled to run later.
        _game.Host.RunFrames(5);
        Assert.Equal((0, withEnd ? 1 : 0), (actions, ends));
    }

    [Fact]
    public void ATrueConditionRepeatsTheActionOncePerFrameUntilItTurnsFalse()
    {
        var holds = true;
        var (actions, ends) = (0, 0);
        var frames = new List<int>();

        var routine = CoroutineActions.DoActionUntilConditionIsTrue(() => holds, () =>
        {
            actions++;
            frames.Add(Time.FrameCount);
        }, () => ends++);
        // The condition is tested and the action run once before the call returns.
        Assert.Equal(1, actions);

        _game.Host.RunFrames(10);
        // The recorded frame numbers must all differ, so the action inside the call and those in
        // later frames never share a frame. That is why ten steps bring the total to 10 and not
        // 11.
        Assert.Equal(frames.Count, new HashSet<int>(frames).Count);
        Assert.Equal(10, actions);

        // The condition is read before the action, so turning it false lets the end action run
        // once and leaves the action count at 10.
        holds = false;
        _game.Host.RunFrames(3);
        Assert.False(routine.IsRunning);
        Assert.Equal((10, 1), (actions, ends));
    }

    [Fact]
    public void StoppingFromOutsideEndsARoutineWithoutItsEndAction()
    {
        var (actions, ends) = (0, 0);
        var routine = CoroutineActions.DoActionUntilConditionIsTrue(() => true, () => actions++, () => ends++);
        _game.Host.RunFrames(3);

        // Stopping a routine that has already ended, or null, must be harmless, so callers need
        // not track whether their handle is still live.
        CoroutineActions.Stop(routine);
        CoroutineActions.Stop(routine);
        CoroutineActions.Stop(null);
        // Read after the stop, so that even one further action would show as a difference.
        var before = actions;
        _game.Host.RunFrames(5);

        Assert.False(routine.IsRunning);
        Assert.Equal((before, 0), (actions, ends));
    }

    [Fact]
    public void TheIdFormRefusesASecondRequestInOneFrameAndReplacesTheRoutineInALaterOne()
    {
        var (first, second, third) = (0, 0, 0);

        var a = CoroutineActions.DoActionUntilConditionIsTrue(7, () => true, () => first++);
        // A second request for id 7 in the same frame returns null and does not run its action,
        // leaving the first routine going. Id 8 has its own record and is not affected.
        var refused = CoroutineActions.DoActionUntilConditionIsTrue(7, () => true, () => second++);
        var other = CoroutineActions.DoActionUntilConditionIsTrue(8, () => true, () => third++);
        Assert.NotNull(a);
        Assert.Null(refused);
        Assert.NotNull(other);
        Assert.Equal((1, 0, 1), (first, second, third));

        _game.Host.RunFrames(4);
        Assert.Equal((4, 0, 4), (first, second, third));

        // A new frame has come, so the same id now replaces its routine: the old one stops with
        // its count at 4, and the new one starts at once.
        var b = CoroutineActions.DoActionUntilConditionIsTrue(7, () => true, () => second++);
        Assert.False(a!.IsRunning);
        Assert.True(b!.IsRunning);
        _game.Host.RunFrames(4);
        Assert.Equal((4, 4, 8), (first, second, third));
    }

    [Fact]
    public void ASupersededIdRoutineEndsBeforeItsNextActionEvenWhenItsHandleWasNotStopped()
    {
        var (first, second) = (0, 0);
        var a = CoroutineActions.DoActionUntilConditionIsTrue(3, () => true, () => first++);
        // Moves on to a later frame, since a request in the same one would be refused and not
        // replace anything.
        _game.Host.RunFrames(2);
        // A record whose handle was lost: the stop of the old routine cannot take effect.
        CoroutineActions.coroutineDict[3].coroutine = null;

        CoroutineActions.DoActionUntilConditionIsTrue(3, () => true, () => second++);
        var before = first;
        _game.Host.RunFrames(3);

        // With no handle to stop, the old routine has to notice by itself that its id has been
        // taken over, and it must do so before acting again.
        Assert.False(a!.IsRunning);
        Assert.Equal(before, first);
        Assert.Equal(3, second);
    }

    [Fact]
    public void WaitingForAConditionActsExactlyOnceAsSoonAsItHolds()
    {
        var ready = false;
        var calls = 0;

        var routine = CoroutineActions.WaitForConditionAndDoAction(() => ready, () => calls++);
        _game.Host.RunFrames(3);
        Assert.Equal(0, calls);
        ready = true;
        // The condition stays true for three frames, yet the action may run only once.
        _game.Host.RunFrames(3);

        Assert.Equal(1, calls);
        Assert.False(routine.IsRunning);

        // A condition that already holds is served inside the call, without waiting for a frame.
        var atOnce = CoroutineActions.WaitForConditionAndDoAction(() => true, () => calls++);
        Assert.Equal(2, calls);
        Assert.False(atOnce.IsRunning);
    }

    [Fact]
    public void ChangeFloatWithNoTimeDeliversTheEndValueOnceAfterTheDelay()
    {
        var values = new List<float>();

        // The last two numbers are the delay and the duration. The delay of 0.5 s ends on frame
        // 32, so 31 frames deliver nothing, and a duration of 0 skips the ramp and hands over 10
        // alone.
        CoroutineActions.ChangeFloat(values.Add, 0f, 10f, 0.5f, 0f);
        _game.Host.RunFrames(31);
        Assert.Empty(values);
        _game.Host.RunFrames(40);

        Assert.Equal(new[] { 10f }, values);
    }

    [Fact]
    public void ChangeFloatDeliversTheStartTwiceWithInstaSetThenRisingValuesAndExactlyTheEnd()
    {
        var values = new List<float>();

        var routine = CoroutineActions.ChangeFloat(values.Add, 0f, 10f, 0f, 1f, true);
        // The final argument delivers the start value inside the call; the ramp then delivers it
        // again as its own first value, which is values[1].
        Assert.Equal(new[] { 0f }, values);
        _game.Host.RunFrames(120);

        Assert.False(routine.IsRunning);
        Assert.Equal(0f, values[1]);
        Assert.Equal(10f, values[^1]);
        // Starts at 2 because the first two values are equal, and stops before the last one, which
        // must be exactly 10.
        for (var i = 2; i < values.Count - 1; i++)
        {
            Assert.True(values[i] > values[i - 1], $"value {i} does not rise");
            Assert.True(values[i] < 10f, $"value {i} reaches the end early");
        }
        // One second is 64 frames; the range leaves room for the extra values at both ends.
        Assert.InRange(values.Count, 60, 70);
    }

    [Fact]
    public void TheEndlessPollActsOnEveryFrameWhoseTestHoldsUntilStopped()
    {
        var holds = true;
        var calls = 0;

        var routine = CoroutineActions.OnValueChangeEndless(() => holds, () => calls++);
        _game.Host.RunFrames(4);
        // The first count is measured, not fixed, so the later checks depend only on the change
        // over four frames.
        var whileTrue = calls;
        holds = false;
        _game.Host.RunFrames(4);
        Assert.Equal(whileTrue, calls);
        // The poll outlives a false test and resumes, with one action in each of the four frames.
        holds = true;
        _game.Host.RunFrames(4);
        Assert.Equal(whileTrue + 4, calls);
        Assert.True(routine.IsRunning);

        CoroutineActions.Stop(routine);
        _game.Host.RunFrames(2);
        Assert.Equal(whileTrue + 4, calls);
    }

    [Fact]
    public void DisablingTheHostEndsEveryRoutineWithoutFurtherCallbacks()
    {
        var (actions, ends, floats) = (0, 0, new List<float>());
        var repeat = CoroutineActions.DoActionUntilConditionIsTrue(() => true, () => actions++, () => ends++);
        var change = CoroutineActions.ChangeFloat(floats.Add, 0f, 10f, 0f, 5f);
        // Adds 100 so that a late run would stand out from the repeat's single steps. It would be
        // due within the 100 frames that follow.
        var delayed = CoroutineActions.ExecuteAction(1f, () => actions += 100);
        _game.Host.RunFrames(2);
        var (actionsBefore, floatsBefore) = (actions, floats.Count);

        _game.Scene.CoroutineActions.Enabled = false;
        _game.Host.RunFrames(100);

        Assert.False(repeat.IsRunning || change.IsRunning || delayed.IsRunning);
        Assert.Equal((actionsBefore, 0, floatsBefore), (actions, ends, floats.Count));
        // The ramp would take 5 s, so a 10 here could come only from a routine that jumps to its
        // end value when cut off.
        Assert.DoesNotContain(10f, floats);
        CoroutineActions.Stop(repeat);
    }

    [Fact]
    public void ASceneWithoutAHostGetsOneWithAWarning()
    {
        // Removes the prepared scene so that the new host starts without a CoroutineActions
        // object. The class disposes _game again after the test, so its Dispose has to accept a
        // second call.
        _game.Dispose();
        using var host = new GameHost(new FixedClock()) { RethrowScriptErrors = true };
        var calls = 0;

        // The call itself must create the missing object, and the action must still run on the
        // next frame.
        CoroutineActions.ExecuteAction(0f, () => calls++);
        host.Step();

        Assert.Equal(1, calls);
        Assert.NotNull(SceneObject.Find("CoroutineActions"));
        Assert.True(host.LogCapture.Contains(LogLevel.Warning, "No CoroutineActions in the scene"));
    }
}
