/*
 * Checks when script hooks, routines and destruction happen within a frame, and which objects the
 * searches return. Most tests attach a HookRecorder, which writes "label.Hook" entries into a
 * journal, then step the host and compare the entries. The host's clock advances 0.02 seconds per
 * frame, so the expected number of fixed updates and the timing of delayed destruction follow from
 * the frame count. Counted takes the recorder's place where a script has to change other scripts
 * in the middle of a pass.
 */
using System.Collections;
using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

public class LifecycleTests : IDisposable
{
    private readonly GameHost _host = new(new FixedClock(0.02)) { RethrowScriptErrors = true };

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The label and journal are set before attaching, because Awake and OnEnable can run inside
    /// AddComponent and would otherwise go unrecorded.
    /// </summary>
    private HookRecorder Add(SceneObject obj, string label, List<string> journal)
    {
        var r = new HookRecorder { Label = label, Journal = journal };
        obj.AddComponent(r);
        return r;
    }

    [Fact]
    public void FrameRunsPhasesInTheirFixedOrder()
    {
        var journal = new List<string>();
        var obj = new SceneObject("a");
        var rec = Add(obj, "a", journal);
        _host.Render += _ => journal.Add("render");
        // Starting runs the routine up to its first yield, so it is already waiting for the fixed
        // update when the frame begins.
        rec.StartRoutine(Phases(journal));
        // Awake and OnEnable have run by now; clearing leaves only what the step itself records.
        journal.Clear();

        _host.Step();

        Assert.Equal(new[]
        {
            "a.Start", "a.FixedUpdate", "routine.fixed", "a.Update", "routine.frame", "a.LateUpdate", "render", "routine.end",
        }, journal);
    }

    /// <summary>
    /// Each entry marks the point of the frame where a wait ended. All three waits end in a single
    /// step, because each one asks for a phase that is still to come in that frame.
    /// </summary>
    private static IEnumerator Phases(List<string> journal)
    {
        yield return WaitForFixedUpdate.Instance;
        journal.Add("routine.fixed");
        yield return null;
        journal.Add("routine.frame");
        yield return WaitForEndOfFrame.Instance;
        journal.Add("routine.end");
    }

    [Fact]
    public void InactiveObjectDefersAwakeUntilActivatedAndDestroyIsDeferredToFrameEnd()
    {
        var journal = new List<string>();
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = SceneObject.CreateChild("c", parent.Transform);
        Add(child, "c", journal);
        Assert.Empty(journal);

        // Activating the parent wakes the child's script within the call, without a step.
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, journal);

