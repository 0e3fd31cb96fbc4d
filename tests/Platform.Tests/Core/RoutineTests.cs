/*
 * Checks when routines resume after each kind of wait, and what ends them. Steps logs its progress
 * together with the frame count, so one log shows both the order and the frame of each resumption.
 * The host's clock advances 0.25 seconds per frame, which turns waits in seconds into whole
 * frames.
 */
using System.Collections;
using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

public class RoutineTests : IDisposable
{
    private readonly GameHost _host = new(new FixedClock(0.25)) { RethrowScriptErrors = true };
    private readonly HookRecorder _hostScript;
    private readonly List<string> _log = new();

    /// <summary>
    /// Field initialisers run before this constructor, so the host already exists when the object
    /// is made.
    /// </summary>
    public RoutineTests() => _hostScript = new SceneObject("host").AddComponent<HookRecorder>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Writes step0 before the first wait and one more entry after each wait, so n waits give n + 1
    /// entries.
    /// </summary>
    private IEnumerator Steps(params object?[] waits)
    {
        _log.Add($"step0@{Time.FrameCount}");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            _log.Add($"step{i + 1}@{Time.FrameCount}");
        }
    }

    [Fact]
    public void FirstStepRunsInsideTheStartCall()
    {
        // The cast makes this one null wait; a bare null would be passed as the array itself, and
        // reading its length would throw.
        var r = _hostScript.StartRoutine(Steps((object?)null));
        Assert.Equal(new[] { "step0@0" }, _log);
        Assert.True(r.IsRunning);
        _host.Step();
        Assert.Equal("step1@0", _log[^1]);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void SecondsWaitUsesScaledGameTimeAndNeverResumesInTheRequestingStep()
    {
        _host.Step();
        // The zero wait still needs the next step and ends in frame 1. The half second asked for
        // there takes two more frames of 0.25, ending in frame 3.
        _hostScript.StartRoutine(Steps(new WaitForSeconds(0f), new WaitForSeconds(0.5f)));
        _host.Step();
        Assert.Equal("step1@1", _log[^1]);
        _host.Step();
        Assert.Equal("step1@1", _log[^1]);
        _host.Step();
        Assert.Equal("step2@3", _log[^1]);

        _log.Clear();
        // At half scale a frame adds 0.125 seconds of game time, so a wait of 0.25 takes two
        // steps, not one.
        _host.Time.TimeScale = 0.5f;
        _hostScript.StartRoutine(Steps(new WaitForSeconds(0.25f)));
        _host.Step();
        Assert.Single(_log);
        _host.Step();
        Assert.Equal(2, _log.Count);
    }

    [Fact]
    public void EndOfFrameAskedDuringEndOfFrameWaitsForTheNextFrame()
    {
        // The second wait is requested during the end of frame 0, so it must not be met by that
        // same phase.
        _hostScript.StartRoutine(Steps(WaitForEndOfFrame.Instance, WaitForEndOfFrame.Instance));
        _host.Step();
        Assert.Equal(new[] { "step0@0", "step1@0" }, _log);
        _host.Step();
        Assert.Equal("step2@1", _log[^1]);
    }

    [Fact]
    public void NestedRoutinesAndCustomWaitsResumeTheirParent()
    {
        var gate = new Gate();
        var inner = _hostScript.StartRoutine(Steps(gate));
        // The outer routine waits first for a plain enumerator, then for a routine already
        // running. That one is held by the gate, so the outer one cannot finish while the gate is
        // closed.
        _hostScript.StartRoutine(Outer(inner));
        _host.RunFrames(3);
        Assert.DoesNotContain("outer done", _log);
        gate.Open = true;
        _host.RunFrames(2);
        Assert.Contains("outer done", _log);
        Assert.Contains("nested done", _log);
    }

    private IEnumerator Outer(Routine awaited)
    {
        yield return Nested();
        yield return awaited;
        _log.Add("outer done");
    }

    private IEnumerator Nested()
    {
        yield return null;
        _log.Add("nested done");
    }

    private sealed class Gate : RoutineWait
    {
        public bool Open;
        public override bool KeepWaiting => !Open;
    }

    [Fact]
    public void StopAndHostDestructionEndRoutines()
    {
        var a = _hostScript.StartRoutine(Steps(null, null, null));
        _hostScript.StopRoutine(a);
        // Stopping a routine that has already been stopped must be harmless.
        _hostScript.StopRoutine(a);
        var b = _hostScript.StartRoutine(Steps(null, null, null));
        SceneObject.Destroy(_hostScript.SceneObject);
        // Destruction waits for the end of the frame, so b still advances once and logs step1@0
        // before it ends. The stopped routine a logs only its step0.
        _host.Step();
        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
        _host.RunFrames(3);
        Assert.Equal(new[] { "step0@0", "step0@0", "step1@0" }, _log);
    }
}
