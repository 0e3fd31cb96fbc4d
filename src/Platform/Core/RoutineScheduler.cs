/*
 * Runs iterator-based routines on behalf of a scene's components. Start steps a body at once up to
 * its first wait, and the three phase methods later resume the routines whose wait is over. Both
 * go through Advance, which steps the innermost enumerator on the routine's stack and lets Suspend
 * record what it yielded. Finish only marks a routine as ended, so the shared list keeps dead
 * entries until a phase sweeps them out. SceneLifecycle calls StopAll when a component is disabled
 * or destroyed.
 */
using System.Collections;

namespace SkyCrowd.Platform;

/// <summary>
/// Steps the scene's frame routines in the phases of the frame. Every wait records the tick at which it was asked for,
/// and a phase only resumes waits asked for before it began, so no routine is resumed twice by one phase.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly Scene _scene;
    private readonly List<Routine> _routines = new();
    private long _tick;
    private int _finished;

    public RoutineScheduler(Scene scene) => _scene = scene;

    public int Count => _routines.Count - _finished;

    public Routine Start(Component host, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(host, body);
        if (!host.IsActiveAndEnabled)
        {
            Log.Error($"Routine could not start on {host}: the component is inactive or disabled.");
            // This handle joins neither list, so _finished stays untouched; a routine that yields
            // it resumes in a later update phase.
            r.IsRunning = false;
            return r;
        }
        var hosted = host.HostedRoutines ??= new List<Routine>();
        // Ended routines are pruned only when the host's list holds 16, 32, 64 and so on, which
        // spares a scan at every start.
        if (hosted.Count >= 16 && (hosted.Count & (hosted.Count - 1)) == 0) hosted.RemoveAll(static x => !x.IsRunning);
        hosted.Add(r);
        // Listed before its first step, because the body may end during Advance and Finish counts
        // it as an entry of _routines.
        _routines.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine? r)
    {
        // Without the check a second Stop would raise _finished again and make Count too low.
        if (r == null || !r.IsRunning) return;
        Finish(r);
    }

    public void StopAll(Component host)
    {
        var list = host.HostedRoutines;
        if (list == null || list.Count == 0) return;
        for (var i = list.Count - 1; i >= 0; i--)
            if (list[i].IsRunning) Finish(list[i]);
        list.Clear();
    }

    public void RunFixedPhase() => RunPhase(RoutineWaitKind.FixedStep);
    public void RunUpdatePhase() => RunPhase(RoutineWaitKind.NextFrame);
    public void RunEndOfFramePhase() => RunPhase(RoutineWaitKind.EndOfFrame);

    private void RunPhase(RoutineWaitKind phase)
    {
        // Waits recorded from here on carry this tick: phase 8 may resume a wait stamped 7, but
        // skips one stamped 8.
        var phaseTick = ++_tick;
        var now = _scene.Host?.Time.TimeAsDouble ?? 0;
        var settle = phase == RoutineWaitKind.NextFrame && _scene.Host is { WaitsForOutsideWork: true };
        var n = _routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.RequestTick >= phaseTick) continue;
            // Must come before Due reads KeepWaiting, so that work which ends while this blocks
            // can release the routine in this same phase.
            if (settle && r.Kind == RoutineWaitKind.Custom) r.Custom!.SettleOutsideWork();
            if (!Due(r, phase, now)) continue;
            Advance(r);
        }
        // Sweeping inside the loop would shift the indexes it walks. With 200 entries it takes 51
        // ended ones, with 40 entries 33.
        if (_finished > 32 && _finished > _routines.Count / 4)
        {
            _routines.RemoveAll(static r => !r.IsRunning);
            _finished = 0;
        }
    }

    private static bool Due(Routine r, RoutineWaitKind phase, double now)
    {
        switch (r.Kind)
        {
            case RoutineWaitKind.NextFrame: return phase == RoutineWaitKind.NextFrame;
            case RoutineWaitKind.Seconds: return phase == RoutineWaitKind.NextFrame && now >= r.WakeTime;
            case RoutineWaitKind.Custom: return phase == RoutineWaitKind.NextFrame && !r.Custom!.KeepWaiting;
            // A stopped routine counts as over too. When the awaited one ends during this phase, a
            // waiter listed after it resumes at once, one listed before it in the next update
            // phase.
            case RoutineWaitKind.Routine: return phase == RoutineWaitKind.NextFrame && !r.Awaited!.IsRunning;
            default: return r.Kind == phase;
        }
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e) when (_scene.Lifecycle.Report(r.Host, e))
            {
                Finish(r);
                return;
            }
            // The body may have stopped itself or disabled its host inside MoveNext; Finish has
            // then emptied the stack, and Pop would throw.
            if (!r.IsRunning) return;
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { Finish(r); return; }
                // The outer body goes on in this same call, so the end of a nested body costs no
                // frame.
                continue;
            }
            if (Suspend(r, top.Current)) return;
        }
    }

    /// <summary>Records what the routine yielded; false when it yielded a nested routine body to run at once.</summary>
    private bool Suspend(Routine r, object? yielded)
    {
        r.RequestTick = _tick;
        r.Custom = null;
        r.Awaited = null;
        switch (yielded)
        {
            case null:
                r.Kind = RoutineWaitKind.NextFrame;
                return true;
            case WaitForSeconds s:
                r.Kind = RoutineWaitKind.Seconds;
                // A wait of 0.5 yielded at time 10 ends in the first update phase at or after
                // 10.5; a wait of 0 still needs a later phase.
                r.WakeTime = (_scene.Host?.Time.TimeAsDouble ?? 0) + s.Seconds;
                return true;
            case WaitForEndOfFrame:
                r.Kind = RoutineWaitKind.EndOfFrame;
                return true;
            case WaitForFixedUpdate:
                r.Kind = RoutineWaitKind.FixedStep;
                return true;
            case RoutineWait w:
                r.Kind = RoutineWaitKind.Custom;
                r.Custom = w;
                return true;
            case Routine other:
                r.Kind = RoutineWaitKind.Routine;
                r.Awaited = other;
                return true;
            case IEnumerator nested:
                r.Stack.Push(nested);
                return false;
            default:
                r.Kind = RoutineWaitKind.NextFrame;
                return true;
        }
    }

    private void Finish(Routine r)
    {
        r.IsRunning = false;
        r.Stack.Clear();
        r.Custom = null;
        r.Awaited = null;
        _finished++;
    }

    public void Clear()
    {
        // Handles held elsewhere must read as ended, so a later Stop returns early and leaves the
        // reset _finished alone.
        foreach (var r in _routines) r.IsRunning = false;
        _routines.Clear();
        _finished = 0;
    }
}