        journal.Clear();
        // Destroy only marks the object: the child still gets its Update in the coming frame, and
        // OnDestroy is its last entry.
        SceneObject.Destroy(parent);
        Assert.True(child.IsAlive);
        _host.Step();
        Assert.False(child.IsAlive);
        Assert.False(parent.IsAlive);
        Assert.Equal("c.OnDestroy", journal[^1]);
        Assert.Contains("c.OnDisable", journal);
        Assert.Contains("c.Update", journal);
    }

    [Fact]
    public void DisablingAComponentStopsItsUpdatesAndRoutines()
    {
        var journal = new List<string>();
        var rec = Add(new SceneObject("a"), "a", journal);
        var routine = rec.StartRoutine(Forever());
        _host.Step();
        // Disabling ends the routine at once, before any further step.
        rec.Enabled = false;
        Assert.False(routine.IsRunning);
        journal.Clear();
        _host.RunFrames(3);
        Assert.Empty(journal);
        // OnEnable runs again within the assignment, but Start does not repeat, as it already ran
        // in the first step.
        rec.Enabled = true;
        Assert.Equal(new[] { "a.OnEnable" }, journal);
        _host.Step();
        Assert.Contains("a.Update", journal);
        Assert.DoesNotContain("a.Start", journal);
    }

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void DelayedDestroyWaitsForGameTime()
    {
        var obj = new SceneObject("x");
        // At 0.02 seconds a frame, four frames make 0.08, short of the delay, and six make 0.12,
        // past it. The exact boundary at frame five is not checked.
        SceneObject.Destroy(obj, 0.1f);
        _host.RunFrames(4);
        Assert.True(obj.IsAlive);
        _host.RunFrames(2);
        Assert.False(obj.IsAlive);
    }

    [Fact]
    public void FixedStepsFollowTheAccumulator()
    {
        using var host = new GameHost(new FixedClock(0.01)) { RethrowScriptErrors = true };
        var journal = new List<string>();
        Add(new SceneObject("a"), "a", journal);
        // Ten frames of 0.01 seconds add up to 0.1, enough for five fixed steps of 0.02, while
        // Update runs in each of the ten frames.
        host.RunFrames(10);
        Assert.Equal(5, journal.Count(j => j == "a.FixedUpdate"));
        Assert.Equal(10, journal.Count(j => j == "a.Update"));
        // The recorder above was driven by the second host, so that host had become the current
        // one. The fixture's host is put back before the second is disposed at the end of the
        // method.
        _host.MakeCurrent();
    }

    [Theory]
    [InlineData(10)]
    [InlineData(5_000)]
    public void APassCallsEachScriptOnceInOrderSkippingOnesSwitchedOffBeforeTheirTurnAndNotOnesThatJoin(int count)
    {
        var called = new List<int>();
        var scripts = new List<Counted>();
        for (var i = 0; i < count; i++) scripts.Add(Counted.On(new SceneObject("s" + i), i, called));
        var switchedOff = scripts[count - 2];
        // With a count of 10, script 3 disables script 8 and adds script 10 during the pass. That
        // pass must record 0 to 7 and 9; the next one records 0 to 7, 9 and 10.
        scripts[3].OnTurn = () =>
        {
            switchedOff.Enabled = false;
            Counted.On(new SceneObject("late"), count, called);
        };
        _host.Step();

        Assert.Equal(Enumerable.Range(0, count).Where(i => i != count - 2), called);
        called.Clear();
        // Without this, script 3 would add another late script in the second pass.
        scripts[3].OnTurn = null;
        _host.Step();
        Assert.Equal(Enumerable.Range(0, count + 1).Where(i => i != count - 2), called);
    }

    private sealed class Counted : Script
    {
        public int Index;
        public List<int> Called = new();
        public Action? OnTurn;

        /// <summary>
        /// Index and list are set before attaching, so the script is complete by the time the host
        /// can call it.
        /// </summary>
        public static Counted On(SceneObject obj, int index, List<int> called)
        {
            var script = new Counted { Index = index, Called = called };
            obj.AddComponent(script);
            return script;
        }

        protected internal override void FixedUpdate()
        {
            Called.Add(Index);
            OnTurn?.Invoke();
        }
    }

    [Fact]
    public void ObjectsAreFoundByTypeNameAndTagInHierarchyOrder()
    {
        var a = new SceneObject("a") { Tag = "T" };
        var b = SceneObject.CreateChild("b", a.Transform);
        b.AddComponent(new HookRecorder { Label = "b" });
        var hidden = new SceneObject("hidden");
        hidden.AddComponent(new HookRecorder { Label = "hidden" });
        hidden.SetActive(false);
        var template = SceneObject.CreateTemplate("tpl");
        template.AddComponent(new HookRecorder { Label = "tpl" });

        // Three recorders exist: an active one, an inactive one and one on a template. The plain
        // search sees the first, includeInactive adds the second, and only FindAllLoaded counts
        // the template's as well.
        Assert.Equal("b", SceneObject.FindObjectOfType<HookRecorder>()!.Label);
        Assert.Single(SceneObject.FindObjectsOfType<HookRecorder>());
        Assert.Equal(2, SceneObject.FindObjectsOfType<HookRecorder>(includeInactive: true).Length);
        Assert.Equal(3, _host.Scene.FindAllLoaded<HookRecorder>().Count);
        Assert.Same(b, SceneObject.Find("b"));
        Assert.Null(SceneObject.Find("hidden"));
        Assert.Same(a, SceneObject.FindWithTag("T"));
    }
}
